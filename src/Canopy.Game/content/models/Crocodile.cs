/*
 * Describes the crocodile as one shared plan, which Models passes to QuadrupedModel for the living
 * animal and Corpses reads again to build and lay out the dead one. Joints, centres and radii are
 * in the space of the whole model, with the ground at y 0 and the snout towards +Z. The head, jaw
 * and body callbacks add their details from numbers of their own, so those must be moved by hand
 * when the shape under them changes.
 */
using System.Numerics;

namespace Canopy.Game.Content;

/// <summary>The crocodile: low armoured body with ridges, sprawled legs, a long flat toothy snout and a long tail.</summary>
public static class Crocodile
{
    /// <summary>
    /// LyingHeight is above BodyJoint.Y here, so the corpse code, which lowers the body by their
    /// difference, lifts it instead: 0.34 - 0.4 = -0.06, a rise of 0.06.
    /// </summary>
    public static readonly QuadrupedBlueprint Blueprint = new()
    {
        Kind = "crocodile",
        Palette = CreaturePalettes.Crocodile,
        BodyJoint = new(0, 0.34f, 0),
        TorsoCentre = new(0, 0.34f, 0),
        TorsoRadii = new(0.44f, 0.21f, 0.82f),
        ChestCentre = new(0, 0.33f, 0.55f),
        ChestRadii = new(0.37f, 0.19f, 0.4f),
        HipCentre = new(0, 0.33f, -0.6f),
        HipRadii = new(0.35f, 0.19f, 0.36f),
        Coat = Paint.Pattern(Geo.SideProjection(-0.9f, 0.9f, 0.56f, 0.14f)),
        LegCoat = Slot.Main,
        TailCoat = Paint.Pattern(p => new Vector2(0.5f + (0.15f * MathF.Sin(p.Z * 4f)), Math.Clamp((0.5f - p.Y) / 0.6f, 0f, 1f) * 0.65f)),
        Front = new LegBlueprint(new(0.3f, 0.3f, 0.5f), new(0.56f, 0.23f, 0.58f), new(0.6f, 0.04f, 0.62f), 0.095f, 0.07f, FootKind.Claw),
        Back = new LegBlueprint(new(0.3f, 0.3f, -0.55f), new(0.6f, 0.25f, -0.62f), new(0.64f, 0.04f, -0.55f), 0.11f, 0.075f, FootKind.Claw),
        NeckPoints = [new(0, 0.35f, 0.78f), new(0, 0.35f, 0.9f), new(0, 0.35f, 1.0f)],
        NeckRadii = [0.3f, 0.27f, 0.24f],
        SkullCentre = new(0, 0.38f, 1.14f),
        SkullRadii = new(0.25f, 0.14f, 0.24f),
        MuzzleCentre = new(0, 0.34f, 1.62f),
        MuzzleRadii = new(0.15f, 0.075f, 0.52f),
        MuzzleSlot = Slot.Main,
        NoseCentre = new(0, 0.4f, 2.08f),
        NoseRadii = new(0.06f, 0.03f, 0.04f),
        JawJoint = new(0, 0.3f, 1.12f),
        JawCentre = new(0, 0.255f, 1.6f),
        JawRadii = new(0.14f, 0.05f, 0.52f),
        JawExtras = b => Teeth(b, 0.29f, 1f),
        EyeRight = new(0.11f, 0.52f, 1.2f),
        EyeRadius = 0.045f,
        EyeLook = new(0.5f, 0.5f, 0.7f),
        Ears = EarKind.None,
        HeadExtras = b =>
        {
            // Mounds that carry the eyes: the eye centres at y 0.52 are level with the very top of
            // the skull (0.38 + 0.14), and these reach 0.53.
            b.BlobPair(new(0.11f, 0.47f, 1.19f), new(0.075f, 0.06f, 0.08f), Slot.Main, 5, 3);
            Teeth(b, 0.3f, -1f);
        },
        BodyExtras = b =>
        {
            for (var z = -0.76f; z <= 0.8f; z += 0.2f)
            {
                // Ellipse profile of the back, 1 in the middle and 0 at z ±0.85. At z 0.04 top is
                // about 0.55, at z -0.76 about 0.43. Max keeps the root from becoming NaN if the
                // rows are ever run past 0.85.
                var bulge = MathF.Sqrt(MathF.Max(0f, 1f - ((z / 0.85f) * (z / 0.85f))));
                var top = 0.34f + (0.21f * bulge);
                // The base starts 0.02 below top because top is the height on the centre line, and
                // the rounded back is lower out at x 0.13.
                b.Spike(new(0.13f, top - 0.02f, z), new(0.13f, top + 0.07f, z - 0.02f), 0.05f, Slot.Back, 3);
                b.Spike(new(-0.13f, top - 0.02f, z), new(-0.13f, top + 0.07f, z - 0.02f), 0.05f, Slot.Back, 3);
            }
        },
        TailPoints = [new(0, 0.33f, -0.85f), new(0, 0.31f, -1.3f), new(0, 0.27f, -1.75f), new(0, 0.23f, -2.2f), new(0, 0.19f, -2.6f), new(0, 0.15f, -2.95f)],
        TailRadii = [0.28f, 0.22f, 0.16f, 0.11f, 0.07f, 0.025f],
        TailExtras = (b, from, to) =>
        {
            // The lift shrinks towards the tip: 0.16 at z -2, about 0.21 at z -0.85 and 0.14 at z
            // -2.6.
            var r = 0.16f * (1f + ((from.Z + 2f) * 0.25f));
            for (var i = 0; i < 1; i++)
            {
                var p = Vector3.Lerp(from, to, 0.5f);
                b.Spike(p + new Vector3(0, r * 0.7f, 0), p + new Vector3(0, (r * 0.7f) + 0.08f, -0.03f), 0.045f, Slot.Back, 3);
            }
        },
        Sprawl = true,
        WalkPeriod = 1.2f,
        WalkSwing = 28f,
        RunPeriod = 0.6f,
        Attack = AttackStyle.Snap,
        AttackLength = 1f,
        LyingHeight = 0.4f,
    };

    private static void Teeth(MeshBuilder b, float y, float up)
    {
        // Five teeth a side, at z 1.32 to 1.92, drawn in from 0.119 to 0.087 as the snout narrows.
        // With up 1 the jaw's teeth rise from 0.29 to 0.35; with -1 the head's drop from 0.3 to
        // 0.24, so the rows cross.
        for (var z = 1.32f; z <= 2.05f; z += 0.15f)
        {
            var half = 0.12f * (1f - ((z - 1.3f) * 0.45f));
            foreach (var sx in (ReadOnlySpan<float>)[1f, -1f])
            {
                b.Spike(new(half * sx, y, z), new(half * sx * 1.05f, y + (0.06f * up), z), 0.02f, Slot.Claw, 3);
            }
        }
    }
}
