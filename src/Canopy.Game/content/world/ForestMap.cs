using System.Numerics;

namespace Canopy.Game.Content;

/// <summary>
/// The whole forest as data: the ground, every tree and prop with its pose, the walls, the
/// bridges and the landmarks' places on the ground. <see cref="Generate"/> makes it from a seed;
/// the same seed always gives the same map. The scene builder turns it into objects.
/// </summary>
public sealed class ForestMap
{
    /// <summary>The seed the game's forest is grown from.</summary>
    public const int DefaultSeed = 7;

    /// <summary>Height of the pasture's stone walls.</summary>
    public const float WallHeight = 1.3f;

    /// <summary>Longest single wall piece; runs are split into equal pieces no longer than this.</summary>
    public const float WallPieceLength = 4f;

    private ForestMap(int seed)
    {
        Seed = seed;
        Relief = new ForestRelief(seed);
        Ground = new ForestGround(Relief);
    }

    public int Seed { get; }

    public ForestRelief Relief { get; }

    public ForestGround Ground { get; }

    public List<TreeSpot> Trees { get; } = [];

    public List<PropSpot> Bushes { get; } = [];

    public List<PropSpot> Grass { get; } = [];

    public List<PropSpot> Flowers { get; } = [];

    public List<PropSpot> Rocks { get; } = [];

    public List<PropSpot> Boulders { get; } = [];

    public List<PropSpot> Logs { get; } = [];

    /// <summary>Flat stones across the stream where the ruins trail fords it.</summary>
    public List<PropSpot> SteppingStones { get; } = [];

    public List<WallPiece> Walls { get; } = [];

    /// <summary>The plank bridge's two ends on the ground (south end first).</summary>
    public (Vector3 From, Vector3 To) FootBridge { get; private set; }

    /// <summary>The giant fallen log across the stream: centre on the ground and yaw of its length.</summary>
    public (Vector3 Centre, float Yaw) LogBridge { get; private set; }

    public Vector3 HomeNest => Ground.At(ForestPlan.HomeNest);

    public Vector3 NewHome => Ground.At(ForestPlan.NewHome);

    /// <summary>The cottage's centre on the ground; its door faces +z.</summary>
    public Vector3 House => Ground.At(ForestPlan.House);

    public Vector3 HouseDoorstep => Ground.At(ForestPlan.HouseDoorstep);

    /// <summary>Grows the forest for <paramref name="seed"/>, keeping <paramref name="keepClear"/> (x, z) spots free of trees and rocks.</summary>
    public static ForestMap Generate(int seed, IReadOnlyList<Vector2> keepClear)
    {
        ArgumentNullException.ThrowIfNull(keepClear);
        var map = new ForestMap(seed);
        map.PlaceLandmarks(keepClear);
        ForestPlanting.Plant(map, new Random(seed), keepClear);
        return map;
    }

    /// <summary>The game's forest: the default seed, clear of every place the levels use.</summary>
    public static ForestMap CreateDefault() => Generate(DefaultSeed, LevelLayout.ClearSpots());

    /// <summary>Number of trees in the play area (<paramref name="far"/> false) or beyond its walls (true).</summary>
    public int TreeCount(bool far) => Trees.Count(t => t.Far == far);

    private void PlaceLandmarks(IReadOnlyList<Vector2> keepClear)
    {
        // The old oak sheltering the home nest, ringed by boulders open to the north-east.
        Trees.Add(new TreeSpot(TreeSpecies.Oak, 3, Ground.At(ForestPlan.HomeOak) - new Vector3(0, 0.1f, 0), 30f, 2.6f, false));
        foreach (var (angle, radius, scale) in (ReadOnlySpan<(float, float, float)>)[(100f, 3.6f, 1f), (145f, 3.5f, 1.1f), (185f, 3.7f, 0.95f), (270f, 3.6f, 1.05f), (310f, 3.5f, 0.9f), (350f, 3.8f, 1f)])
        {
            var a = angle * MathF.PI / 180f;
            var p = ForestPlan.HomeNest + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            Boulders.Add(new PropSpot(Ground.At(p) - new Vector3(0, 0.15f, 0), angle * 1.7f, scale, (int)angle % 4));
        }

        // The new home's tall birch.
        Trees.Add(new TreeSpot(TreeSpecies.Birch, 3, Ground.At(ForestPlan.NewHomeBirch) - new Vector3(0, 0.1f, 0), 120f, 2.3f, false));

        // The banana palms.
        foreach (var (dx, dz, v) in (ReadOnlySpan<(float, float, int)>)[(-5.5f, 3f, 0), (4.5f, 4f, 1), (6f, -4f, 2), (-4f, -5.5f, 3), (7f, 1.5f, 1), (-8f, -1f, 2)])
        {
            Trees.Add(new TreeSpot(TreeSpecies.Palm, v, Ground.At(ForestPlan.BananaGrove + new Vector2(dx, dz)) - new Vector3(0, 0.05f, 0), dx * 40f, 1.35f, false));
        }

        // Lone oaks in the pasture.
        foreach (var p in (ReadOnlySpan<Vector2>)[new(2f, 73f), new(25f, 63f), new(16f, 79f)])
        {
            Trees.Add(new TreeSpot(TreeSpecies.Oak, (int)p.X % 4, Ground.At(p) - new Vector3(0, 0.05f, 0), p.Y * 3f, 2f, false));
        }

        // The scorpions' outcrop and the cobras' tumbled field.
        Cluster(ForestPlan.ScorpionRocks, 7, 6.5f, 1.2f, 101, keepClear);
        Cluster(ForestPlan.CobraRuins, 6, 7.5f, 1f, 202, keepClear);

        // Stone walls in pieces.
        foreach (var run in ForestPlan.StoneWalls)
        {
            var pts = run.Points;
            for (var i = 1; i < pts.Length; i++)
            {
                var a = pts[i - 1];
                var b = pts[i];
                var length = Vector2.Distance(a, b);
                var count = Math.Max(1, (int)MathF.Ceiling(length / WallPieceLength));
                var piece = length / count;
                var dir = (b - a) / length;
                var yaw = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
                for (var k = 0; k < count; k++)
                {
                    var c = a + (dir * ((k + 0.5f) * piece));
                    Walls.Add(new WallPiece(Ground.At(c) - new Vector3(0, 0.1f, 0), yaw - 90f, piece));
                }
            }
        }

        // Bridges: across the stream, square to its course.
        FootBridge = Crossing(ForestPlan.FootBridge, ForestPlan.StreamHalfWidth + 3.6f);
        var (from, to) = Crossing(ForestPlan.LogBridge, 3.6f);
        var d = to - from;
        LogBridge = ((from + to) * 0.5f, (MathF.Atan2(d.X, d.Z) * 180f / MathF.PI) - 90f);

        // Stepping stones where the ruins trail fords the stream.
        var ford = new Vector2(-28.2f, 35.6f);
        ForestPlan.Stream.Distance(ford, out var along);
        var across = ForestPlan.Stream.DirectionAt(along);
        var side = new Vector2(-across.Y, across.X);
        for (var i = -2; i <= 2; i++)
        {
            var p = ford + (side * (i * 1.15f)) + (across * (0.25f * (i % 2)));
            SteppingStones.Add(new PropSpot(Ground.At(p), i * 37f, 1f, (i + 2) % 4));
        }
    }

    /// <summary>The two ground points either side of the stream, <paramref name="halfSpan"/> from its line, through <paramref name="near"/>.</summary>
    private (Vector3 From, Vector3 To) Crossing(Vector2 near, float halfSpan)
    {
        ForestPlan.Stream.Distance(near, out var along);
        var centre = ForestPlan.Stream.PointAt(along);
        var dir = ForestPlan.Stream.DirectionAt(along);
        var normal = new Vector2(-dir.Y, dir.X);
        if (normal.Y > 0f)
        {
            normal = -normal;
        }

        // South end first, then north.
        return (Ground.At(centre + (normal * halfSpan)), Ground.At(centre - (normal * halfSpan)));
    }

    private void Cluster(Vector2 centre, int count, float radius, float scale, int seed, IReadOnlyList<Vector2> keepClear)
    {
        bool Free(Vector2 p, float r)
        {
            if (ForestPlan.TrailDistance(p.X, p.Y) < r * 0.5f)
            {
                return false;
            }

            foreach (var k in keepClear)
            {
                if (Vector2.Distance(k, p) < r)
                {
                    return false;
                }
            }

            return true;
        }

        var rng = new Random(seed + Seed);
        for (var i = 0; i < count; i++)
        {
            var a = (i * MathF.Tau / count) + (float)(rng.NextDouble() * 0.6);
            var r = radius * (0.65f + (0.35f * (float)rng.NextDouble()));
            var p = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            var yaw = (float)(rng.NextDouble() * 360.0);
            var size = scale * (0.8f + (0.5f * (float)rng.NextDouble()));
            if (Free(p, 3.2f))
            {
                Boulders.Add(new PropSpot(Ground.At(p) - new Vector3(0, 0.2f, 0), yaw, size, i % 4));
            }

            var pebble = centre + (new Vector2(MathF.Cos(a + 0.5f), MathF.Sin(a + 0.5f)) * (r * 0.55f));
            if (Free(pebble, 2f))
            {
                Rocks.Add(new PropSpot(Ground.At(pebble), yaw * 0.5f, 1.2f, (i + 1) % 4));
            }
        }
    }
}
