/*
 * Describes two four-legged animals purely as data: there are no methods, only two shared
 * blueprint instances for a builder to read. Every position, joints included, is written in one
 * model space with Y up, the head towards +Z and the feet close to y = 0, so moving a joint does
 * not move the shapes beside it. Legs, eyes and ears are given once, on the +X side. The extras
 * are callbacks that add shapes to the builder they receive, in the same coordinates.
 */
using System.Numerics;

namespace Canopy.Game.Content;

/// <summary>The buffalo (massive, dark, with great swept horns) and the cow (black patches, udder, small horns).</summary>
public static class Cattle
{
    /// <summary>
    /// The hump comes from the chest alone: its top is 1.42 + 0.6 = 2.02, against 1.25 + 0.5 = 1.75
    /// for the torso and 1.70 for the hips. Neighbouring shapes overlap to hide their seams, so
    /// move them together: the neck starts at z 0.9 inside the chest, which reaches 1.08, and ends
    /// at 1.35 inside the skull, which starts at 1.17. Each list of neck or tail points needs a
    /// radius list of the same length.
    /// </summary>
    public static readonly QuadrupedBlueprint Buffalo = new()
    {
        Kind = "buffalo",
        Palette = CreaturePalettes.Buffalo,
        BodyJoint = new(0, 1.25f, 0),
        TorsoCentre = new(0, 1.25f, -0.05f),
        TorsoRadii = new(0.5f, 0.5f, 1.02f),
        ChestCentre = new(0, 1.42f, 0.5f),
        ChestRadii = new(0.54f, 0.6f, 0.58f),
        HipCentre = new(0, 1.24f, -0.7f),
        HipRadii = new(0.45f, 0.46f, 0.45f),
        Front = new LegBlueprint(new(0.3f, 1.1f, 0.68f), new(0.31f, 0.55f, 0.72f), new(0.31f, 0.05f, 0.7f), 0.16f, 0.1f, FootKind.Hoof)
        {
            MuscleCentre = new(0.3f, 1.0f, 0.66f),
            MuscleRadii = new(0.18f, 0.3f, 0.24f),
        },
        Back = new LegBlueprint(new(0.3f, 1.15f, -0.78f), new(0.31f, 0.6f, -0.62f), new(0.31f, 0.05f, -0.82f), 0.15f, 0.095f, FootKind.Hoof)
        {
            MuscleCentre = new(0.3f, 0.98f, -0.74f),
            MuscleRadii = new(0.2f, 0.38f, 0.3f),
        },
        NeckPoints = [new(0, 1.4f, 0.9f), new(0, 1.32f, 1.15f), new(0, 1.22f, 1.35f)],
        NeckRadii = [0.42f, 0.36f, 0.3f],
        SkullCentre = new(0, 1.2f, 1.5f),
        SkullRadii = new(0.29f, 0.3f, 0.33f),
        MuzzleCentre = new(0, 0.99f, 1.72f),
        MuzzleRadii = new(0.21f, 0.19f, 0.19f),
        MuzzleSlot = Slot.Back,
        NoseCentre = new(0, 1.02f, 1.89f),
        NoseRadii = new(0.12f, 0.08f, 0.04f),
        JawJoint = new(0, 1.0f, 1.55f),
        JawCentre = new(0, 0.88f, 1.66f),
        JawRadii = new(0.16f, 0.07f, 0.16f),
        EyeRight = new(0.22f, 1.26f, 1.63f),
        EyeRadius = 0.05f,
        EyeLook = new(0.6f, 0.1f, 0.8f),
        Ears = EarKind.Floppy,
        EarBase = new(0.26f, 1.28f, 1.44f),
        EarTip = new(0.52f, 1.2f, 1.42f),
        EarRadius = 0.09f,
        HeadExtras = b =>
        {
            // The boss over the brow, then horns sweeping out, down and up again to sharp tips.
            b.Blob(new(0, 1.47f, 1.45f), new(0.3f, 0.1f, 0.16f), Slot.Horn, 7, 3);
            // The path starts at x 0.12, buried in the boss, which reaches x 0.3, so the open root
            // of the tube is hidden. It then dips from y 1.47 to 1.3 and climbs to 1.56 at the
            // tip.
            Vector3[] horn = [new(0.12f, 1.47f, 1.45f), new(0.4f, 1.47f, 1.42f), new(0.66f, 1.3f, 1.38f), new(0.82f, 1.34f, 1.48f), new(0.83f, 1.56f, 1.58f)];
            // One radius for each horn point; the final 0 closes the tube to a sharp tip.
            float[] radii = [0.13f, 0.11f, 0.085f, 0.055f, 0.0f];
            var shape = Shapes.Tube(horn, radii, b.Round(6));
            // The horn points are already in model space, so the pair needs no further transform.
            b.AddPair(shape, System.Numerics.Matrix4x4.Identity, Slot.Horn);
        },
        BodyExtras = b => b.Blob(new(0, 0.95f, 0.72f), new(0.3f, 0.25f, 0.3f), Slot.Back, 6, 3),
        TailPoints = [new(0, 1.45f, -1.06f), new(0, 1.15f, -1.2f), new(0, 0.8f, -1.22f), new(0, 0.58f, -1.2f)],
        TailRadii = [0.07f, 0.055f, 0.045f, 0.04f],
        TailTuft = true,
        WalkPeriod = 1.25f,
        WalkSwing = 20f,
        RunPeriod = 0.7f,
        Attack = AttackStyle.Butt,
        AttackLength = 1.2f,
        LyingHeight = 0.5f,
    };

    /// <summary>
    /// Unlike the buffalo, the back is nearly level: torso and chest both top out at 1.50 and the
    /// hips at 1.52. The numbers given to the coat projection follow the torso, which spans z -0.95
    /// to 0.95 and y 0.62 to 1.50, so resize them together or the patches will stretch or shift.
    /// The legs take the plain main colour instead of that pattern.
    /// </summary>
    public static readonly QuadrupedBlueprint Cow = new()
    {
        Kind = "cow",
        Palette = CreaturePalettes.Cow,
        BodyJoint = new(0, 1.05f, 0),
        TorsoCentre = new(0, 1.06f, 0),
        TorsoRadii = new(0.42f, 0.44f, 0.95f),
        ChestCentre = new(0, 1.05f, 0.5f),
        ChestRadii = new(0.4f, 0.45f, 0.45f),
        HipCentre = new(0, 1.12f, -0.62f),
        HipRadii = new(0.42f, 0.4f, 0.4f),
        Coat = Paint.Pattern(Geo.SideProjection(-1.05f, 1.05f, 1.5f, 0.6f)),
        LegCoat = Slot.Main,
        Front = new LegBlueprint(new(0.26f, 0.95f, 0.6f), new(0.26f, 0.46f, 0.62f), new(0.26f, 0.05f, 0.6f), 0.12f, 0.075f, FootKind.Hoof),
        Back = new LegBlueprint(new(0.27f, 1.0f, -0.72f), new(0.28f, 0.5f, -0.6f), new(0.28f, 0.05f, -0.76f), 0.13f, 0.075f, FootKind.Hoof)
        {
            MuscleCentre = new(0.26f, 0.9f, -0.7f),
            MuscleRadii = new(0.16f, 0.3f, 0.24f),
        },
        NeckPoints = [new(0, 1.18f, 0.82f), new(0, 1.24f, 1.0f), new(0, 1.27f, 1.16f)],
        NeckRadii = [0.32f, 0.27f, 0.22f],
        SkullCentre = new(0, 1.29f, 1.3f),
        SkullRadii = new(0.19f, 0.21f, 0.24f),
        MuzzleCentre = new(0, 1.12f, 1.5f),
        MuzzleRadii = new(0.16f, 0.13f, 0.14f),
        MuzzleSlot = Slot.Nose,
        NoseCentre = new(0, 1.14f, 1.63f),
        NoseRadii = new(0.1f, 0.06f, 0.02f),
        JawJoint = new(0, 1.1f, 1.35f),
        JawCentre = new(0, 1.03f, 1.46f),
        JawRadii = new(0.12f, 0.05f, 0.13f),
        EyeRight = new(0.165f, 1.35f, 1.38f),
        EyeRadius = 0.045f,
        EyeLook = new(0.7f, 0.1f, 0.7f),
        Ears = EarKind.Floppy,
        EarBase = new(0.17f, 1.4f, 1.24f),
        EarTip = new(0.42f, 1.36f, 1.22f),
        EarRadius = 0.08f,
        HeadExtras = b =>
        {
            // The horns are written out one side at a time, so any change here must be repeated in
            // the next call with x negated.
            b.Spike(new(0.1f, 1.47f, 1.22f), new(0.2f, 1.6f, 1.27f), 0.035f, Slot.Horn, 6, Shading.Smooth);
            b.Spike(new(-0.1f, 1.47f, 1.22f), new(-0.2f, 1.6f, 1.27f), 0.035f, Slot.Horn, 6, Shading.Smooth);
            // This patch lies almost flush with the skull and shows mainly at the front: at z 1.45
            // its top is about 1.469, while the skull has already fallen to about 1.454.
            b.Blob(new(0, 1.42f, 1.38f), new(0.1f, 0.06f, 0.12f), Slot.Back, 6, 4);
        },
        BodyExtras = b =>
        {
            // The top of the udder, at y 0.77, sinks about 0.1 into the belly, so no gap shows
            // between them.
            b.Blob(new(0, 0.62f, -0.45f), new(0.2f, 0.15f, 0.22f), Slot.Udder, 8, 5);
            foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(0.08f, -0.36f), (-0.08f, -0.36f), (0.08f, -0.54f), (-0.08f, -0.54f)])
            {
                // Each teat starts at y 0.52, just inside the udder, whose skin is near 0.497 at
                // these corners, and so stays attached while its tip hangs down to 0.42.
                b.Spike(new(x, 0.52f, z), new(x, 0.42f, z), 0.025f, Slot.Udder, 5, Shading.Smooth);
            }
        },
        TailPoints = [new(0, 1.32f, -1.0f), new(0, 1.0f, -1.1f), new(0, 0.62f, -1.1f)],
        TailRadii = [0.05f, 0.035f, 0.03f],
        TailTuft = true,
        WalkPeriod = 1.3f,
        WalkSwing = 20f,
        RunPeriod = 0.75f,
        Attack = AttackStyle.Butt,
        AttackLength = 1.2f,
        LyingHeight = 0.45f,
    };
}
