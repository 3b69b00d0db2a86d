using System.Numerics;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>Which foot a leg ends in.</summary>
public enum FootKind
{
    Paw = 0,
    Hoof = 1,
    Claw = 2,
}

/// <summary>Which ears a head has.</summary>
public enum EarKind
{
    None = 0,
    Pointed = 1,
    Round = 2,
    Floppy = 3,
}

/// <summary>How a four-legged creature attacks.</summary>
public enum AttackStyle
{
    /// <summary>Crouch, spring forward, swipe with the front paws, jaws open (cats).</summary>
    Pounce = 0,

    /// <summary>Head down, paw the ground, charge with the horns (cattle).</summary>
    Butt = 1,

    /// <summary>Swing the long neck and kick forward (giraffe).</summary>
    Kick = 2,

    /// <summary>Lunge, thrash the head and snap the long jaws (crocodile).</summary>
    Snap = 3,
}

/// <summary>One leg on the right side (the left is its mirror image), in model space.</summary>
public readonly record struct LegBlueprint(Vector3 Hip, Vector3 Knee, Vector3 Foot, float UpperRadius, float LowerRadius, FootKind FootType)
{
    /// <summary>A thigh or shoulder muscle around the upper leg (zero radii for none).</summary>
    public Vector3 MuscleCentre { get; init; }

    public Vector3 MuscleRadii { get; init; }
}

/// <summary>
/// Everything that makes one kind of four-legged creature: key points of torso, legs, neck,
/// head and tail in model space (origin on the ground under the body, +Z forward), its palette,
/// decorations and gait. One builder and one set of clips serve all of them.
/// </summary>
public sealed class QuadrupedBlueprint
{
    public required string Kind { get; init; }

    public required Func<Texture> Palette { get; init; }

    public required Vector3 BodyJoint { get; init; }

    public required Vector3 TorsoCentre { get; init; }

    public required Vector3 TorsoRadii { get; init; }

    public Vector3 ChestCentre { get; init; }

    public Vector3 ChestRadii { get; init; }

    public Vector3 HipCentre { get; init; }

    public Vector3 HipRadii { get; init; }

    /// <summary>Paint of the coat (torso, neck, head, legs): a slot or a pattern projection.</summary>
    public Paint Coat { get; init; } = Slot.Main;

    /// <summary>Paint of the legs; the coat when unset.</summary>
    public Paint? LegCoat { get; init; }

    public required LegBlueprint Front { get; init; }

    public required LegBlueprint Back { get; init; }

    /// <summary>Points from the neck's base to the head joint (at least two).</summary>
    public required Vector3[] NeckPoints { get; init; }

    public required float[] NeckRadii { get; init; }

    /// <summary>1, or 2 for a long neck in two parts ("Neck", "Neck2").</summary>
    public int NeckParts { get; init; } = 1;

    public required Vector3 SkullCentre { get; init; }

    public required Vector3 SkullRadii { get; init; }

    public Vector3 MuzzleCentre { get; init; }

    public Vector3 MuzzleRadii { get; init; }

    public int MuzzleSlot { get; init; } = Slot.Belly;

    public Vector3 NoseCentre { get; init; }

    public Vector3 NoseRadii { get; init; }

    /// <summary>Hinge of the lower jaw (a "Jaw" part) and its shape; zero radii for no jaw part.</summary>
    public Vector3 JawJoint { get; init; }

    public Vector3 JawCentre { get; init; }

    public Vector3 JawRadii { get; init; }

    public required Vector3 EyeRight { get; init; }

    public required float EyeRadius { get; init; }

    public Vector3 EyeLook { get; init; } = new(0.4f, 0.1f, 0.9f);

    public EarKind Ears { get; init; }

    public Vector3 EarBase { get; init; }

    public Vector3 EarTip { get; init; }

    public float EarRadius { get; init; }

    public Action<MeshBuilder>? BodyExtras { get; init; }

    public Action<MeshBuilder>? HeadExtras { get; init; }

    public Action<MeshBuilder>? NeckExtras { get; init; }

    public Action<MeshBuilder>? JawExtras { get; init; }

    /// <summary>Points along the tail from its root to its tip; one part per gap.</summary>
    public required Vector3[] TailPoints { get; init; }

    public required float[] TailRadii { get; init; }

    /// <summary>Paint of the tail; the palette's tail slot when unset (the last part ends in the tip slot).</summary>
    public Paint? TailCoat { get; init; }

    /// <summary>A tassel of <see cref="Slot.TailTip"/> at the end of the tail.</summary>
    public bool TailTuft { get; init; }

    /// <summary>Shapes added along the tail parts (ridges), given the segment's two end points.</summary>
    public Action<MeshBuilder, Vector3, Vector3>? TailExtras { get; init; }

    /// <summary>Legs stick out sideways (crocodile): they swing about the vertical instead of the sideways axis.</summary>
    public bool Sprawl { get; init; }

    /// <summary>Left and right legs of a side move together (giraffe pacing).</summary>
    public bool Pacing { get; init; }

    public float WalkPeriod { get; init; } = 1f;

    public float WalkSwing { get; init; } = 24f;

    public float RunPeriod { get; init; } = 0.55f;

    public AttackStyle Attack { get; init; }

    /// <summary>Seconds of one attack (the time between the enemy's bites).</summary>
    public float AttackLength { get; init; } = 1f;

    /// <summary>Body height over the ground when lying on its side (for corpses).</summary>
    public float LyingHeight { get; init; }

    /// <summary>Overall size used to scale pose offsets (shoulder height, or length for low creatures).</summary>
    public float Size => MathF.Max(Front.Hip.Y, 0.3f * (BodyJoint.Z - TailPoints[^1].Z + NeckPoints[^1].Z));
}
