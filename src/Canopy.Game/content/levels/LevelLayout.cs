using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>
/// The ten levels laid out on the forest map: start, goals, enemies, partner, food and guide
/// markers of each. Marker colours follow the objective texts (red to home in level 0, blue to
/// the water in level 2, to the partner and home in level 4 and on every enemy in level 9, green
/// to the new home in level 7); levels whose text names no arrow get gold markers on what they
/// ask for. Distances are walked at about 3 units a second (8 running): every route takes well
/// under its level's time.
/// </summary>
public static class LevelLayout
{
    public static readonly Color Red = new(0.93f, 0.2f, 0.16f);
    public static readonly Color Blue = new(0.2f, 0.5f, 0.98f);
    public static readonly Color Green = new(0.25f, 0.85f, 0.3f);
    public static readonly Color Gold = new(1f, 0.8f, 0.15f);
    public static readonly Color Snow = new(0.95f, 0.95f, 1f);

    /// <summary>The spot in the home nest's opening that a partner must reach (within 4) in level 4.</summary>
    public static readonly Vector2 HomeDoor = ForestPlan.HomeNest + new Vector2(2.1f, 2.1f);

    /// <summary>Where the level director's own trigger volume sits: around the level-4 partner.</summary>
    public static Vector2 DirectorVolume => Levels[4].Partner!.Position;

    public const float DirectorVolumeRadius = 6f;

    public static IReadOnlyList<LevelPlan> Levels { get; } = Build();

    /// <summary>Every place a level uses, which the forest keeps free of trees and rocks.</summary>
    public static IReadOnlyList<Vector2> ClearSpots()
    {
        var spots = new List<Vector2>(ForestPlan.Treats.Select(t => t.At));
        foreach (var l in Levels)
        {
            spots.Add(l.Start);
            spots.AddRange(l.Enemies.Select(e => e.Position));
            spots.AddRange(l.Food.Select(f => f.Position));
            spots.AddRange(l.Goals.Values);
            spots.AddRange(l.Companions.Select(c => c.Position));
            if (l.Partner is { } p)
            {
                spots.Add(p.Position);
            }
        }

        return spots;
    }

    private static LevelPlan[] Build() =>
    [
        // 0: find home and the family, following the red arrow: over the plank bridge, across the meadow, down the home trail.
        new()
        {
            Index = 0,
            Start = new(7.5f, 44f),
            StartYaw = 185f,
            Goals = new Dictionary<string, Vector2> { ["last_point"] = ForestPlan.HomeNest },
            Guides = [new(GuideRole.Waypoint, ForestPlan.HomeNest, Red, "Home", 2.2f)],
            Companions = [new(ForestPlan.HomeNest + new Vector2(-0.9f, -0.4f), 40f, 1f), new(ForestPlan.HomeNest + new Vector2(0.3f, -0.9f), 10f, 0.6f), new(ForestPlan.HomeNest + new Vector2(-0.3f, 0.5f), 70f, 0.55f)],
            Route = [new(5f, 24f), ForestPlan.Meadow, new(-28f, -20f), ForestPlan.HomeNest],
        },

        // 1: starting hungry in the oak wood, find the bananas under the palms and eat two of them (or more).
        new()
        {
            Index = 1,
            Start = new(-55f, -20f),
            StartYaw = 130f,
            Food =
            [
                new(FoodKind.Banana, new(-33f, -41f)),
                new(FoodKind.Banana, new(-6.5f, -43.5f)),
                new(FoodKind.Banana, new(-2f, -46.8f)),
                new(FoodKind.Banana, new(-3.2f, -41.5f)),
                new(FoodKind.Banana, new(-7.5f, -48f)),
                new(FoodKind.Apple, new(-20f, -30f)),
            ],
            Guides = [new(GuideRole.Goal, ForestPlan.BananaGrove, Gold, "Bananas", 3f)],
            Route = [new(-42f, -34f), new(-33f, -41f), ForestPlan.BananaGrove],
        },

        // 2: thirsty at the cottage, follow the blue arrow to the pond and drink.
        new()
        {
            Index = 2,
            Start = new(37.2f, -55.5f),
            StartYaw = 320f,
            Guides = [new(GuideRole.Goal, ForestPlan.PondShore + new Vector2(-1f, 3f), Blue, "Water", 1.4f)],
            Food = [new(FoodKind.Apple, new(20f, -24f)), new(FoodKind.Berries, new(-16f, 13f))],
            Route = [new(24f, -30f), ForestPlan.Meadow, new(-26f, 20f), ForestPlan.PondShore],
        },

        // 3: two buffalo graze in the savanna glade; food by the trail to keep up the strength.
        new()
        {
            Index = 3,
            Start = new(35f, -45f),
            StartYaw = 55f,
            Enemies =
            [
                new(Foe.Buffalo, new(60f, -29f), 200f, 240f, 8f, 2f, 3.2f, "Enemy_1", Gold, "Buffalo"),
                new(Foe.Buffalo, new(69f, -37f), 250f, 240f, 8f, 2f, 3.2f, "Enemy_2", Gold, "Buffalo"),
            ],
            Food = [new(FoodKind.Apple, new(41f, -41f)), new(FoodKind.Banana, new(47f, -33f)), new(FoodKind.Acorn, new(52f, -22f)), new(FoodKind.Apple, new(56f, -42f))],
            Route = [new(48f, -14f), new(60f, -29f), new(69f, -37f)],
        },

        // 4: the partner is cornered by a scorpion at the west rocks; drive it off, call the partner, lead it home (blue arrows).
        new()
        {
            Index = 4,
            Start = new(-6f, -3f),
            StartYaw = 290f,
            Partner = new(new(-70.5f, 3f), 120f, 90f, 100f, 2f, 8f, "partner_lvl5"),
            Enemies = [new(Foe.Scorpion, new(-72.5f, 5.5f), 300f, 60f, 10f, 1f, 2.2f, "scor")],
            Goals = new Dictionary<string, Vector2> { ["Clear_point"] = HomeDoor },
            Guides =
            [
                new(GuideRole.Pointer, new(-70.5f, 3f), Blue, "Partner", 1.8f),
                new(GuideRole.Follow, new(-70.5f, 3f), Green, "Call your partner", 2.4f),
                new(GuideRole.Objective, ForestPlan.HomeNest, Blue, "Home", 2.2f),
                new(GuideRole.Effect, HomeDoor, Blue, string.Empty),
            ],
            Food = [new(FoodKind.Acorn, new(-40f, -10f)), new(FoodKind.Mushroom, new(-60f, -20f))],
            Route = [new(-28f, -20f), new(-56f, -18f), new(-70.5f, 3f), new(-56f, -18f), new(-42f, -34f), ForestPlan.HomeNest],
        },

        // 5: four cobras among the tumbled stones west of the pasture.
        new()
        {
            Index = 5,
            Start = new(5f, 36f),
            StartYaw = 300f,
            Enemies =
            [
                new(Foe.Cobra, new(-14f, 57.5f), 90f, 45f, 8f, 2f, 2f, "cow1", Gold, "Cobra"),
                new(Foe.Cobra, new(-22f, 63.5f), 200f, 45f, 8f, 2f, 2f, "cow2", Gold, "Cobra"),
                new(Foe.Cobra, new(-30f, 62f), 150f, 45f, 8f, 2f, 2f, "cow3", Gold, "Cobra"),
                new(Foe.Cobra, new(-20f, 72.5f), 20f, 45f, 8f, 2f, 2f, "cow4", Gold, "Cobra"),
            ],
            Food = [new(FoodKind.Berries, new(-4f, 44f)), new(FoodKind.Apple, new(-10f, 50f)), new(FoodKind.Acorn, new(-26f, 52f))],
            Route = [new(-4f, 44f), new(-14f, 57.5f), new(-22f, 63.5f), new(-30f, 62f), new(-20f, 72.5f)],
        },

        // 6: a white tiger and a red tiger in the savanna, one glade apart.
        new()
        {
            Index = 6,
            Start = new(16f, -7f),
            StartYaw = 110f,
            Enemies =
            [
                new(Foe.WhiteTiger, new(62f, -30f), 250f, 160f, 8f, 2f, 3.6f, "scorpion_1", Snow, "White tiger"),
                new(Foe.RedTiger, new(73f, -56f), 330f, 160f, 8f, 2f, 3.6f, "scorpion_2", Red, "Red tiger"),
            ],
            Food = [new(FoodKind.Banana, new(30f, -10f)), new(FoodKind.Apple, new(50f, -20f)), new(FoodKind.Banana, new(66f, -44f))],
            Route = [new(34f, -6f), new(48f, -14f), new(62f, -30f), new(68f, -44f), new(73f, -56f)],
        },

        // 7: cats prowl round the cottage and one lies in wait by the stream; take the partner over the log bridge to the new home (green arrow).
        new()
        {
            Index = 7,
            Start = new(37.5f, -55.2f),
            StartYaw = 0f,
            Partner = new(new(39.5f, -56f), 20f, 100f, 100f, 4f, 8f, "partner_lvl8"),
            Enemies =
            [
                new(Foe.Cat, new(27.5f, -64f), 60f, 40f, 7f, 1f, 3.4f),
                new(Foe.Cat, new(48.5f, -65f), 300f, 40f, 7f, 1f, 3.4f),
                new(Foe.Cat, new(37f, -73f), 0f, 40f, 7f, 1f, 3.4f),
                new(Foe.Cat, new(49f, 8f), 220f, 40f, 7f, 1f, 3.4f),
            ],
            Goals = new Dictionary<string, Vector2> { ["last_point_lvl8"] = ForestPlan.NewHome },
            Guides = [new(GuideRole.Goal, ForestPlan.NewHome, Green, "New home", 2.2f)],
            Route = [new(34f, -44f), new(34f, -6f), new(46f, 2f), ForestPlan.LogBridge, new(58f, 26f), new(61f, 42f), ForestPlan.NewHome],
        },

        // 8: the giraffe drinks by the pond's outflow; two tigers doze not far off.
        new()
        {
            Index = 8,
            Start = new(12f, -12f),
            StartYaw = 315f,
            Enemies =
            [
                new(Foe.Giraffe, new(-36.5f, 31.5f), 100f, 260f, 8f, 2f, 3f, "Corodile", Gold, "Giraffe"),
                new(Foe.WhiteTiger, new(-60f, 24f), 80f, 250f, 8f, 2f, 3.6f),
                new(Foe.RedTiger, new(-27f, 48f), 200f, 250f, 8f, 2f, 3.6f),
            ],
            Food = [new(FoodKind.Banana, new(-14f, 12f)), new(FoodKind.Apple, new(-24f, 24f))],
            Route = [ForestPlan.Meadow, new(-12f, 10f), new(-26f, 20f), new(-36.5f, 31.5f)],
        },

        // 9: a tiger, a wild cat and a crocodile along the stream, each under a blue arrow; the tiger is nearest.
        new()
        {
            Index = 9,
            Start = new(0f, 4f),
            // Towards the tiger: the north trail's bridge lay dead ahead, and a held forward walked past its end into the stream.
            StartYaw = 59f,
            Enemies =
            [
                new(Foe.RedTiger, new(15f, 13f), 220f, 120f, 8f, 2f, 3.6f, "enemy_1", Blue, "Tiger"),
                new(Foe.Cat, new(-17f, 21f), 120f, 45f, 8f, 2f, 3.4f, "enemy_2", Blue, "Cat"),
                new(Foe.Crocodile, new(33f, 30.5f), 200f, 90f, 8f, 2f, 2.4f, "enemy_3", Blue, "Crocodile"),
            ],
            Food = [new(FoodKind.Apple, new(6f, -6f)), new(FoodKind.Banana, new(-8f, 4f)), new(FoodKind.Acorn, new(22f, 6f))],
            Route = [new(15f, 13f), new(33f, 30.5f), new(-17f, 21f)],
        },
    ];
}
