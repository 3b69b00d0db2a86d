/*
 * Checks the baked navigation data directly through NavigationWorld: CalculatePath for routes,
 * SamplePosition for the nearest walkable point, and Bake for repeatable results. Each test
 * describes a small BoxWorld, lets NavFixture bake it, and compares the answers with values worked
 * out from the geometry and the shared bake settings. The limits that matter are the 0.5 cell
 * size, 0.4 agent radius, 0.4 step height and 40° slope. The fixture's agent is used only in the
 * test without a bake.
 */
using System.Numerics;
using Canopy.Engine.Navigation;

namespace Canopy.Engine.Tests.Navigation;

public sealed class NavigationQueryTests
{
    [Fact]
    public void Path_goes_round_a_wall_in_straight_walkable_runs()
    {
        var f = new NavFixture(NavFixture.Wall(), Vector3.Zero);
        var path = new NavPath();

        Assert.True(f.Nav.CalculatePath(new Vector3(-4f, 0f, 1f), new Vector3(4f, 0f, 1f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The path's ends are the queried points themselves. Cell centres lie at odd quarters such
        // as −3.75, so snapping to centres would fail here.
        Assert.Equal(new Vector3(-4f, 0f, 1f), path[0]);
        Assert.Equal(new Vector3(4f, 0f, 1f), path[path.CornerCount - 1]);

        // Straightened: a few corners past the wall's end, not one per cell.
        Assert.InRange(path.CornerCount, 3, 6);
        // Some corner must lie beyond an end of the wall, which shows the route goes round it.
        Assert.Contains(path.Corners.ToArray(), c => MathF.Abs(c.Z) > 6f);
        for (var i = 1; i < path.CornerCount; i++)
        {
            Assert.False(SegmentCrossesWall(path[i - 1], path[i]), $"segment {i} crosses the wall");
        }

        // Round the nearer end (z = +6), within a cell or so of the shortest way round it.
        var shortest = Vector3.Distance(path[0], new Vector3(0f, 0f, 6.4f)) + Vector3.Distance(new Vector3(0f, 0f, 6.4f), path[path.CornerCount - 1]);
        // The point z = 6.4 is the wall's end plus the agent radius, giving about 13.44 for both
        // legs. It is a lower bound, because a real route must also clear the wall's thickness.
        Assert.InRange(path.Length, shortest, shortest + 1.5f);
    }

    [Fact]
    public void Enclosed_goal_has_no_path_and_path_is_cleared()
    {
        var world = new BoxWorld()
            .Box(new Vector3(3f, 0f, 3f), new Vector3(8f, 2f, 3.5f))
            .Box(new Vector3(3f, 0f, 7.5f), new Vector3(8f, 2f, 8f))
            .Box(new Vector3(3f, 0f, 3f), new Vector3(3.5f, 2f, 8f))
            .Box(new Vector3(7.5f, 0f, 3f), new Vector3(8f, 2f, 8f));
        var f = new NavFixture(world, Vector3.Zero);
        var path = new NavPath();
        // Fills the path first, so the failed query below has to clear old corners and status.
        Assert.True(f.Nav.CalculatePath(Vector3.Zero, new Vector3(-5f, 0f, 5f), path));

        Assert.False(f.Nav.CalculatePath(Vector3.Zero, new Vector3(5.5f, 0f, 5.5f), path));

        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        Assert.True(f.Nav.SamplePosition(new Vector3(5.5f, 0f, 5.5f), out var inside, 0.1f, NavAreas.All), "the enclosure's floor is walkable, just cut off");
        Assert.Equal(0f, inside.Distance, 3);
    }

    [Theory]
    [InlineData(5f, 1.5f, 2f, true, 5f, 0f, 2f)] // above the floor: straight down
    [InlineData(5f, 2.1f, 2f, false, 0f, 0f, 0f)] // too high for the radius
    [InlineData(0f, 0f, 2f, true, 0.75f, 0f, 2f)] // inside the wall: pushed out to the first cell that keeps the agent radius clear
    [InlineData(0f, 0f, 2f, false, 0f, 0f, 0f, 0.7f)] // ... but not with a radius smaller than that gap
    [InlineData(30f, 0f, 0f, false, 0f, 0f, 0f, 10f)] // beyond the baked bounds by more than the radius
    [InlineData(13.5f, 0f, 0f, true, 11.75f, 0f, 0f)] // beyond them, but within the radius of the edge cell's centre
    public void SamplePosition_finds_the_nearest_walkable_point_within_the_radius(
        float x, float y, float z, bool found, float ex, float ey, float ez, float radius = 2f)
    {
        // Cells are centred at 0.25, 0.75 and so on, while the wall blocks everything nearer than
        // 0.25 + 0.4 = 0.65 to its middle. From x = 0 the first free centre is therefore 0.75,
        // which a radius of 2 reaches and 0.7 does not. From x = 13.5 the edge cell's centre at
        // 11.75 is 1.75 away.
        var f = new NavFixture(NavFixture.Wall(), Vector3.Zero);

        var hit = f.Nav.SamplePosition(new Vector3(x, y, z), out var h, radius, NavAreas.All);

        Assert.Equal(found, hit);
        Assert.Equal(found, h.Hit);
        if (found)
        {
            Assert.Equal(ex, h.Position.X, 1);
            Assert.Equal(ey, h.Position.Y, 3);
            Assert.Equal(ez, h.Position.Z, 3);
            // Distance runs from the point asked for, height included, not just across the ground.
            Assert.Equal(Vector3.Distance(new Vector3(x, y, z), h.Position), h.Distance, 4);
            Assert.True(h.Distance <= radius);
            Assert.Equal(Vector3.UnitY, h.Normal);
        }
        else
        {
            // A miss leaves an infinite position, so it can't be mistaken for a point at the
            // origin.
            Assert.True(float.IsPositiveInfinity(h.Position.X));
        }
    }

    [Theory]
    [InlineData(NavAreas.WalkableMask, true, 3f)] // the ordinary ground, nearest to the point, ends at x = 3
    [InlineData(1 << 3, true, 5f)] // the marked area itself
    [InlineData(1 << 4, false, 0f)] // no cell has that area
    public void SamplePosition_honours_the_area_mask(int mask, bool found, float expectedX)
    {
        // Marks everything from x = 3 eastward as area 3, which the mask selects as 1 << 3.
        var settings = NavFixture.Settings with { Areas = [new NavAreaVolume(new Vector3(3f, -1f, -12f), new Vector3(12f, 1f, 12f), 3)] };
        var f = new NavFixture(new BoxWorld(), Vector3.Zero, settings);

        // The point lies 2 units inside the marked area, and the radius of 4 also reaches ordinary
        // ground, so the mask alone decides the answer.
        var hit = f.Nav.SamplePosition(new Vector3(5f, 0f, 0f), out var h, 4f, mask);

        Assert.Equal(found, hit);
        if (found)
        {
            Assert.Equal(expectedX, h.Position.X, 1);
            // The hit carries the mask bit of the area it found, not an area index.
            Assert.Equal(mask, h.Mask);
        }
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.39f, true)]
    [InlineData(0.6f, false)]
    [InlineData(1f, false)]
    public void A_ledge_is_climbed_only_up_to_the_step_height(float ledge, bool reachable)
    {
        // The limit is 0.4, so 0.39 tests just below it. The sides are vertical, leaving a step up
        // as the only way onto the top.
        var world = new BoxWorld().Box(new Vector3(2f, 0f, -3f), new Vector3(8f, ledge, 3f));
        var f = new NavFixture(world, Vector3.Zero);
        var path = new NavPath();

        Assert.Equal(reachable, f.Nav.CalculatePath(new Vector3(-4f, 0f, 0f), new Vector3(5f, ledge, 0f), path));
        // Shows that a failed path comes from the climb, not from a missing surface on top.
        Assert.True(f.Nav.SamplePosition(new Vector3(5f, ledge, 0f), out var top, 0.1f, NavAreas.All), "the top is walkable either way");
        Assert.Equal(ledge, top.Position.Y, 3);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(35f, true)]
    [InlineData(50f, false)]
    public void A_ramp_is_walkable_only_up_to_the_slope_limit(float degrees, bool reachable)
    {
        // The ramp climbs from x = 0 to a platform 2 units up; nothing else leads there.
        var run = 2f / MathF.Tan(degrees * MathF.PI / 180f);
        // The ramp ends exactly where the platform starts. At 20° the run is about 5.49, so the
        // platform ends near x = 11.49, still inside the baked bounds of 12.
        var world = new BoxWorld()
            .AddRamp(0f, run, -2f, 2f, degrees)
            .Box(new Vector3(run, 0f, -4f), new Vector3(run + 6f, 2f, 4f));
        var f = new NavFixture(world, Vector3.Zero);
        var path = new NavPath();

        Assert.Equal(reachable, f.Nav.CalculatePath(new Vector3(-4f, 0f, 0f), new Vector3(run + 3f, 2f, 0f), path));
    }

    [Fact]
    public void Stacked_surfaces_are_kept_apart_under_a_deck()
    {
        // A deck 3 units up: the floor beneath stays walkable and a path runs straight under it.
        var world = new BoxWorld().Box(new Vector3(-3f, 3f, -3f), new Vector3(3f, 3.2f, 3f));
        // The 3 units beneath the deck exceed the agent height of 1.6, so the floor there keeps
        // enough headroom.
        var f = new NavFixture(world, Vector3.Zero);

        // Each radius of 1 reaches only one of the two surfaces, so the results show that both are
        // stored in the same column.
        Assert.True(f.Nav.SamplePosition(new Vector3(0f, 3.5f, 0f), out var onDeck, 1f, NavAreas.All));
        Assert.Equal(3.2f, onDeck.Position.Y, 3);
        Assert.True(f.Nav.SamplePosition(new Vector3(0f, 0.5f, 0f), out var under, 1f, NavAreas.All));
        Assert.Equal(0f, under.Position.Y, 3);

        var path = new NavPath();
        Assert.True(f.Nav.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), path));
        // Start and goal only: the deck overhead adds no detour.
        Assert.Equal(2, path.CornerCount);
        Assert.False(f.Nav.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(0f, 3.2f, 0f), path), "the deck has no way up");
    }

    [Fact]
    public void Parallel_bake_matches_the_serial_one()
    {
        // Combines a wall, an overhead deck, a climbable 0.3 ledge and a ramp, so the two bakes
        // are compared on blocked, stacked and sloped cells.
        var world = NavFixture.Wall()
            .Box(new Vector3(-3f, 3f, -3f), new Vector3(3f, 3.2f, 3f))
            .Box(new Vector3(2f, 0f, -9f), new Vector3(8f, 0.3f, -7f))
            .AddRamp(-9f, -6f, 7f, 10f, 25f);
        var f = new NavFixture(world, Vector3.Zero);
        var serial = f.Nav.Bake(NavFixture.Settings, world);
        var serialPath = new NavPath();
        f.Nav.CalculatePath(new Vector3(-8f, 0f, -8f), new Vector3(8f, 0f, 8f), serialPath);

        // Only this flag changes; the shapes and settings stay the same, so any difference comes
        // from the way the bake runs.
        world.Parallel = true;
        var parallel = f.Nav.Bake(NavFixture.Settings, world);
        var parallelPath = new NavPath();
        f.Nav.CalculatePath(new Vector3(-8f, 0f, -8f), new Vector3(8f, 0f, 8f), parallelPath);

        // Timing varies between runs, so it is zeroed in both results before they are compared.
        Assert.Equal(serial with { Milliseconds = 0 }, parallel with { Milliseconds = 0 });
        // The grid has 48 × 48 = 2304 columns; this bound stops two nearly empty bakes from
        // passing as equal.
        Assert.True(serial.WalkableCells > 2000);
        Assert.Equal(serialPath.Corners.ToArray(), parallelPath.Corners.ToArray());
    }

    [Fact]
    public void Without_a_bake_queries_fail_quietly()
    {
        // A null world makes the fixture skip the bake, leaving the scene's navigation empty.
        var f = new NavFixture(null, Vector3.Zero);
        var path = new NavPath();

        Assert.False(f.Nav.IsBaked);
        Assert.False(f.Nav.SamplePosition(Vector3.Zero, out var hit, 10f, NavAreas.All));
        Assert.False(hit.Hit);
        Assert.False(f.Nav.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.False(f.Agent.SetDestination(new Vector3(3f, 0f, 0f)));
        f.Host.Step(10);
        Assert.Equal(Vector3.Zero, f.Position);
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }

    /// <summary>
    /// Tests up to 500 steps along the segment, ignoring height. For a segment 10 units long the
    /// samples are 0.02 apart, fine against a wall 0.5 thick. Points on the wall's edge count as
    /// crossing.
    /// </summary>
    private static bool SegmentCrossesWall(Vector3 a, Vector3 b)
    {
        // The wall's footprint: x in [−0.25, 0.25], z in [−6, 6]; sample the segment densely.
        for (var t = 0f; t <= 1f; t += 0.002f)
        {
            var p = Vector3.Lerp(a, b, t);
            if (MathF.Abs(p.X) <= 0.25f && MathF.Abs(p.Z) <= 6f)
            {
                return true;
            }
        }

        return false;
    }
}
