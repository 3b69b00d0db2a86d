/*
 * Runs a NavMeshAgent in a headless scene baked from an analytic BoxWorld and checks where it
 * goes, how fast, and when it gives its path up. The tests share no state: each builds its own
 * NavFixture, which bakes before the agent is added, then sets destinations and steps the host
 * frame by frame. WalkToEnd serves as the arrival check, since it succeeds only once HasPath turns
 * false within its frame limit. Sixty steps make one second, so frame counts convert directly into
 * the expected distances and speeds.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Navigation;

namespace Canopy.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests
{
    /// <summary>
    /// Start (−4, 1) and goal mirror each other across the wall at x = 0. With z = 1 the wall's end
    /// at z = 6 is 5 units away and the one at −6 is 7, so the detour has a clear shorter side.
    /// </summary>
    private static readonly Vector3 Goal = new(4f, 0f, 1f);

    [Fact]
    public void Agent_walks_round_a_wall_to_the_goal_and_then_has_no_path()
    {
        var f = new NavFixture(NavFixture.Wall(), new Vector3(-4f, 0f, 1f));
        var trail = new List<Vector3>();

        Assert.True(f.Agent.SetDestination(Goal));
        Assert.True(f.Agent.HasPath);
        // No frame has run yet, so the path must be ready when SetDestination returns, not queued
        // for later.
        Assert.False(f.Agent.PathPending);
        Assert.True(f.WalkToEnd(trail: trail));

        Assert.Equal(Goal.X, f.Position.X, 3);
        Assert.Equal(Goal.Z, f.Position.Z, 3);
        Assert.Equal(0f, f.Agent.RemainingDistance);
        // The forbidden band is the wall's half thickness of 0.25 plus 0.3. The baked agent radius
        // is 0.4, which leaves 0.1 of tolerance before a position counts as too close.
        Assert.DoesNotContain(trail, p => MathF.Abs(p.X) < 0.25f + 0.3f && MathF.Abs(p.Z) < 6f + 0.3f);
        f.Host.Step(30);
        Assert.Equal(Vector3.Zero, f.Agent.Velocity);
    }

    [Fact]
    public void Unreachable_goal_leaves_the_agent_standing_without_a_path()
    {
        // The goal sits inside a closed pen; the agent stands beside its wall.
        var pen = new BoxWorld()
            .Box(new Vector3(2f, 0f, -3f), new Vector3(8f, 2f, -2.5f))
            .Box(new Vector3(2f, 0f, 2.5f), new Vector3(8f, 2f, 3f))
            .Box(new Vector3(2f, 0f, -3f), new Vector3(2.5f, 2f, 3f))
            .Box(new Vector3(7.5f, 0f, -3f), new Vector3(8f, 2f, 3f));
        var f = new NavFixture(pen, new Vector3(1f, 0f, 0f));
        // Gives the agent a live path, so the refused call below has something to clear.
        Assert.True(f.Agent.SetDestination(new Vector3(-3f, 0f, 0f)), "a reachable goal first");

        Assert.False(f.Agent.SetDestination(new Vector3(5f, 0f, 0f)));

        // A refused destination drops the earlier path too; the agent must not carry on to the old
        // goal.
        Assert.False(f.Agent.HasPath);
        Assert.Equal(0, f.Agent.Path.CornerCount);
        f.Host.Step(60);
        // Exact equality holds because no frame ran between the two SetDestination calls, so the
        // agent never began moving.
        Assert.Equal(new Vector3(1f, 0f, 0f), f.Position);
    }

    [Theory]
    [InlineData(0f, 4f, 5f)] // on the surface
    [InlineData(0f, 4f, 0f, 1.2f)] // held above it: snapped down within the snap radius
    [InlineData(0.5f, 4f, 0f)] // an object origin half a unit above the feet
    public void Destination_near_the_surface_is_snapped_onto_it(float baseOffset, float x, float z, float aboveGround = 0f)
    {
        // The object starts at y = baseOffset, which puts the agent's feet at y = 0 on the floor.
        var f = new NavFixture(new BoxWorld(), new Vector3(-4f, baseOffset, 0f));
        f.Agent.BaseOffset = baseOffset;

        Assert.True(f.Agent.SetDestination(new Vector3(x, aboveGround, z)));
        // Destination reports the snapped surface point, not the point asked for: a request at y =
        // 1.2 reads back as y = 0.
        Assert.Equal(new Vector3(x, 0f, z), f.Agent.Destination);
        Assert.True(f.WalkToEnd());

        // The object comes to rest at surface height plus BaseOffset, for example 0 + 0.5 in the
        // last case.
        Assert.Equal(new Vector3(x, baseOffset, z), f.Position);
    }

    [Fact]
    public void Destination_far_off_the_surface_gives_no_path()
    {
        var f = new NavFixture(new BoxWorld(), Vector3.Zero);

        Assert.False(f.Agent.SetDestination(new Vector3(3f, 10f, 0f)));
        // NaN must be refused with a plain false, not an exception or a path with NaN corners.
        Assert.False(f.Agent.SetDestination(new Vector3(float.NaN, 0f, 0f)));
        Assert.False(f.Agent.HasPath);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void Agent_stops_at_the_stopping_distance(float stoppingDistance)
    {
        var f = new NavFixture(new BoxWorld(), new Vector3(-5f, 0f, 0f));
        f.Agent.StoppingDistance = stoppingDistance;

        Assert.True(f.Agent.SetDestination(new Vector3(5f, 0f, 0f)));
        Assert.True(f.WalkToEnd());

        // Measured from the goal at x = 5: a distance of 1 ends at x = 4, and 2.5 ends at x = 2.5.
        Assert.Equal(5f - stoppingDistance, f.Position.X, 2);
        // Half a second more shows that the agent neither creeps on to the goal nor picks its path
        // up again.
        f.Host.Step(30);
        Assert.False(f.Agent.HasPath);
        Assert.Equal(5f - stoppingDistance, f.Position.X, 2);
    }

    [Fact]
    public void IsStopped_halts_the_agent_on_its_path_until_cleared()
    {
        var f = new NavFixture(new BoxWorld(), new Vector3(-5f, 0f, 0f));
        f.Agent.SetDestination(new Vector3(5f, 0f, 0f));
        // Twenty frames get the agent moving, so the halt is tested from motion and not from rest.
        f.Host.Step(20);
        var held = f.Position;

        f.Agent.IsStopped = true;
        f.Host.Step(60);

        Assert.Equal(held, f.Position);
        // Stopping keeps the path, unlike ResetPath; clearing the flag below resumes the walk
        // without a new SetDestination.
        Assert.True(f.Agent.HasPath);
        Assert.Equal(Vector3.Zero, f.Agent.Velocity);

        f.Agent.IsStopped = false;
        Assert.True(f.WalkToEnd());
        Assert.Equal(5f, f.Position.X, 3);
    }

    [Fact]
    public void ResetPath_stops_the_agent_where_it_is()
    {
        var f = new NavFixture(new BoxWorld(), new Vector3(-5f, 0f, 0f));
        f.Agent.SetDestination(new Vector3(5f, 0f, 0f));
        f.Host.Step(20);

        f.Agent.ResetPath();
        // Read after ResetPath and before the next step, so any coasting from leftover velocity
        // would show up as a difference.
        var held = f.Position;
        f.Host.Step(30);

        Assert.False(f.Agent.HasPath);
        Assert.Equal(held, f.Position);
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(4f)]
    public void Agent_moves_at_its_speed_and_turns_toward_its_heading(float speed)
    {
        var f = new NavFixture(new BoxWorld(), new Vector3(-10f, 0f, 0f));
        f.Agent.Speed = speed;
        // At 1000 units/s² either speed is reached within a single frame, so acceleration doesn't
        // distort the distance measured below.
        f.Agent.Acceleration = 1000f;
        f.Agent.AngularSpeed = 720f;
        f.Agent.SetDestination(new Vector3(10f, 0f, 0f));
        f.Host.Step(6);
        var from = f.Position.X;

        // Sixty frames are one second, so the distance covered in units equals the speed.
        f.Host.Step(60);

        Assert.Equal(speed, f.Position.X - from, 1);
        Assert.Equal(speed, f.Agent.Velocity.X, 2);
        // Local +Z is the agent's forward. The quarter turn to +X takes 90 / 720 = 0.125 s, well
        // before this check.
        var forward = Vector3.Transform(Vector3.UnitZ, f.Object.Transform.Rotation);
        Assert.Equal(1f, forward.X, 3);
    }

    [Fact]
    public void Agent_accelerates_rather_than_jumping_to_speed()
    {
        var f = new NavFixture(new BoxWorld(), new Vector3(-10f, 0f, 0f));
        f.Agent.Speed = 4f;
        // Full speed would take 4 / 2 = 2 seconds, so the half second below stays inside the
        // acceleration phase.
        f.Agent.Acceleration = 2f;
        f.Agent.SetDestination(new Vector3(10f, 0f, 0f));

        f.Host.Step(30);

        // Half a second at 2 units/s²: about 1 unit/s and a quarter unit covered.
        Assert.Equal(1f, f.Agent.Velocity.X, 1);
        // Half of 2 × 0.5² is 0.25, giving x = −9.75; the margin of 0.05 each way absorbs the
        // error of per-frame integration.
        Assert.InRange(f.Position.X, -9.8f, -9.7f);
    }

    [Fact]
    public void Agent_follows_the_surface_height_up_a_ramp()
    {
        var world = new BoxWorld()
            .AddRamp(0f, 4f, -3f, 3f, 20f)
            .Box(new Vector3(4f, 0f, -3f), new Vector3(10f, 4f * MathF.Tan(20f * MathF.PI / 180f), 3f));
        // About 1.456. The box begins where the ramp ends and has the same height, so there is no
        // step between them.
        var top = 4f * MathF.Tan(20f * MathF.PI / 180f);
        var f = new NavFixture(world, new Vector3(-3f, 0.3f, 0f));
        f.Agent.BaseOffset = 0.3f;
        var trail = new List<Vector3>();

        Assert.True(f.Agent.SetDestination(new Vector3(7f, top, 0f)));
        Assert.True(f.WalkToEnd(trail: trail));

        Assert.Equal(top + 0.3f, f.Position.Y, 3);
        var halfway = trail.First(p => p.X >= 2f);
        // The expected height uses the sampled x, because a frame rarely lands exactly on x = 2.
        // At 2 it would be about 0.728 + 0.3.
        Assert.Equal((halfway.X * MathF.Tan(20f * MathF.PI / 180f)) + 0.3f, halfway.Y, 2);
    }

    [Fact]
    public void Agent_moved_by_other_code_is_put_back_on_the_surface_and_carries_on()
    {
        var f = new NavFixture(NavFixture.Wall(), new Vector3(-4f, 0f, 1f));
        f.Agent.SetDestination(Goal);
        f.Host.Step(10);

        // Shoved into the wall and lifted: it lands beside the wall and still gets there.
        f.Object.Transform.Position = new Vector3(0f, 0.7f, -2f);
        f.Host.Step();
        // Either side of the wall is accepted; only the clearance from it matters.
        Assert.True(MathF.Abs(f.Position.X) >= 0.25f + 0.3f, $"re-projected beside the wall, at {f.Position}");
        Assert.Equal(0f, f.Position.Y, 3);
        Assert.True(f.Agent.HasPath);
        Assert.True(f.WalkToEnd());

        Assert.Equal(0f, Vector3.Distance(Goal, f.Position), 3);
    }

    [Fact]
    public void Chasing_a_moving_destination_every_frame_ends_at_its_last_position()
    {
        var f = new NavFixture(NavFixture.Wall(), new Vector3(-4f, 0f, 1f));
        // The quarry moves 0.05 units a frame, or 3 units/s, so at 5 the agent can catch up.
        f.Agent.Speed = 5f;
        var target = new Vector3(-3f, 0f, 8f);
        var trail = new List<Vector3>();
        var frames = 0;

        f.Host.StepUntil(
            () =>
            {
                // The quarry runs round the wall's end and stops on the far side.
                target = frames++ < 200 ? target + new Vector3(0.04f, 0f, -0.03f) : target;
                // Runs on every frame, even after the quarry halts, so replanning must not keep
                // the agent from arriving.
                f.Agent.SetDestination(target);
                trail.Add(f.Position);
                // The frame count guards against ending early if the agent catches the quarry
                // while it still moves. After 200 moves the target has gone from (−3, 8) to (5,
                // 2).
                return frames > 200 && !f.Agent.HasPath;
            },
            3000);

        Assert.Equal(target.X, f.Position.X, 2);
        Assert.Equal(target.Z, f.Position.Z, 2);
        Assert.DoesNotContain(trail, p => MathF.Abs(p.X) < 0.25f + 0.3f && MathF.Abs(p.Z) < 6f + 0.3f);
    }

    [Fact]
    public void A_clone_of_a_walking_agent_walks_its_own_path()
    {
        var f = new NavFixture(new BoxWorld(), new Vector3(-5f, 0f, 0f));
        f.Agent.SetDestination(new Vector3(5f, 0f, 0f));
        f.Host.Step(10);

        // The prefab is taken from an agent in mid-walk, so a path shared or copied by cloning
        // would show in the checks below.
        var copy = f.Host.Scene.Instantiate(new Prefab(f.Object), new Vector3(0f, 0f, -5f), Quaternion.Identity);
        var other = copy.GetComponent<NavMeshAgent>()!;
        Assert.NotSame(f.Agent, other);
        Assert.False(other.HasPath);
        Assert.True(other.SetDestination(new Vector3(0f, 0f, 5f)));
        Assert.True(f.Host.StepUntil(() => !f.Agent.HasPath && !other.HasPath));

        Assert.Equal(0f, Vector3.Distance(new Vector3(5f, 0f, 0f), f.Position), 3);
        Assert.Equal(0f, Vector3.Distance(new Vector3(0f, 0f, 5f), copy.Transform.Position), 3);
    }

    [Fact]
    public void Agent_off_the_surface_or_disabled_does_nothing()
    {
        var f = new NavFixture(new BoxWorld(), new Vector3(0f, 6f, 0f));

        // The goal itself is on the floor; it is the agent, 6 units up, that cannot be placed.
        Assert.False(f.Agent.SetDestination(new Vector3(3f, 0f, 0f)), "too far above the surface to place");
        Assert.False(f.Agent.IsOnNavMesh);
        f.Host.Step(10);
        Assert.Equal(new Vector3(0f, 6f, 0f), f.Position);

        // Warp snaps as well: half a unit above the floor becomes y = 0, and the agent is usable
        // again.
        Assert.True(f.Agent.Warp(new Vector3(-2f, 0.5f, 0f)));
        Assert.Equal(new Vector3(-2f, 0f, 0f), f.Position);
        f.Agent.Enabled = false;
        Assert.False(f.Agent.SetDestination(new Vector3(3f, 0f, 0f)));
        f.Host.Step(10);
        Assert.Equal(new Vector3(-2f, 0f, 0f), f.Position);
        // Refusals are reported through return values only and must not log errors.
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }
}
