/*
 * Checks the movement rules of Spider by calling walk, run and turn directly on a resting body,
 * then reading its velocity, pose and flags. These calls act at once, so many checks need no world
 * step in between; the tests of animation flags and water do step, because those rules run per
 * frame. Each test starts from Resting, which disables the controller so that nothing else steers.
 * Where an exact step is expected, walkDrag is set to 0 so that no earlier velocity is mixed in.
 */
using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game.Tests.Locomotion;

/// <summary>The damped step of <see cref="Spider.walk"/>, its flags, and the per-frame animation rules.</summary>
public class StepRuleTests
{
    /// <summary>A body resting on flat ground, facing +Z, with no controller steering it.</summary>
    private static ClimbWorld Resting()
    {
        var w = new ClimbWorld();
        w.Squirrel.Controller.Enabled = false;
        w.Step(30);
        return w;
    }

    /// <summary>
    /// Zero degrees is +Z, the way the resting body faces, and 180 is straight behind it.
    /// </summary>
    private static Vector3 Heading(float degrees) => Vector3.Transform(Vector3.UnitZ, MathX.AngleAxis(degrees, Vector3.UnitY));

    /// <summary>
    /// The share is the squared cosine of the angle off the facing: at 60 degrees the cosine is
    /// 0.5, so 0.25 of the full step remains. From 90 degrees on it is held at 0, since squaring a
    /// negative cosine would otherwise give a backward request a step.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(60f, 0.25f)]
    [InlineData(90f, 0f)]
    [InlineData(135f, 0f)]
    [InlineData(180f, 0f)]
    public void The_step_shrinks_with_the_square_of_the_facing_and_vanishes_at_90_degrees_or_more(float offFacing, float share)
    {
        var w = Resting();
        w.Spider.walkDrag = 0f;
        // A first small step leaves a velocity behind, so the zero results below show that the
        // second call replaced it.
        w.Spider.walk(Heading(5f) * 0.1f);
        Assert.NotEqual(Vector3.Zero, w.Spider.getCurrentVelocityPerFixedFrame());

        var before = w.Position;
        w.Spider.walk(Heading(offFacing) * 3f);

        // The request's length of 3 is absent here: only its direction and walkSpeed set the step.
        var step = w.Spider.walkSpeed * 0.0004f * share;
        Assert.Equal(step, w.Spider.getCurrentVelocityPerFixedFrame().Length(), 5);
        Assert.Equal(step, Vector3.Distance(before, w.Position), 5);
    }

    /// <summary>
    /// A request straight behind adds a step of zero, so what remains is the drag's share of the
    /// last velocity: 0.99 of it, still pointing forwards.
    /// </summary>
    [Fact]
    public void With_drag_near_one_a_zero_step_coasts_on_the_last_velocity()
    {
        var w = Resting();
        w.Spider.walkDrag = 0f;
        w.Spider.walk(Vector3.UnitZ);
        var v = w.Spider.getCurrentVelocityPerFixedFrame();

        w.Spider.walkDrag = 0.99f;
        var before = w.Position;
        w.Spider.walk(-Vector3.UnitZ);
        Assert.Equal(v.Length() * 0.99f, w.Spider.getCurrentVelocityPerFixedFrame().Length(), 5);
        Assert.True(w.Position.Z > before.Z, "a backward request stopped a coasting body at once");
    }

    [Fact]
    public void A_huge_speed_never_steps_further_than_the_cap_and_running_obeys_it_too()
    {
        var w = Resting();
        // The cap depends on the probe length and collider radius, not on the speed. Even
        // float.MaxValue * 0.0004 is about 1.4e35, whose square overflows a float, yet the result
        // must be this finite length.
        var cap = 0.99f * w.Spider.downRaySize * w.Spider.getColliderRadius();
        w.Spider.walkDrag = 0f;
        w.Spider.walkSpeed = 1e9f;
        w.Spider.runSpeed = float.MaxValue;

        w.Spider.walk(Vector3.UnitZ);
        Assert.Equal(cap, w.Spider.getCurrentVelocityPerFixedFrame().Length(), 5);
        w.Spider.run(Vector3.UnitZ * 50f);
        Assert.Equal(cap, w.Spider.getCurrentVelocityPerFixedFrame().Length(), 5);
    }

    /// <summary>
    /// float.Epsilon is the smallest positive float, and its square underflows to zero, so it must
    /// be treated like no input.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(float.Epsilon)]
    public void An_input_shorter_than_epsilon_changes_nothing(float length)
    {
        var w = Resting();
        w.Spider.walkDrag = 0.5f;
        w.Spider.walk(Vector3.UnitZ);
        // Cleared by hand so that a call which wrongly went ahead would show by setting it again.
        // The velocity would show it too, as a drag of 0.5 would alter it.
        w.Spider.Walk = false;
        var position = w.Position;
        var velocity = w.Spider.getCurrentVelocityPerFixedFrame();
        var flags = (w.Spider.GetParam("walk"), w.Spider.GetParam("run"));

        w.Spider.walk(Vector3.UnitX * length);
        w.Spider.run(Vector3.UnitX * length);

        Assert.Equal(position, w.Position);
        Assert.Equal(velocity, w.Spider.getCurrentVelocityPerFixedFrame());
        Assert.False(w.Spider.Walk);
        Assert.Equal(flags, (w.Spider.GetParam("walk"), w.Spider.GetParam("run")));
    }

    /// <summary>
    /// A goal along the up axis has no direction within the ground plane, so the rotation must stay
    /// exactly equal. The goal behind is 180 degrees away, far enough for a single call to be
    /// limited to turnSpeed, and the up axis must not tilt.
    /// </summary>
    [Fact]
    public void A_turn_goal_along_the_up_axis_does_nothing_and_others_turn_by_at_most_turnSpeed()
    {
        var w = Resting();
        var rotation = w.Root.Rotation;
        w.Spider.turn(Vector3.UnitY * 5f);
        Assert.Equal(rotation, w.Root.Rotation);

        w.Spider.turn(-Vector3.UnitZ);
        Assert.Equal(w.Spider.turnSpeed, MathX.Angle(rotation, w.Root.Rotation), 2);
        Assert.True(MathX.Angle(Vector3.UnitY, w.Up) < 1e-3f);
    }

    [Fact]
    public void Walk_and_run_set_their_flags_and_a_frame_without_motion_clears_them_and_flags_idle()
    {
        var w = Resting();
        w.Spider.walk(Vector3.UnitZ);
        Assert.True(w.Spider.Walk);
        Assert.True(w.Spider.GetParam("walk"));
        Assert.False(w.Spider.GetParam("run"));

        // Cleared first to show that run leaves the Walk property alone while it switches both
        // animation parameters.
        w.Spider.Walk = false;
        w.Spider.run(Vector3.UnitZ);
        Assert.False(w.Spider.Walk);
        Assert.True(w.Spider.GetParam("run"));
        Assert.False(w.Spider.GetParam("walk"));

        // The moves above changed the pose: this frame reads as motion.
        w.Step();
        Assert.True(w.Spider.getIsMoving());

        // Asked to walk, but nothing moved since the last frame.
        w.Step(60);
        // Set without calling walk, so the flag asks for motion while the pose stays still. The
        // pose decides: Idle comes on and both movement parameters go off.
        w.Spider.Walk = true;
        w.Spider.Idle = false;
        w.Step();
        Assert.False(w.Spider.getIsMoving());
        Assert.True(w.Spider.Idle);
        Assert.False(w.Spider.GetParam("walk"));
        Assert.False(w.Spider.GetParam("run"));
        w.Step();
        Assert.True(w.Spider.GetParam("idle"));
    }

    /// <summary>
    /// The match is exact: the neighbouring floats just above and below 0.1f leave the body
    /// running.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    [InlineData(-1f, false)]
    public void Exactly_a_tenth_of_water_forces_a_walk(float ulps, bool walks)
    {
        var w = Resting();
        var fill = ulps switch
        {
            > 0 => MathF.BitIncrement(0.1f),
            < 0 => MathF.BitDecrement(0.1f),
            _ => 0.1f,
        };
        w.Squirrel.Player.waterbar.FillAmount = fill;
        w.Spider.Walk = false;
        w.Spider.Run = true;

        w.Step();

        Assert.Equal(walks, w.Spider.Walk);
        Assert.Equal(!walks, w.Spider.Run);
    }
}
