/*
 * Builds the snake as a tree of named parts whose pivots and shapes are all written in one model
 * space, so joints meet only because their numbers agree. The coil is the root; the tail leaves
 * its outer end and the neck rises from its inner end. Build lays out the parts from parent to
 * child, and Coil supplies the path of the root tube.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// The cobra: a banded body coiled on the ground, the front raised upright in four parts with
/// the hood spread behind the head. Parts: Body (the coil) → Neck1 → Neck2 → Neck3 (→ Hood) →
/// Neck4 → Head → Jaw; Body → Tail1 → Tail2.
/// </summary>
public static class CobraModel
{
    public const string Kind = "cobra";

    /// <summary>
    /// Five joints bound four neck parts. The first must equal the last point of Coil, and the last
    /// is also the pivot of the head.
    /// </summary>
    private static readonly Vector3[] NeckPoints =
    [
        new(0, 0.15f, -0.03f), new(0, 0.33f, -0.04f), new(0, 0.5f, -0.01f), new(0, 0.65f, 0.04f), new(0, 0.75f, 0.11f),
    ];

    public static ModelAssembly Build(Scene scene, string rootName, SceneObject? parent)
    {
        var material = MeshCache.Material("material/cobra", () => new Material("cobra") { MainTexture = CreaturePalettes.Cobra() });
        var kit = new ModelAssembly(scene, Kind, rootName, parent, material, Models.FarDistance);
        // The first coordinate follows the angle about Y, so bands line up across stacked turns;
        // the second runs from 0 at y 0.2 to 1 at the ground. The point (0.36, 0.07, 0) gives
        // (0.5, 0.65).
        var banded = Paint.Pattern(p => new Vector2(0.5f + (0.5f * MathF.Atan2(p.Z, p.X) / MathF.PI), (0.2f - p.Y) / 0.2f));
        var neckBands = Paint.Pattern(p => new Vector2(p.Y * 1.4f, p.Z > 0.0f ? 0.9f : 0.2f));

        kit.Part("Body", null, new(0, 0.07f, 0), b =>
        {
            var coil = Coil(out _);
            b.Tube(coil, Shapes.Taper(0.07f, 0.072f, coil.Length), banded, 7);
        });

        // The tube starts 0.03 behind its pivot, inside the start of the coil, to cover the joint.
        kit.Part("Tail1", "Body", new(0.36f, 0.07f, 0.0f), b => b.Tube(
            [new(0.36f, 0.07f, -0.03f), new(0.37f, 0.065f, 0.12f), new(0.33f, 0.06f, 0.24f)], [0.07f, 0.06f, 0.045f], banded, 6));
        kit.Part("Tail2", "Tail1", new(0.33f, 0.06f, 0.24f), b => b.Tube(
            [new(0.33f, 0.06f, 0.22f), new(0.26f, 0.05f, 0.33f), new(0.16f, 0.04f, 0.37f), new(0.1f, 0.035f, 0.37f)], [0.046f, 0.035f, 0.02f, 0.0f], banded, 6));

        for (var k = 1; k <= 4; k++)
        {
            var i = k - 1;
            var from = NeckPoints[i];
            var to = NeckPoints[i + 1];
            // Each tube overruns its joints, by 20% below and 15% above, so bending opens no gap.
            // Radii agree where parts meet: Neck1 has 0.064 at its upper joint and Neck2 starts
            // with 0.064.
            kit.Part($"Neck{k}", k == 1 ? "Body" : $"Neck{k - 1}", from, b => b.Tube(
                [from - ((to - from) * 0.2f), from, to, to + ((to - from) * 0.15f)],
                [0.068f - (i * 0.004f), 0.068f - (i * 0.004f), 0.064f - (i * 0.004f), 0.06f - (i * 0.004f)], neckBands, 7));
        }

        kit.Part("Hood", "Neck3", new(0, 0.62f, 0.02f), b =>
        {
            // All four hood layers share one tilt; change it on each or the thin markings sink
            // into the main blob.
            b.Blob(new(0, 0.62f, 0.0f), new(0.17f, 0.2f, 0.035f), Slot.Main, 10, 5, new(-12, 0, 0));
            b.Blob(new(0, 0.6f, 0.03f), new(0.11f, 0.15f, 0.02f), Slot.Belly, 8, 4, new(-12, 0, 0));
            b.Blob(new(0, 0.65f, -0.03f), new(0.09f, 0.06f, 0.015f), Slot.Accent, 8, 4, new(-12, 0, 0));
            b.BlobPair(new(0.045f, 0.655f, -0.04f), new(0.028f, 0.032f, 0.012f), Slot.AccentCentre, 6, 3, new(-12, 0, 0));
        });

        kit.Part("Head", "Neck4", NeckPoints[4], b =>
        {
            b.Blob(new(0, 0.77f, 0.19f), new(0.065f, 0.04f, 0.1f), Slot.Main, 8, 5);
            b.Blob(new(0, 0.785f, 0.19f), new(0.058f, 0.03f, 0.09f), Slot.Back, 8, 4);
            b.EyePair(new(0.05f, 0.785f, 0.22f), 0.017f, new(0.7f, 0.2f, 0.6f));
        });

        kit.Part("Jaw", "Head", new(0, 0.75f, 0.14f), b =>
        {
            b.Blob(new(0, 0.745f, 0.2f), new(0.05f, 0.018f, 0.085f), Slot.Belly, 7, 4);
            // The tongue is forked by two spikes rooted inside the jaw, and moves with it.
            b.Spike(new(0.006f, 0.75f, 0.27f), new(0.02f, 0.752f, 0.34f), 0.006f, Slot.Tongue, 3);
            b.Spike(new(-0.006f, 0.75f, 0.27f), new(-0.02f, 0.752f, 0.34f), 0.006f, Slot.Tongue, 3);
        });

        return kit;
    }

    /// <summary>The coil: from the outer end (where the tail leaves it) spiralling in and up to where the neck rises.</summary>
    private static Vector3[] Coil(out Vector3 innerEnd)
    {
        const int points = 30;
        var path = new Vector3[points + 1];
        for (var i = 0; i <= points; i++)
        {
            var s = i / (float)points;
            var a = s * 1.8f * MathF.Tau;
            // The radius shrinks by 0.26 / 1.8, about 0.144 a turn, which matches the tube's
            // thickness of 2 × 0.072, so neighbouring turns just touch.
            var r = 0.36f - (0.26f * s);
            path[i] = new Vector3(r * MathF.Cos(a), 0.07f + (0.07f * s), -r * MathF.Sin(a));
        }

        // The spiral itself would end near (0.03, 0.14, 0.10); replacing that point carries the
        // tube across the middle to the foot of the neck.
        path[^1] = new Vector3(0, 0.15f, -0.03f);
        innerEnd = path[^1];
        return path;
    }
}
