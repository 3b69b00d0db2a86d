using System.Numerics;

namespace Canopy.Game.Content;

/// <summary>
/// The hand-drawn plan of the forest: where the water, the trails, the glades and the buildings
/// are. Coordinates are (x, z) on the ground, +x east, +z north, the map centred on the origin.
/// The relief and the planting are generated around this plan, so every seed keeps the same
/// places and only the hills and the trees between them change.
/// </summary>
public static class ForestPlan
{
    /// <summary>Side of the square map.</summary>
    public const float Size = 200f;

    public const float Half = Size * 0.5f;

    /// <summary>The invisible walls stand this far from the centre on each axis.</summary>
    public const float PlayHalf = 93f;

    /// <summary>Height of every water surface.</summary>
    public const float WaterLevel = 0f;

    /// <summary>Half the width of the stream's water.</summary>
    public const float StreamHalfWidth = 2.1f;

    public static readonly Ellipse Pond = new(new Vector2(-50f, 44f), new Vector2(15f, 11f));

    public static readonly Ellipse EastPool = new(new Vector2(79f, 6f), new Vector2(8f, 6.5f));

    /// <summary>The brook from the pond's east shore to the east pool.</summary>
    public static readonly Polyline Stream = new(
        new(-37f, 41f), new(-26f, 35f), new(-12f, 31f), new(2f, 25f), new(16f, 22f),
        new(30f, 24f), new(44f, 20f), new(56f, 14f), new(68f, 9f), new(75f, 7f));

    // Glades and buildings.
    public static readonly Vector2 Meadow = new(0f, 0f);

    /// <summary>The home nest at the roots of the old oak; the way in is from the north-east.</summary>
    public static readonly Vector2 HomeNest = new(-58f, -50f);

    /// <summary>The old oak the home nest leans against.</summary>
    public static readonly Vector2 HomeOak = new(-60.6f, -52.4f);

    /// <summary>The cottage; its door faces north.</summary>
    public static readonly Vector2 House = new(38f, -62f);

    /// <summary>Where food left at the cottage is counted: the doorstep.</summary>
    public static readonly Vector2 HouseDoorstep = new(37.4f, -58.9f);

    /// <summary>The second nest, in the birch wood across the stream.</summary>
    public static readonly Vector2 NewHome = new(64f, 60f);

    public static readonly Vector2 NewHomeBirch = new(66.2f, 62f);

    public static readonly Vector2 BananaGrove = new(-4f, -45f);

    public static readonly Vector2 ScorpionRocks = new(-72f, 6f);

    public static readonly Vector2 CobraRuins = new(-22f, 64f);

    public static readonly Vector2 BuffaloGlade = new(64f, -32f);

    public static readonly Vector2 TigerGlade = new(74f, -56f);

    public static readonly Vector2 PondShore = new(-47f, 31f);

    /// <summary>The plank bridge where the north trail crosses the stream, and its direction (south to north).</summary>
    public static readonly Vector2 FootBridge = new(5f, 24.2f);

    /// <summary>The fallen giant that bridges the stream on the north-east trail.</summary>
    public static readonly Vector2 LogBridge = new(54.6f, 15.2f);

    /// <summary>Corners of the walled pasture (min and max).</summary>
    public static readonly Vector2 PastureMin = new(-8f, 50f);

    public static readonly Vector2 PastureMax = new(34f, 84f);

    /// <summary>Dirt trails between the places, with their half widths.</summary>
    public static readonly Trail[] Trails =
    [
        new("North", 1.4f, new(9f, 52f), new(7f, 38f), new(5f, 24f), new(3f, 12f), Meadow),
        new("Home", 1.3f, Meadow, new(-14f, -8f), new(-28f, -20f), new(-42f, -34f), new(-54f, -46f)),
        new("Grove", 1.1f, Meadow, new(-2f, -16f), new(-4f, -32f), BananaGrove),
        new("House", 1.3f, Meadow, new(12f, -14f), new(24f, -30f), new(34f, -44f), new(37.5f, -56f)),
        new("Savanna", 1.2f, Meadow, new(18f, -2f), new(34f, -6f), new(48f, -14f), new(60f, -26f), new(68f, -44f), new(72f, -52f)),
        new("Birches", 1.1f, new(34f, -6f), new(46f, 2f), new(54f, 12f), new(58f, 26f), new(61f, 42f), new(63.5f, 56f)),
        new("Pond", 1.2f, Meadow, new(-12f, 10f), new(-26f, 20f), new(-38f, 27f), PondShore),
        new("Rocks", 1.0f, new(-42f, -34f), new(-56f, -18f), new(-66f, -4f), new(-70f, 3f)),
        new("Orchard", 1.0f, BananaGrove, new(14f, -51f), new(33f, -57f)),
        new("Ruins", 1.0f, new(-26f, 20f), new(-30f, 30f), new(-26f, 44f), new(-22f, 58f)),
    ];

    /// <summary>Open ground kept free of trees: centre, radius.</summary>
    public static readonly (Vector2 Centre, float Radius)[] Glades =
    [
        (Meadow, 15f), (HomeNest, 6.5f), (House, 10f), (NewHome, 6f), (BananaGrove, 7f),
        (ScorpionRocks, 9f), (CobraRuins, 10f), (BuffaloGlade, 12f), (TigerGlade, 9f), (PondShore, 5f),
    ];

    /// <summary>The pasture's old stone walls, as runs of wall with the gate and gaps left open.</summary>
    public static readonly Polyline[] StoneWalls =
    [
        new(new(-8f, 50f), new(4.5f, 50f)),
        new(new(11.5f, 50f), new(34f, 50f)),
        new(new(-8f, 50f), new(-8f, 65f)),
        new(new(-8f, 71f), new(-8f, 84f)),
        new(new(34f, 50f), new(34f, 72f)),
        new(new(-8f, 84f), new(20f, 84f)),

        // Tumbled remains by the cobra field.
        new(new(-27f, 57f), new(-19f, 59f)),
        new(new(-31f, 67f), new(-28.5f, 74f)),
    ];

    /// <summary>Food tucked away in every corner of the forest, there in every level: found by exploring, eaten or carried home for nuts.</summary>
    public static readonly (FoodKind Kind, Vector2 At)[] Treats =
    [
        (FoodKind.Apple, new(-62f, 60f)), (FoodKind.Apple, new(18.5f, 76.5f)), (FoodKind.Berries, new(87f, 12f)),
        (FoodKind.Mushroom, new(41f, -67f)), (FoodKind.Banana, new(78f, -78f)), (FoodKind.Acorn, new(-84f, -70f)),
        (FoodKind.Mushroom, new(-36f, 60f)), (FoodKind.Berries, new(70f, 80f)), (FoodKind.Acorn, new(-84f, 30f)),
        (FoodKind.Acorn, new(24f, 44f)),
    ];

    /// <summary>True when (x, z) lies in the pasture.</summary>
    public static bool InPasture(float x, float z) => x > PastureMin.X && x < PastureMax.X && z > PastureMin.Y && z < PastureMax.Y;

    /// <summary>Distance from (x, z) to the nearest trail's edge (negative on the trail).</summary>
    public static float TrailDistance(float x, float z)
    {
        var best = float.MaxValue;
        foreach (var t in Trails)
        {
            best = MathF.Min(best, t.Line.Distance(x, z) - t.HalfWidth);
        }

        return best;
    }
}

/// <summary>An axis-aligned ellipse on the ground.</summary>
public readonly record struct Ellipse(Vector2 Centre, Vector2 Radii)
{
    /// <summary>1 on the rim, below 1 inside.</summary>
    public float Norm(float x, float z)
    {
        var dx = (x - Centre.X) / Radii.X;
        var dz = (z - Centre.Y) / Radii.Y;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}

/// <summary>A dirt trail: a named line and its half width.</summary>
public sealed class Trail(string name, float halfWidth, params Vector2[] points)
{
    public string Name { get; } = name;

    public float HalfWidth { get; } = halfWidth;

    public Polyline Line { get; } = new(points);
}
