using System.Numerics;
using Canopy.Engine.Services;

namespace Canopy.Game.Content;

/// <summary>
/// The lie of the land: rolling hills from layered noise (shifted by the seed), higher pine
/// hills in the north-west and birch hills in the north-east, flatter savanna in the south-east,
/// a rim of steep hills round the edge, level glades, and the pond, the stream and the east pool
/// carved into it. Pure arithmetic, so the same seed always gives the same ground.
/// </summary>
public sealed class ForestRelief
{
    private readonly float ox;
    private readonly float oz;
    private readonly (Vector2 Centre, float Radius, float Height)[] glades;

    public ForestRelief(int seed)
    {
        Seed = seed;
        var rng = new Random(seed);
        ox = (float)(rng.NextDouble() * 500.0);
        oz = (float)(rng.NextDouble() * 500.0);
        glades = new (Vector2, float, float)[ForestPlan.Glades.Length];
        for (var i = 0; i < glades.Length; i++)
        {
            var (c, r) = ForestPlan.Glades[i];
            glades[i] = (c, r, Hills(c.X, c.Y));
        }
    }

    public int Seed { get; }

    /// <summary>Ground height at (x, z).</summary>
    public float Height(float x, float z)
    {
        var h = Hills(x, z);

        // Glades are levelled towards the height at their centre.
        foreach (var (c, r, gh) in glades)
        {
            var d = Vector2.Distance(new Vector2(x, z), c);
            var w = 1f - Smooth(r * 0.6f, r * 1.4f, d);
            if (w > 0f)
            {
                h += (gh - h) * w * 0.85f;
            }
        }

        // Worn trails sit a little lower than the grass beside them.
        h -= 0.08f * PathStrength(x, z);

        h = Carve(h, Basin(ForestPlan.Pond.Norm(x, z), 1.5f, 1.7f));
        h = Carve(h, Basin(ForestPlan.EastPool.Norm(x, z), 1.1f, 1.8f));
        h = Carve(h, Channel(ForestPlan.Stream.Distance(x, z)));
        return h;
    }

    /// <summary>0..1: how much (x, z) is a dirt trail.</summary>
    public static float PathStrength(float x, float z) => 1f - Smooth(-0.2f, 1.1f, ForestPlan.TrailDistance(x, z));

    /// <summary>True where (x, z) is under open water: pond, stream or east pool.</summary>
    public static bool IsWater(float x, float z) =>
        ForestPlan.Pond.Norm(x, z) < 1.05f || ForestPlan.EastPool.Norm(x, z) < 1.05f || ForestPlan.Stream.Distance(x, z) < ForestPlan.StreamHalfWidth + 0.4f;

    /// <summary>Distance-like measure from open water (0 in it), for keeping trees off the shore.</summary>
    public static float ShoreDistance(float x, float z)
    {
        var pond = (ForestPlan.Pond.Norm(x, z) - 1.05f) * MathF.Min(ForestPlan.Pond.Radii.X, ForestPlan.Pond.Radii.Y);
        var pool = (ForestPlan.EastPool.Norm(x, z) - 1.05f) * MathF.Min(ForestPlan.EastPool.Radii.X, ForestPlan.EastPool.Radii.Y);
        var stream = ForestPlan.Stream.Distance(x, z) - ForestPlan.StreamHalfWidth - 0.4f;
        return MathF.Max(0f, MathF.Min(pond, MathF.Min(pool, stream)));
    }

    /// <summary>The hills before glades and water are shaped into them.</summary>
    private float Hills(float x, float z)
    {
        var n = (0.55f * Perlin.Noise((x * 0.012f) + ox, (z * 0.012f) + oz))
            + (0.3f * Perlin.Noise((x * 0.031f) + oz, (z * 0.031f) - ox))
            + (0.15f * Perlin.Noise((x * 0.083f) - ox, (z * 0.083f) + oz));
        var savanna = Smooth(20f, 60f, x) * Smooth(10f, -40f, z);
        var h = 2.4f + ((n - 0.5f) * (6f - (3f * savanna)));
        h += 3.2f * Bump(x, z, new Vector2(-68f, 72f), 34f);
        h += 2.2f * Bump(x, z, new Vector2(74f, 74f), 30f);
        h += 1.4f * Bump(x, z, new Vector2(-78f, -20f), 22f);

        var edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        var rim = Smooth(82f, 100f, edge);
        return h + (7f * rim * rim);
    }

    /// <summary>The floor of a round basin: under water inside the rim (norm 1), rising to the shore beyond it.</summary>
    private static (float Target, float Weight) Basin(float norm, float depth, float reach)
    {
        var target = norm < 1f
            ? ForestPlan.WaterLevel - 0.3f - (depth * (1f - (norm * norm)))
            : ForestPlan.WaterLevel - 0.3f + ((norm - 1f) * 3f);
        return (target, 1f - Smooth(1f, reach, norm));
    }

    /// <summary>The stream's bed and banks at a distance from its centre line.</summary>
    private static (float Target, float Weight) Channel(float d)
    {
        const float w = ForestPlan.StreamHalfWidth;
        var target = d < w
            ? ForestPlan.WaterLevel - 0.25f - (0.45f * (1f - ((d / w) * (d / w))))
            : ForestPlan.WaterLevel - 0.25f + ((d - w) * 0.45f);
        return (target, 1f - Smooth(w, w + 5f, d));
    }

    /// <summary>Only ever lowers the ground, so the banks never rise above the land.</summary>
    private static float Carve(float h, (float Target, float Weight) cut) =>
        cut.Weight <= 0f ? h : MathF.Min(h, h + ((cut.Target - h) * cut.Weight));

    private static float Bump(float x, float z, Vector2 c, float r)
    {
        var d = Vector2.Distance(new Vector2(x, z), c) / r;
        return d >= 1f ? 0f : (1f - (d * d)) * (1f - (d * d));
    }

    /// <summary>Smooth step from 0 at <paramref name="a"/> to 1 at <paramref name="b"/> (either order).</summary>
    internal static float Smooth(float a, float b, float v)
    {
        var t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
