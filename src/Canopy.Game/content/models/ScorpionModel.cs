/*
 * Assembles the scorpion from fixed coordinates, with no blueprint. Build adds the body, then the
 * tail and sting as one chain, then the claws and legs of each side. All points are in model
 * space, and each part's pivot is the joint where it meets its parent, so turning a part carries
 * everything further along its chain.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// The scorpion: a flat segmented body on eight legs, two big claws in front and the tail
/// curled over its back ending in the sting. Parts: Body → ClawL/R_Upper → _Lower → PincerL/R;
/// Body → Leg1..4L/R_Upper → _Lower; Body → Tail1 → … → Tail5 → Sting.
/// </summary>
public static class ScorpionModel
{
    public const string Kind = "scorpion";

    /// <summary>
    /// Six joints bound the five tail segments, and the last joint is the sting's pivot. They rise
    /// behind the body and then come forward again, which gives the curl.
    /// </summary>
    private static readonly Vector3[] TailPoints =
    [
        new(0, 0.17f, -0.33f), new(0, 0.27f, -0.44f), new(0, 0.41f, -0.48f), new(0, 0.55f, -0.42f), new(0, 0.63f, -0.3f), new(0, 0.64f, -0.17f),
    ];

    public static ModelAssembly Build(Scene scene, string rootName, SceneObject? parent)
    {
        var material = MeshCache.Material("material/scorpion", () => new Material("scorpion") { MainTexture = CreaturePalettes.Scorpion() });
        var kit = new ModelAssembly(scene, Kind, rootName, parent, material, Models.FarDistance);

        kit.Part("Body", null, new(0, 0.15f, 0), b =>
        {
            b.Blob(new(0, 0.16f, 0.16f), new(0.13f, 0.06f, 0.13f), Slot.Main, 8, 4, shading: Shading.Flat);
            // Five plates run back from Z 0.03 to -0.29 while their half-width shrinks from 0.15
            // to 0.102. They are 0.08 apart but reach 0.06 each way, so neighbours overlap.
            for (var i = 0; i < 5; i++)
            {
                var z = 0.03f - (i * 0.08f);
                var w = 0.15f - (i * 0.012f);
                b.Blob(new(0, 0.16f, z), new(w, 0.065f - (i * 0.003f), 0.06f), i % 2 == 0 ? Slot.Main : Slot.Back, 8, 3, shading: Shading.Flat);
            }

            b.BlobPair(new(0.03f, 0.215f, 0.22f), new(0.014f), Slot.Pupil, 5, 3);
            b.Blob(new(0, 0.11f, -0.05f), new(0.11f, 0.03f, 0.24f), Slot.Belly, 6, 3);
        });

        for (var k = 1; k <= 5; k++)
        {
            var from = TailPoints[k - 1];
            var to = TailPoints[k];
            // The radius falls from 0.051 at the first segment to 0.035 at the fifth.
            var r = 0.055f - (k * 0.004f);
            kit.Part($"Tail{k}", k == 1 ? "Body" : $"Tail{k - 1}", from, b => b.Spindle(from - ((to - from) * 0.12f), to + ((to - from) * 0.12f), r, k % 2 == 0 ? Slot.Back : Slot.Main, 7, 4, 1f, Shading.Flat));
        }

        // The sting's coordinates are written out rather than taken from TailPoints, so moving the
        // last tail point means moving these too.
        kit.Part("Sting", "Tail5", TailPoints[5], b =>
        {
            b.Blob(new(0, 0.62f, -0.1f), new(0.045f, 0.05f, 0.06f), Slot.Claw, 7, 4);
            b.Tube(Shapes.Curve(new(0, 0.62f, -0.06f), new(0, 0.64f, 0.02f), new(0, 0.56f, 0.04f), 4), [0.025f, 0.018f, 0.01f, 0f], Slot.Horn, 5);
        });

        foreach (var (side, sx) in (ReadOnlySpan<(string, float)>)[("R", 1f), ("L", -1f)])
        {
            var shoulder = new Vector3(0.1f * sx, 0.15f, 0.24f);
            var elbow = new Vector3(0.22f * sx, 0.15f, 0.36f);
            var wrist = new Vector3(0.2f * sx, 0.15f, 0.5f);
            kit.Part($"Claw{side}_Upper", "Body", shoulder, b => b.Limb(shoulder, elbow, 0.03f, 0.028f, Slot.Main, 6, Shading.Flat));
            kit.Part($"Claw{side}_Lower", $"Claw{side}_Upper", elbow, b => b.Limb(elbow, wrist, 0.032f, 0.036f, Slot.Main, 6, Shading.Flat));
            // Both fingers belong to one part and turn together at the wrist; they do not open or
            // close against each other.
            kit.Part($"Pincer{side}", $"Claw{side}_Lower", wrist, b =>
            {
                b.Blob(new(0.2f * sx, 0.15f, 0.58f), new(0.065f, 0.045f, 0.09f), Slot.Claw, 7, 4, shading: Shading.Flat);
                b.Spike(new(0.23f * sx, 0.15f, 0.63f), new(0.2f * sx, 0.15f, 0.77f), 0.025f, Slot.Dark, 5);
                b.Spike(new(0.17f * sx, 0.15f, 0.63f), new(0.175f * sx, 0.15f, 0.75f), 0.02f, Slot.Dark, 5);
            });

            for (var i = 1; i <= 4; i++)
            {
                // Hips are 0.085 apart, from Z 0.17 back to -0.085. The factor 2.5 - i runs from
                // 1.5 to -1.5 and fans the legs out: the first foot lands 0.135 ahead of its hip
                // at Z 0.305, the fourth 0.135 behind at -0.22.
                var z = 0.17f - ((i - 1) * 0.085f);
                var hip = new Vector3(0.11f * sx, 0.14f, z);
                var knee = new Vector3(0.26f * sx, 0.22f, z + (0.05f * (2.5f - i)));
                var foot = new Vector3(0.36f * sx, 0.0f, z + (0.09f * (2.5f - i)));
                kit.Part($"Leg{i}{side}_Upper", "Body", hip, b => b.Limb(hip, knee, 0.02f, 0.017f, Slot.Main, 4, Shading.Flat));
                kit.Part($"Leg{i}{side}_Lower", $"Leg{i}{side}_Upper", knee, b => b.Limb(knee, foot, 0.016f, 0.008f, Slot.Back, 4, Shading.Flat));
            }
        }

        return kit;
    }
}
