/*
 * Describes the giraffe as one shared plan in whole-model space, with the hooves near y 0 and the
 * head above y 4. Models has it built and animated, and Corpses uses the same plan, dropping the
 * body by 2.2 - 0.5 = 1.7 to lay it down. The neck and head callbacks place the mane and horns by
 * fixed coordinates, so a change to the neck points or skull has to be repeated there.
 */
using System.Numerics;

namespace Canopy.Game.Content;

/// <summary>The giraffe: stilt legs, a neck in two parts carrying the head four metres up, ossicones and patches.</summary>
public static class Giraffe
{
    /// <summary>
    /// Coat changes its mapping at y 2.7. The torso ends below that (2.22 + 0.45 = 2.67), but the
    /// chest reaches 2.9, so its top is already painted as neck. In LegCoat the remainder applies
    /// to 0.4 × |Z|, which has no effect while |Z| is below 1: at z 0.55 the second coordinate is
    /// 0.3 + 0.22 = 0.52.
    /// </summary>
    public static readonly QuadrupedBlueprint Blueprint = new()
    {
        Kind = "giraffe",
        Palette = CreaturePalettes.Giraffe,
        BodyJoint = new(0, 2.2f, 0),
        TorsoCentre = new(0, 2.22f, 0),
        TorsoRadii = new(0.4f, 0.45f, 0.8f),
        ChestCentre = new(0, 2.35f, 0.42f),
        ChestRadii = new(0.42f, 0.55f, 0.5f),
        HipCentre = new(0, 2.08f, -0.55f),
        HipRadii = new(0.38f, 0.42f, 0.4f),
        // The body's patches run along it; up the neck they run with its height.
        Coat = Paint.Pattern(p => p.Y > 2.7f
            ? new Vector2((p.Y - 2.3f) / 2.2f, 0.15f + (0.6f * Math.Clamp((p.X + 0.25f) / 0.5f, 0f, 1f)))
            : new Vector2((p.Z + 1f) / 2f, (2.8f - p.Y) / 1.05f)),
        LegCoat = Paint.Pattern(p => new Vector2((p.Y / 2.2f) + (0.2f * p.X), 0.3f + (0.4f * MathF.Abs(p.Z) % 0.4f))),
        Front = new LegBlueprint(new(0.22f, 2.1f, 0.55f), new(0.22f, 1.1f, 0.58f), new(0.22f, 0.05f, 0.55f), 0.11f, 0.065f, FootKind.Hoof),
        Back = new LegBlueprint(new(0.22f, 2.0f, -0.62f), new(0.23f, 1.12f, -0.48f), new(0.23f, 0.05f, -0.64f), 0.12f, 0.065f, FootKind.Hoof)
        {
            MuscleCentre = new(0.2f, 1.85f, -0.6f),
            MuscleRadii = new(0.14f, 0.3f, 0.22f),
        },
        NeckPoints = [new(0, 2.5f, 0.6f), new(0, 2.95f, 0.82f), new(0, 3.35f, 1.0f), new(0, 3.75f, 1.17f), new(0, 4.05f, 1.3f)],
        NeckRadii = [0.26f, 0.2f, 0.17f, 0.14f, 0.12f],
        NeckParts = 2,
        NeckExtras = b =>
        {
            // A short dark mane along the back of the neck.
            for (var i = 0; i < 6; i++)
            {
                // Dividing by 5 for six tufts puts the first and last exactly on the ends of the
                // line.
                var t = i / 5f;
                // Tufts are 0.28 apart in height and 0.26 long, so they nearly touch; fewer would
                // leave clear gaps. The line ends 0.14 behind the last neck point, whose radius is
                // 0.12, so the hair sits at the skin.
                var p = Vector3.Lerp(new(0, 2.65f, 0.52f), new(0, 4.05f, 1.16f), t);
                b.Blob(p, new(0.03f, 0.13f, 0.05f), Slot.Dark, 4, 2, new(-24, 0, 0));
            }
        },
        SkullCentre = new(0, 4.15f, 1.42f),
        SkullRadii = new(0.14f, 0.15f, 0.22f),
        MuzzleCentre = new(0, 4.06f, 1.66f),
        MuzzleRadii = new(0.1f, 0.1f, 0.15f),
        MuzzleSlot = Slot.Belly,
        NoseCentre = new(0, 4.09f, 1.8f),
        NoseRadii = new(0.06f, 0.03f, 0.02f),
        JawJoint = new(0, 4.02f, 1.48f),
        JawCentre = new(0, 3.98f, 1.62f),
        JawRadii = new(0.07f, 0.035f, 0.12f),
        EyeRight = new(0.115f, 4.22f, 1.47f),
        EyeRadius = 0.04f,
        EyeLook = new(0.8f, 0.1f, 0.6f),
        Ears = EarKind.Floppy,
        EarBase = new(0.1f, 4.26f, 1.32f),
        EarTip = new(0.3f, 4.3f, 1.26f),
        EarRadius = 0.05f,
        HeadExtras = b =>
        {
            // The sign flips both the x position and the sideways tilt, which makes the two horns
            // mirror images.
            foreach (var sx in (ReadOnlySpan<float>)[1f, -1f])
            {
                b.Add(Shapes.Frustum(0.035f, 0.028f, 0.2f, b.Round(5)), Place.At(new(0.06f * sx, 4.25f, 1.33f), Vector3.One, new(-10, 0, -12 * sx)), Slot.Horn);
                // Placed by hand at the tip of the tilted horn: 0.2 long at 12 degrees goes out
                // about 0.04, from 0.06 to 0.1, and at 10 degrees back about 0.03, from 1.33 to
                // 1.3. A new length or tilt means a new position here.
                b.Blob(new(0.1f * sx, 4.45f, 1.3f), new(0.04f), Slot.Dark, 5, 3);
            }
        },
        TailPoints = [new(0, 2.25f, -0.92f), new(0, 1.85f, -1.02f), new(0, 1.35f, -1.02f)],
        TailRadii = [0.045f, 0.03f, 0.025f],
        TailTuft = true,
        Pacing = true,
        WalkPeriod = 1.6f,
        WalkSwing = 18f,
        RunPeriod = 0.9f,
        Attack = AttackStyle.Kick,
        AttackLength = 1.3f,
        LyingHeight = 0.5f,
    };
}
