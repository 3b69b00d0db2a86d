/*
 * Checks what the level builder made of the level plans: enemies, partners, guide markers, food
 * and the object tree under each level root. Most tests compare the built objects in the fixture's
 * Levels with LevelLayout.Levels, and both are indexed from 0. The last test works on the plan and
 * map alone, walking a straight line from each start to look for water. The shared scene is only
 * read here.
 */
using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Canopy.Engine.Services;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.World;

public sealed class LevelLayoutTests(ForestFixture forest) : IClassFixture<ForestFixture>
{
    /// <summary>
    /// Tags an enemy named by a level's checks may carry. The tag is not the animal: a buffalo and
    /// a giraffe are both tagged "cat".
    /// </summary>
    private static readonly string[] Beatable = ["snake", "scorpion", "cat"];

    /// <summary>
    /// The names are compared exactly, including case and odd spelling: level 3 has "Enemy_1" but
    /// level 9 has "enemy_1". LevelPlayTests finds the enemies under the level root by the same
    /// names, so a rename must be made in the plan and here together.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "")]
    [InlineData(2, "")]
    [InlineData(3, "Enemy_1 Enemy_2")]
    [InlineData(4, "scor")]
    [InlineData(5, "cow1 cow2 cow3 cow4")]
    [InlineData(6, "scorpion_1 scorpion_2")]
    [InlineData(7, "")]
    [InlineData(8, "Corodile")]
    [InlineData(9, "enemy_1 enemy_2 enemy_3")]
    public void Each_level_holds_the_enemies_its_checks_name_and_the_player_can_beat_them(int level, string fields)
    {
        var built = forest.Levels[level];
        // Dropping empty entries turns "" into an empty list, so a level without named enemies
        // must have no keys at all.
        var expected = fields.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected.Order(), built.NamedEnemies.Keys.Order());
        foreach (var e in built.NamedEnemies.Values)
        {
            Assert.Contains(e.Tag, Beatable);
            Assert.Equal(WorldLayers.Creatures, e.Layer);
            Assert.NotNull(e.GetComponent<ClipPlayer>());
            Assert.True(e.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.False(e.GetComponent<BoxCollider>()!.IsTrigger);
            // Named enemies must be direct children of the level root, not nested in a group.
            Assert.Same(built.Root, e.Parent);
        }
    }

    [Theory]
    [InlineData(3, Foe.Buffalo, "cat")]
    [InlineData(5, Foe.Cobra, "snake")]
    [InlineData(4, Foe.Scorpion, "scorpion")]
    [InlineData(6, Foe.WhiteTiger, "cat")]
    [InlineData(8, Foe.Giraffe, "cat")]
    public void The_objective_texts_animals_are_the_ones_placed(int level, Foe kind, string tag)
    {
        var named = LevelLayout.Levels[level].Enemies.Where(e => e.DirectorField is not null).ToList();
        // This check comes first because the one after it would pass on an empty selection, when
        // no animal of that kind is placed.
        Assert.Contains(named, e => e.Kind == kind);
        Assert.All(named.Where(e => e.Kind == kind), e => Assert.Equal(tag, e.Tag));
    }

    [Fact]
    public void Partners_wait_in_the_two_partner_levels_only()
    {
        for (var level = 0; level < 10; level++)
        {
            var partner = forest.Levels[level].Partner;
            if (level is 4 or 7)
            {
                Assert.NotNull(partner);
                Assert.Equal("partner", partner.Tag);
                Assert.NotNull(partner.FindChild("Spider_Model_Group")?.GetComponent<Animator>());
            }
            else
            {
                Assert.Null(partner);
            }
        }

        // The field names count levels from 1 while the array counts from 0, so "partner_lvl5"
        // belongs to index 4 and "partner_lvl8" to index 7.
        Assert.Equal("partner_lvl5", LevelLayout.Levels[4].Partner!.DirectorField);
        Assert.Equal("partner_lvl8", LevelLayout.Levels[7].Partner!.DirectorField);
    }

    [Fact]
    public void Guide_markers_have_the_colours_the_objective_texts_name()
    {
        // Reads the colour from the marker on the guide object itself. The enemies of level 9
        // carry theirs in their hierarchy, so they are searched through their children below.
        Color Of(int level, GuideRole role) => forest.Levels[level].Guides[role].GetComponent<ObjectiveMarker>()!.Color;

        Assert.Equal(LevelLayout.Red, Of(0, GuideRole.Waypoint));
        Assert.Equal(LevelLayout.Blue, Of(2, GuideRole.Goal));
        Assert.Equal(LevelLayout.Blue, Of(4, GuideRole.Pointer));
        Assert.Equal(LevelLayout.Blue, Of(4, GuideRole.Objective));
        Assert.Equal(LevelLayout.Green, Of(7, GuideRole.Goal));
        Assert.All(forest.Levels[9].Enemies, e => Assert.Equal(LevelLayout.Blue, e.GetComponentInChildren<ObjectiveMarker>()!.Color));

        // The arrows point where the levels are won.
        Assert.True(Near(forest.Levels[0].Guides[GuideRole.Waypoint], forest.Levels[0].Goals["last_point"], 0.1f));
        Assert.True(Near(forest.Levels[7].Guides[GuideRole.Goal], forest.Levels[7].Goals["last_point_lvl8"], 0.1f));
        // The clear point only has to be within 4 units of the nest, unlike the arrows above,
        // which must sit within 0.1 of their goals.
        Assert.True(Near(forest.Levels[4].Goals["Clear_point"], forest.World.HomeNest, 4f));
        Assert.True(Near(forest.Levels[4].Guides[GuideRole.Pointer], forest.Levels[4].Partner!, 0.5f));
        // Uses the planned 2D position of the level's first guide, whose Y is the world's Z, and
        // asks that it be close enough to the shore to drink.
        Assert.True(ForestRelief.ShoreDistance(LevelLayout.Levels[2].Guides[0].Position.X, LevelLayout.Levels[2].Guides[0].Position.Y) < ForestWater.ShoreReach);
    }

    [Fact]
    public void Food_is_ready_for_the_pick_rays_and_the_volumes()
    {
        var food = forest.Levels.SelectMany(l => l.Food).ToList();
        Assert.NotEmpty(food);
        foreach (var f in food)
        {
            Assert.Equal("pick", f.Tag);
            Assert.False(f.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.False(f.GetComponent<SphereCollider>()!.IsTrigger);
            Assert.NotNull(f.GetComponentInChildren<ClipPlayer>());
            // Food stays out of the Walkable mask, so rays cast down for the ground do not take a
            // piece of food for it.
            Assert.False(Layers.Contains(WorldLayers.Walkable, f.Layer));
        }

        // Level 1 starts at 30 health and each piece eaten gives about 37: it needs two.
        Assert.True(LevelLayout.Levels[1].Food.Count(f => f.Kind == FoodKind.Banana) >= 3);
    }

    [Fact]
    public void Only_level_objects_live_under_the_level_roots()
    {
        Assert.Equal(10, forest.Levels.Length);
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal($"Level{i}", forest.Levels[i].Root.Name);
            // Level roots stand at the top of the scene, outside the forest's own root.
            Assert.Null(forest.Levels[i].Root.Parent);
            var colliders = new List<Collider>();
            forest.Levels[i].Root.GetComponentsInChildren(colliders);

            // Nothing static: the navigation grid is baked from the world outside the level roots.
            Assert.All(colliders, c => Assert.NotNull(c.Object.GetComponentInParent<Rigidbody>()));
        }
    }

    /// <summary>
    /// Measures in three dimensions, so a difference in height counts too, and a distance equal to
    /// the limit passes.
    /// </summary>
    private static bool Near(SceneObject a, SceneObject b, float within) =>
        System.Numerics.Vector3.Distance(a.Transform.Position, b.Transform.Position) <= within;

    [Fact]
    public void Holding_forward_from_each_start_leads_over_dry_ground_or_along_the_bridge()
    {
        // The camera starts behind the squirrel, so forward is the start's heading (the terrain bends it a
        // few degrees). Water counts from half a metre outside the stream's edge; the deck between its rails is dry.
        var (from, to) = forest.Map.FootBridge;
        // The bridge is flattened to a line on the ground plane, to match the 2D start positions.
        var deck = new Polyline(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
        foreach (var l in LevelLayout.Levels)
        {
            // Yaw 0 faces +Z and yaw 90 faces +X, hence sine for X and cosine for Z.
            var heading = new Vector2(MathF.Sin(l.StartYaw * MathX.Deg2Rad), MathF.Cos(l.StartYaw * MathX.Deg2Rad));
            // Looks 20 units ahead in steps of 0.25, which makes 81 samples with both ends.
            for (var d = 0f; d <= 20f; d += 0.25f)
            {
                var p = l.Start + (heading * d);
                // A Norm below 1 means the point is inside the outline of the pond or the pool.
                // These two get no half-metre margin, unlike the stream.
                var wet = ForestPlan.Stream.Distance(p, out _) < ForestPlan.StreamHalfWidth + 0.5f
                    || ForestPlan.Pond.Norm(p.X, p.Y) < 1f || ForestPlan.EastPool.Norm(p.X, p.Y) < 1f;
                // A wet sample is accepted only within 0.9 of the bridge's centre line. At 0.5
                // from that line it passes, and at 1.2 it fails.
                Assert.False(wet && deck.Distance(p, out _) > 0.9f, $"level {l.Index}: water {d:F1} m ahead of its start, at {p}");
            }
        }
    }
}
