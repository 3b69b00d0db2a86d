/*
 * Checks the built forest through its navigation and physics, where the map tests look only at
 * data. Path queries show that level places, treats and shores can be reached; rays show that
 * trunks, water beds, boundary walls and the cottage roof have colliders where the plan and the
 * models put them. The tests share one baked forest from the fixture and only query it, so their
 * order does not matter. Plan places are 2D and go through the fixture's Ground to get a height.
 */
using System.Numerics;
using Canopy.Engine.Navigation;
using Canopy.Engine.Physics;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.World;

public sealed class ForestSceneTests(ForestFixture forest) : IClassFixture<ForestFixture>
{
    public static TheoryData<int> LevelNumbers => [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_place_of_a_level_is_on_walkable_ground_connected_to_its_start(int level)
    {
        var plan = LevelLayout.Levels[level];
        // The start must have walkable ground within 0.6 units, since the paths below are all
        // measured from it.
        Assert.True(forest.Nav.SamplePosition(forest.Ground(plan.Start), out var start, 0.6f, NavAreas.All), $"level {level} starts off the walkable ground");
        Assert.True(start.Distance < 0.6f);

        // Gathers goals, enemies, food, route points and the partner, if the level has one, into
        // one list. A place added to the plan under a new heading has to be joined here to be
        // checked.
        var places = plan.Goals.Values
            .Concat(plan.Enemies.Select(e => e.Position))
            .Concat(plan.Food.Select(f => f.Position))
            .Concat(plan.Route)
            .Concat(plan.Partner is { } p ? [p.Position] : []);
        foreach (var place in places)
        {
            Assert.True(forest.PathLength(plan.Start, place) is not null, $"level {level}: no walkable way from the start to {place}");
        }
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Each_level_route_is_walked_well_within_its_time_limit(int level)
    {
        var plan = LevelLayout.Levels[level];
        var from = plan.Start;
        var length = 0f;
        foreach (var to in plan.Route)
        {
            // A missing path counts as infinite length, so an unreachable leg fails the range
            // check instead of making the route look shorter.
            length += forest.PathLength(from, to) ?? float.PositiveInfinity;
            from = to;
        }

        // Walking pace is 3 units a second; leave at least half the time for fights, food and looking about.
        var walk = length / 3f;
        // The lower bound of 10 seconds, or 30 units of path, also rejects an empty route, whose
        // length would be 0. With a limit of 300 seconds the walk could take at most 150, or 450
        // units.
        Assert.InRange(walk, 10f, LevelTable.TimeLimit(level) * 0.5f);
    }

    [Fact]
    public void Every_treat_lies_on_walkable_ground_that_can_be_walked_to_from_the_meadow()
    {
        var treats = forest.World.Root.FindChild("Treats")!.Transform.Children;
        // The built objects are compared with the plan by count only; the reachability loop then
        // works from the planned positions.
        Assert.Equal(ForestPlan.Treats.Length, treats.Count);
        foreach (var (_, at) in ForestPlan.Treats)
        {
            Assert.True(forest.PathLength(ForestPlan.Meadow, at) is not null, $"the treat at {at} cannot be reached");
        }
    }

    [Fact]
    public void The_drinking_volumes_reach_dry_walkable_shore_at_the_pond_the_pool_and_the_stream()
    {
        var volumes = new List<BoxesCollider>();
        forest.World.Root.FindChild("Water/DrinkingVolumes")!.GetComponentsInChildren(volumes);
        Assert.Equal(3, volumes.Count);
        Assert.All(volumes, v => Assert.True(v.IsTrigger && v.Object.Tag == "water" && v.Object.Layer == Layers.IgnoreRaycast));

        foreach (var shore in (ReadOnlySpan<Vector2>)[ForestPlan.PondShore, ForestPlan.EastPool.Centre + new Vector2(-9f, 0f), new Vector2(16f, 19f)])
        {
            // The probe point is 0.3 above the ground, and both the height check and the volume
            // test use it.
            var ground = forest.Ground(shore) + new Vector3(0f, 0.3f, 0f);
            Assert.True(ground.Y > ForestPlan.WaterLevel, $"{shore} is not dry");
            Assert.True(forest.PathLength(ForestPlan.Meadow, shore) is not null, $"{shore} cannot be walked to");
            Assert.Contains(volumes, v => Inside(v, ground));
        }
    }

    [Fact]
    public void Trunk_colliders_stand_where_the_trunks_are_drawn()
    {
        var trees = forest.Map.Trees.Where(t => !t.Far).Take(40).ToList();
        foreach (var t in trees)
        {
            var trunk = TreeModel.Trunk(t.Species, t.Variant);
            // The trunk's centre is given in the model's own space, so its sideways offset is
            // scaled and turned by the tree's yaw before the tree's position is added. Without
            // this the ray would miss the middle of an off-centre trunk.
            var axis = Vector3.Transform(new Vector3(trunk.Centre.X, 0f, trunk.Centre.Z) * t.Scale, Canopy.Engine.Core.MathX.Euler(0f, t.Yaw, 0f));
            var centre = t.Position + axis + new Vector3(0f, 1f, 0f);
            var from = centre + new Vector3(3f, 0f, 0f);
            Assert.True(forest.Physics.Raycast(from, -Vector3.UnitX, out var hit, 6f, Layers.Mask(WorldLayers.Props)), $"no trunk at {t.Position}");
            // The ray starts 3 units from the trunk's axis and heads straight for it, so it should
            // hit one radius early. A trunk of radius 0.4 at scale 1.5 has a radius of 0.6 and is
            // hit at 2.4, give or take 0.05.
            Assert.InRange(hit.Distance, 3f - (trunk.Radius * t.Scale) - 0.05f, 3f - (trunk.Radius * t.Scale) + 0.05f);
        }
    }

    [Fact]
    public void Touching_a_water_bed_is_touching_water_and_dry_ground_is_not()
    {
        var pond = new Vector3(ForestPlan.Pond.Centre.X, 10f, ForestPlan.Pond.Centre.Y);
        Assert.True(forest.Physics.Raycast(pond, -Vector3.UnitY, out var wet, 30f, WorldLayers.Walkable));
        Assert.Equal("water", wet.Object.Tag);
        // The hit must be well below the surface, which shows that the ray reached the bed and was
        // not stopped at water level.
        Assert.True(wet.Point.Y < ForestPlan.WaterLevel - 1f);

        // Off the grid's vertices: a ray exactly down a shared edge may slip between triangles.
        var meadow = new Vector3(ForestPlan.Meadow.X + 0.3f, 20f, ForestPlan.Meadow.Y + 0.4f);
        Assert.True(forest.Physics.Raycast(meadow, -Vector3.UnitY, out var dry, 40f, WorldLayers.Walkable));
        Assert.NotEqual("water", dry.Object.Tag);
        Assert.Equal(forest.Map.Ground.HeightAt(meadow.X, meadow.Z), dry.Point.Y, 0.02f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void Invisible_walls_close_the_play_area_and_no_walkable_ground_lies_beyond(float dx, float dz)
    {
        var dir = new Vector3(dx, 0f, dz);
        var from = forest.Ground(ForestPlan.Meadow) + new Vector3(0f, 30f, 0f);
        // Only the Bounds layer is in the mask, so trees and ground cannot stop the ray before the
        // wall.
        Assert.True(forest.Physics.Raycast(from, dir, out var hit, 200f, Layers.Mask(WorldLayers.Bounds)));
        // The same distance holds in four directions because the meadow lies midway between
        // opposite walls. Moving the meadow off the centre breaks this check.
        Assert.InRange(hit.Distance, ForestPlan.PlayHalf - 0.1f, ForestPlan.PlayHalf + 0.1f);

        // The point is 4 units past the wall and the search radius is 3, so the search ends 1 unit
        // outside the play area and cannot find ground within it.
        var beyond = new Vector2(dx, dz) * (ForestPlan.PlayHalf + 4f);
        Assert.False(forest.Nav.SamplePosition(forest.Ground(beyond), out _, 3f, NavAreas.All));
    }

    [Fact]
    public void The_home_and_the_cottage_have_their_food_volumes_and_the_squirrel_can_climb_the_cottage()
    {
        Assert.True(forest.World.HomeVolume.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.True(forest.World.HouseVolume.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(Vector3.Distance(forest.World.HomeVolume.Transform.Position, forest.Map.HomeNest) < 1f);

        // Rays from above land on the roof's slope, above the walls.
        var house = forest.Map.House;
        // The ray comes down 1 unit towards +Z from the house's middle, so it meets the north
        // slope, whose normal must lean the same way. It starts 10 above the house's base and is
        // 10 long, so it cannot hit anything lower than that base.
        Assert.True(forest.Physics.Raycast(house + new Vector3(0f, 10f, 1f), -Vector3.UnitY, out var roof, 10f, WorldLayers.Walkable));
        Assert.InRange(roof.Point.Y - house.Y, 2.6f, 3.8f);
        Assert.True(roof.Normal.Z > 0.3f, "the north slope faces north");
    }

    /// <summary>
    /// Tells whether a world point lies in one of the volume's boxes. The point goes into the
    /// volume's space, then into each box's own axes by undoing the box's rotation, and is compared
    /// with half the size. Edges count as inside: for a size of 4, a local X of -2 passes and 2.1
    /// does not. A volume without boxes gives false.
    /// </summary>
    private static bool Inside(BoxesCollider volume, Vector3 worldPoint)
    {
        var point = volume.Transform.InverseTransformPoint(worldPoint);
        foreach (var box in volume.Boxes)
        {
            var local = Vector3.Transform(point - box.Center, Quaternion.Conjugate(box.Rotation));
            var half = box.Size * 0.5f;
            if (MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z)
            {
                return true;
            }
        }

        return false;
    }
}
