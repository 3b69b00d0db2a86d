using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// The squirrel: round body, big head and eyes, tufted ears, strong hind legs and a bushy tail
/// curled up over its back. About 0.6 long from nose to rump and 0.9 tall to the top of the
/// tail. Parts: Body → Head, LegFL/FR/BL/BR_Hip → _Upper → _Lower → _Paw → _Tip, Tail1 → … → Tail5 (and Bow on the
/// partner's head). All parts of one squirrel share one material, so setting its main texture
/// reskins the whole squirrel.
/// </summary>
public static class SquirrelModel
{
    public const int TailSegments = 5;

    private static readonly Vector3[] TailPoints =
    [
        new(0, 0.27f, -0.22f), new(0, 0.35f, -0.36f), new(0, 0.5f, -0.44f),
        new(0, 0.65f, -0.41f), new(0, 0.75f, -0.3f), new(0, 0.79f, -0.16f),
    ];

    /// <summary>Plume radius at each tail point; the tip rounds off past the last point.</summary>
    private static readonly float[] TailRadii = [0.055f, 0.09f, 0.115f, 0.122f, 0.112f, 0.085f];

    /// <summary>Builds the parts under a new root named <paramref name="rootName"/>; adds no animation components.</summary>
    public static ModelAssembly Build(Scene scene, string rootName, Texture palette, bool partnerAccessories, SceneObject? parent)
    {
        var material = new Material("squirrel") { MainTexture = palette };
        var kit = new ModelAssembly(scene, "squirrel", rootName, parent, material, Models.FarDistance);

        kit.Part("Body", null, new(0, 0.28f, 0), b => b
            .Blob(new(0, 0.28f, -0.03f), new(0.15f, 0.14f, 0.23f), Slot.Main, 9, 6)
            .Blob(new(0, 0.325f, -0.05f), new(0.105f, 0.095f, 0.2f), Slot.Back, 7, 4)
            .Blob(new(0, 0.25f, 0.07f), new(0.115f, 0.115f, 0.15f), Slot.Belly, 7, 4));

        kit.Part("Head", "Body", new(0, 0.36f, 0.18f), b =>
        {
            b.Blob(new(0, 0.43f, 0.28f), new(0.12f, 0.115f, 0.13f), Slot.Main, 9, 6)
             .Blob(new(0, 0.375f, 0.2f), new(0.095f, 0.09f, 0.1f), Slot.Main, 6, 4)
             .Blob(new(0, 0.405f, 0.375f), new(0.07f, 0.064f, 0.075f), Slot.Main, 7, 4)
             .Blob(new(0, 0.378f, 0.368f), new(0.062f, 0.045f, 0.066f), Slot.Belly, 6, 4)
             .Blob(new(0, 0.418f, 0.448f), new(0.027f, 0.021f, 0.019f), Slot.Nose, 5, 3)
             .EyePair(new(0.083f, 0.452f, 0.352f), 0.041f, new(0.6f, 0.12f, 0.8f), ring: true);
            b.Spike(new(0.062f, 0.525f, 0.255f), new(0.088f, 0.64f, 0.235f), 0.036f, Slot.Main, 6, Shading.Smooth);
            b.Spike(new(-0.062f, 0.525f, 0.255f), new(-0.088f, 0.64f, 0.235f), 0.036f, Slot.Main, 6, Shading.Smooth);
            b.Spike(new(0.064f, 0.532f, 0.268f), new(0.086f, 0.615f, 0.252f), 0.022f, Slot.Inner, 5);
            b.Spike(new(-0.064f, 0.532f, 0.268f), new(-0.086f, 0.615f, 0.252f), 0.022f, Slot.Inner, 5);
            b.BlobPair(new(0.09f, 0.645f, 0.232f), new(0.016f, 0.03f, 0.016f), Slot.TailTip, 4, 3);
        });

        if (partnerAccessories)
        {
            kit.Part("Bow", "Head", new(0, 0.55f, 0.25f), b =>
            {
                // A bow between the ears and a daisy over the right ear.
                b.Spike(new(0.075f, 0.56f, 0.215f), new(0.004f, 0.56f, 0.215f), 0.038f, Slot.Accent, 5);
                b.Spike(new(-0.075f, 0.56f, 0.215f), new(-0.004f, 0.56f, 0.215f), 0.038f, Slot.Accent, 5);
                b.Blob(new(0, 0.56f, 0.215f), new(0.02f), Slot.AccentCentre, 5, 3);
                var centre = new Vector3(0.125f, 0.56f, 0.3f);
                for (var i = 0; i < 5; i++)
                {
                    var a = MathF.Tau * i / 5;
                    var petal = centre + new Vector3(0, MathF.Sin(a) * 0.028f, MathF.Cos(a) * 0.028f);
                    b.Blob(petal, new(0.01f, 0.02f, 0.02f), Slot.Horn, 4, 2, new(a * 180f / MathF.PI, 0, 0));
                }

                b.Blob(centre + new Vector3(0.006f, 0, 0), new(0.013f), Slot.AccentCentre, 4, 3);
            });
        }

        foreach (var (side, sx) in (ReadOnlySpan<(string, float)>)[("R", 1f), ("L", -1f)])
        {
            FrontLeg(kit, side, sx);
            HindLeg(kit, side, sx);
        }

        for (var k = 1; k <= TailSegments; k++)
        {
            var i = k;
            kit.Part($"Tail{k}", k == 1 ? "Body" : $"Tail{k - 1}", TailPoints[k - 1], b => TailPiece(b, i));
        }

        return kit;
    }

    /// <summary>
    /// A foreleg: hip (no mesh, the leg's sideways swing), upper arm, forearm, and the paw, whose
    /// tip (the foot's contact point, no mesh) lies 20 degrees below the line along the ground
    /// from the wrist, the angle at which the legs stand a paw on a surface.
    /// </summary>
    private static void FrontLeg(ModelAssembly kit, string side, float sx)
    {
        var leg = $"LegF{side}";
        var shoulder = new Vector3(0.085f * sx, 0.25f, 0.12f);
        var elbow = new Vector3(0.095f * sx, 0.15f, 0.065f);
        var wrist = new Vector3(0.095f * sx, 0.017f, 0.14f);
        var tip = wrist + (PawLength * new Vector3(0, -FootSine, FootCosine));
        kit.Part($"{leg}_Hip", "Body", shoulder, null);
        kit.Part($"{leg}_Upper", $"{leg}_Hip", shoulder, b => b.Limb(shoulder, elbow, 0.042f, 0.03f, Slot.Main));
        kit.Part($"{leg}_Lower", $"{leg}_Upper", elbow, b => b.Limb(elbow, wrist, 0.028f, 0.022f, Slot.Main));
        kit.Part($"{leg}_Paw", $"{leg}_Lower", wrist, b => b
            .Blob(((wrist + tip) * 0.5f) + new Vector3(0, 0.015f, 0.005f), new(0.026f, 0.016f, 0.034f), Slot.Back, 5, 3, new(FootAngle, 0, 0)));
        kit.Part($"{leg}_Tip", $"{leg}_Paw", tip, null);
    }

    /// <summary>A hind leg: hip (no mesh), thigh, shin and the long foot, its tip at the toes.</summary>
    private static void HindLeg(ModelAssembly kit, string side, float sx)
    {
        var leg = $"LegB{side}";
        var hip = new Vector3(0.1f * sx, 0.27f, -0.1f);
        var knee = new Vector3(0.11f * sx, 0.16f, 0.005f);
        var heel = new Vector3(0.11f * sx, HindFootLength * FootSine, -0.115f);
        var tip = heel + (HindFootLength * new Vector3(0, -FootSine, FootCosine));
        kit.Part($"{leg}_Hip", "Body", hip, null);
        kit.Part($"{leg}_Upper", $"{leg}_Hip", hip, b => b
            .Blob(new(0.108f * sx, 0.215f, -0.08f), new(0.065f, 0.105f, 0.12f), Slot.Main, 7, 4));
        kit.Part($"{leg}_Lower", $"{leg}_Upper", knee, b => b.Limb(knee, heel, 0.032f, 0.025f, Slot.Main));
        kit.Part($"{leg}_Paw", $"{leg}_Lower", heel, b => b
            .Spindle(heel + new Vector3(0, 0.016f, -0.01f), tip + new Vector3(0, 0.016f, 0.006f), 0.026f, Slot.Back, 5, 3, 0.7f));
        kit.Part($"{leg}_Tip", $"{leg}_Paw", tip, null);
    }

    /// <summary>How far below the surface's plane a foot points from its pivot to its tip, in degrees.</summary>
    private const float FootAngle = 20f;

    private const float PawLength = 0.05f;

    private const float HindFootLength = 0.14f;

    private static readonly float FootSine = MathF.Sin(FootAngle * MathF.PI / 180f);

    private static readonly float FootCosine = MathF.Cos(FootAngle * MathF.PI / 180f);

    /// <summary>
    /// One piece of the plume: a tufted tube from this tail point to the next, reaching a little
    /// into its neighbours so the tail stays whole when the pieces turn; the last one ends in a
    /// pale rounded tip.
    /// </summary>
    private static void TailPiece(MeshBuilder b, int k)
    {
        var from = TailPoints[k - 1];
        var to = TailPoints[k];
        var d = to - from;
        var r0 = TailRadii[k - 1];
        var r1 = TailRadii[k];
        var mid = (from + to) * 0.5f;
        var flat = Flatten(from, to);
        Vector3[] path = [from - (d * 0.3f), from, mid, to, to + (d * 0.3f)];
        float[] radii = [r0 * 0.75f, r0, ((r0 + r1) * 0.5f) * 1.06f, r1, r1 * 0.75f];

        // The tufts alternate round the plume, so it keeps an even number of sides (four where
        // the plume is a few pixels across).
        var sides = b.IsPlain(2f * TailRadii[2]) ? 4 : b.Sides(8, 6);
        b.Add(Shapes.Tube(path, radii, sides, true, true, 0.1f), flat, Slot.Tail, Shading.Flat);
        if (k == TailSegments)
        {
            var tip = to + (d * 0.65f);
            b.Add(Shapes.Tube([to - (d * 0.15f), to + (d * 0.25f), tip], [r1 * 0.95f, r1 * 0.85f, 0f], sides, true, false, 0.1f), flat, Slot.TailTip, Shading.Flat);
        }
    }

    /// <summary>Squeezes a tail plume to 80% of its width across the body, about the segment's middle.</summary>
    private static Matrix4x4 Flatten(Vector3 from, Vector3 to)
    {
        var mid = (from + to) * 0.5f;
        return Matrix4x4.CreateTranslation(-mid) * Matrix4x4.CreateScale(0.8f, 1f, 1f) * Matrix4x4.CreateTranslation(mid);
    }
}
