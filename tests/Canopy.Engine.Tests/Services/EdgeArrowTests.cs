using System.Numerics;
using Canopy.Engine.Services;

namespace Canopy.Engine.Tests.Services;

/// <summary>The edge arrow of a guide object out of view: shortest way round, steady behind the camera.</summary>
public class EdgeArrowTests
{
    // A 60° vertical field of view on a 16:9 screen.
    private static readonly float TanY = MathF.Tan(MathF.PI / 6f);
    private static readonly float TanX = TanY * 16f / 9f;

    /// <summary>A point 10 m away on the camera's level, <paramref name="yaw"/> degrees right of straight ahead.</summary>
    private static Vector3 At(float yaw, float up = 0f)
    {
        var a = yaw * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * 10f, up, MathF.Cos(a) * 10f);
    }

    [Theory]
    [InlineData(70f, 2f)]
    [InlineData(-80f, -3f)]
    [InlineData(10f, 12f)]
    public void In_front_it_points_where_the_object_projects(float yaw, float up)
    {
        var side = 0;
        var p = At(yaw, up);
        var projected = Vector2.Normalize(new Vector2(p.X / p.Z / TanX, -p.Y / p.Z / TanY));
        var d = EdgeArrow.Direction(p, TanX, TanY, ref side);
        Assert.True(Vector2.Distance(projected, d) < 1e-4f, $"{d} vs {projected}");
    }

    [Theory]
    [InlineData(120f, 1)]
    [InlineData(-120f, -1)]
    [InlineData(160f, 1)]
    [InlineData(-160f, -1)]
    public void Behind_it_points_the_shortest_way_round_and_mostly_sideways(float yaw, int expected)
    {
        var side = 0;
        var d = EdgeArrow.Direction(At(yaw, -1.5f), TanX, TanY, ref side);
        Assert.Equal(expected, MathF.Sign(d.X));
        Assert.True(MathF.Abs(d.X) > 0.9f, $"{d}");
    }

    [Fact]
    public void Crossing_the_cameras_side_plane_turns_the_arrow_only_a_little()
    {
        var side = 0;
        var before = EdgeArrow.Direction(At(89.9f, 1f), TanX, TanY, ref side);
        var after = EdgeArrow.Direction(At(90.1f, 1f), TanX, TanY, ref side);
        Assert.True(Vector2.Distance(before, after) < 0.01f, $"{before} then {after}");
    }

    [Fact]
    public void A_sway_about_straight_behind_keeps_the_side_and_a_clear_move_past_it_changes_it()
    {
        var side = 0;
        EdgeArrow.Direction(At(170f, -1f), TanX, TanY, ref side);
        Assert.Equal(1, side);

        // Swaying ±10° about straight behind, the arrow stays on the right.
        for (var yaw = 170f; yaw <= 190f; yaw += 0.5f)
        {
            var d = EdgeArrow.Direction(At(yaw, -1f), TanX, TanY, ref side);
            Assert.True(d.X > 0.9f, $"yaw {yaw}: {d}");
        }

        // Well past it on the left (the shortest way is now clearly the other side).
        var left = EdgeArrow.Direction(At(200f, -1f), TanX, TanY, ref side);
        Assert.True(left.X < -0.9f, $"{left}");
        Assert.Equal(-1, side);
    }
}
