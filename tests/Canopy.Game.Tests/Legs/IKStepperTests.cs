/*
 * Checks a single leg's stepping: when it asks for a step, when it may take one, how the foot
 * swings and where it lands. Most tests get a rig from Manual, whose scheduler is off, and start
 * steps themselves with step; one leaves the scheduler on to see that a resting body keeps its
 * feet still. A frame lasts 0.02 s and Forward moves the body 0.02 units in it, so step durations
 * and cooldowns below can be read as frame counts. stepCheck tells whether a leg wants to step,
 * allowedToStep whether cooldown and the other legs permit it.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game.Tests.Legs;

public class IKStepperTests
{
    private static readonly Vector3 Forward = new(0, 0, 0.02f);

    /// <summary>The rig with the scheduler off, so only the test starts steps.</summary>
    private static BodyRig Manual(Action<Scene, IKStepper[]>? configure = null, bool floor = true) =>
        BodyRig.Build((s, legs, m) =>
        {
            // Switched off before the test's own setup runs, so that configure has the last word
            // on the legs.
            m.Enabled = false;
            configure?.Invoke(s, legs);
        }, floor);

    /// <summary>
    /// Steps the host until the leg has landed, and fails after 100 frames (2 s) rather than
    /// looping without end.
    /// </summary>
    private static void FinishStep(BodyRig rig, IKStepper leg)
    {
        Assert.True(rig.Host.StepUntil(() => !leg.getIsStepping(), 100), "the step never ended");
    }

    [Fact]
    public void A_dragged_foot_asks_to_step_and_lands_ahead_on_the_floor_its_casts_find()
    {
        var rig = Manual();
        var leg = rig.Legs[1];
        rig.Step();
        Assert.False(leg.stepCheck());

        // Drags the body 0.02 units at a time, 0.8 at most, and stops in the first frame in which
        // the leg asks. The loop may also end by its count, which is why the request is asserted
        // again after it.
        for (var i = 0; i < 40 && !leg.stepCheck(); i++)
        {
            rig.Walk(Forward, 1);
        }

        Assert.True(leg.stepCheck());
        leg.step(0.1f);
        Assert.True(leg.getIsStepping());
        FinishStep(rig, leg);
        // One more frame after the landing, before the end effector is measured against the final
        // target.
        rig.Step();

        var target = leg.getIKChain().getTarget();
        Assert.True(target.grounded);
        Assert.Equal(BodyRig.FloorTop, target.position.Y, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, target.normal) < 1e-4f);
        Assert.Equal("Prediction Out", leg.getLastHitRay());

        // Overshot past the default position, in the direction the body walks.
        Assert.True(target.position.Z > leg.getDefaultPosition().Z + 0.05f, $"landed at {target.position}, default {leg.getDefaultPosition()}");
        Assert.True(Vector3.Distance(target.position, leg.getIKChain().getEndEffector().Transform.Position) <= leg.getIKChain().getTolerance(), $"err {leg.getIKChain().getError()} target {target.position} hip {leg.getIKChain().getRootJoint().getRotationPoint()} angles {string.Join(",", leg.getIKChain().joints.Select(j => j.getCurrentAngle()))}");
        Assert.False(leg.stepCheck());
    }

    [Theory]
    [InlineData("planted", false)]
    [InlineData("under the root", true)]
    [InlineData("in the air", true)]
    [InlineData("out of reach", true)]
    [InlineData("stepping", false)]
    [InlineData("still a while", true)]
    [InlineData("still too long", false)]
    public void A_leg_asks_to_step_when_its_foot_is_lost_and_never_while_stepping_or_long_still(string situation, bool expected)
    {
        var rig = Manual((_, legs) =>
        {
            if (situation == "under the root")
            {
                // Reachable by any measure, so only the closeness to the root counts.
                legs[1].getIKChain().tolerance = 1e6f;
            }
        });
        var leg = rig.Legs[1];
        var chain = leg.getIKChain();
        var hip = chain.getRootJoint().getRotationPoint();
        rig.Step();

        // The "planted" situation has no case here: its foot keeps the target it got in the first
        // frame and serves as the control.
        switch (situation)
        {
            case "under the root":
                // About 0.07 units from the hip, and grounded, so neither distance nor a missing
                // surface can explain the request.
                chain.setTarget(new TargetInfo(hip + new Vector3(0.05f, -0.05f, 0), Vector3.UnitY, true));
                break;
            case "in the air":
                // The position is the leg's own default one; the cleared grounded flag is the one
                // thing that can make the leg ask.
                chain.setTarget(leg.getDefaultTarget() with { grounded = false });
                break;
            case "out of reach":
                chain.setTarget(new TargetInfo(hip + new Vector3(3f, 0, 0), Vector3.UnitY, true));
                break;
            case "stepping":
                rig.Walk(Forward, 20);
                // A step of 1 s is still under way after the single frame below, so the refusal
                // comes from the swing and not from a foot that has just landed well.
                leg.step(1f);
                break;
            case "still a while":
            case "still too long":
                // Both cases end with the same unreachable target in the air and differ just in
                // how long the body stood: 22 frames (0.44 s) or 32 (0.64 s), counting the one
                // before and the one after. The limit for standing still lies between them.
                rig.Step(situation == "still a while" ? 20 : 30);
                chain.setTarget(new TargetInfo(hip + new Vector3(3f, 0, 0), Vector3.UnitY, false));
                break;
        }

        rig.Step();
        Assert.Equal(expected, leg.stepCheck());
    }

    [Fact]
    public void A_body_standing_still_stops_its_legs_stepping_until_it_moves_again()
    {
        var rig = BodyRig.Build((_, legs, _) =>
        {
            foreach (var leg in legs)
            {
                leg.printDebugLogs = true;
            }
        });
        // Stands for 0.6 s first, so that the legs already count as long still when their targets
        // are moved away; otherwise the scheduler could start a step at once.
        rig.Step(30);
        foreach (var leg in rig.Legs)
        {
            var hip = leg.getIKChain().getRootJoint().getRotationPoint();
            leg.getIKChain().setTarget(new TargetInfo(hip + new Vector3(0, 0, 3f), Vector3.UnitY, true));
        }

        rig.Step(40);
        // The count reaches back to the start of the log, so it also rules out a step during the
        // first 30 frames.
        Assert.Equal(0, rig.CountLines("starts stepping now."));
        Assert.All(rig.Legs, l => Assert.False(l.stepCheck()));

        rig.Walk(Forward, 30);
        Assert.True(rig.CountLines("starts stepping now.") > 0);
    }

    [Fact]
    public void A_step_no_longer_than_a_frame_puts_the_foot_on_its_new_target_at_once()
    {
        var rig = Manual();
        var leg = rig.Legs[0];
        rig.Walk(Forward, 20);

        // The duration equals one frame, so the step has to finish inside this call; no frame is
        // run before the checks.
        leg.step(0.02f);

        Assert.False(leg.getIsStepping());
        var target = leg.getIKChain().getTarget();
        Assert.True(target.grounded);
        Assert.Equal(BodyRig.FloorTop, target.position.Y, 3);

        // The step counts as just ended: the cooldown holds the next one back.
        Assert.False(leg.allowedToStep());
    }

    [Fact]
    public void A_swing_follows_the_line_between_the_footholds_lifted_by_the_curve()
    {
        // A constant curve gives the same lift through the whole swing, so the expected height
        // needs no sampling of the curve.
        var rig = Manual((_, legs) => legs[0].stepAnimation = StepCurve.Constant(1f));
        var leg = rig.Legs[0];
        var chain = leg.getIKChain();
        rig.Walk(Forward, 20);
        var from = chain.getTarget();

        leg.step(0.1f);
        // Read before any frame runs: the call to step has already moved the target by one frame's
        // share of the swing.
        var first = chain.getTarget();
        FinishStep(rig, leg);
        // The landing point is known only after the swing, so the first target is checked
        // backwards from it. With a step of 0.1 s the share is 0.2: a foothold 0.5 units ahead
        // would put the first target 0.1 along the line and 0.1 up.
        var to = chain.getTarget();

        // The first swing target is 0.02 / 0.1 of the way, stepHeight hundredths of the scale up.
        Assert.False(first.grounded);
        var expected = Vector3.Lerp(from.position, to.position, 0.2f) + (0.1f * Vector3.UnitY);
        Assert.True(Vector3.Distance(expected, first.position) < 1e-4f, $"expected {expected}, got {first.position}");
        Assert.True(Vector3.Distance(Vector3.Lerp(from.normal, to.normal, 0.2f), first.normal) < 1e-4f);
    }

    [Fact]
    public void With_no_surface_the_foot_reaches_for_the_last_resort_and_a_step_from_air_to_air_ends_at_once()
    {
        var rig = Manual(floor: false);
        var leg = rig.Legs[2];
        var chain = leg.getIKChain();
        rig.Step();

        // This first step does swing, unlike the second one below, which starts from the
        // ungrounded target that this one leaves behind.
        leg.step(0.1f);
        Assert.True(leg.getIsStepping());
        FinishStep(rig, leg);

        var target = chain.getTarget();
        Assert.False(target.grounded);
        Assert.True(Vector3.Distance(leg.getLastResortPosition(), target.position) < 1e-4f);
        // The last resort lies 4 * 0.5 * 0.2 = 0.4 units above the default position.
        Assert.Equal(leg.getDefaultPosition().Y + (4f * 0.5f * 0.2f), target.position.Y, 4);
        Assert.True(leg.stepCheck());
        // Allowed straight after the landing: a foot without ground under it does not wait for the
        // cooldown.
        Assert.True(leg.allowedToStep());

        leg.step(0.1f);
        Assert.False(leg.getIsStepping());
        Assert.False(chain.getTarget().grounded);
    }

    [Fact]
    public void A_replacement_step_that_finds_only_air_does_not_leave_the_leg_marked_as_stepping()
    {
        var rig = Manual(floor: false);
        var leg = rig.Legs[0];
        rig.Step();
        leg.step(0.2f);
        // Two of the ten frames of a 0.2 s step, so the next call replaces a swing that is still
        // running.
        rig.Step(2);
        Assert.True(leg.getIsStepping());

        // Mid-swing the target is in the air and so is everything the search finds.
        leg.step(0.2f);

        Assert.False(leg.getIsStepping());
        Assert.True(leg.stepCheck());
    }

    [Fact]
    public void Cooldown_and_the_legs_it_waits_for_gate_a_step_but_never_the_first_or_a_foot_in_the_air()
    {
        var rig = Manual((_, legs) =>
        {
            legs[0].stepCooldown = 0.2f;
            legs[0].asyncChain = [legs[1]];
        });
        var leg = rig.Legs[0];
        rig.Step();
        // Nothing has stepped yet, so there is no cooldown to wait out.
        Assert.True(leg.allowedToStep());

        rig.Walk(Forward, 20);
        leg.step(0.02f);
        Assert.False(leg.allowedToStep());
        // Eleven frames are 0.22 s, just past the cooldown of 0.2 s that began when the one-frame
        // step ended.
        rig.Step(11);
        Assert.True(leg.allowedToStep());

        rig.Legs[1].step(1f);
        Assert.True(rig.Legs[1].getIsStepping());
        Assert.False(leg.allowedToStep());

        // Leg 1 is still in its step of 1 s, so the changed answer comes from the cleared grounded
        // flag alone.
        leg.getIKChain().setTarget(leg.getDefaultTarget() with { grounded = false });
        Assert.True(leg.allowedToStep());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_cast_starting_behind_a_wall_is_skipped(bool wall, bool expectGrounded)
    {
        var rig = Manual((s, legs) =>
        {
            legs[1].rayFrontalOriginOffset = 0.9f;
            if (wall)
            {
                // Between the body centre and every cast start of the right front leg.
                var w = s.CreateObject("wall");
                // The wall fills x from 0.24 to 0.26, y from -0.05 to 2.05 and z from -5 to 5, so
                // a line from the body centre out to a cast start has no way round it. The floor
                // is still there, yet the foot must end ungrounded.
                w.Transform.Position = new Vector3(0.25f, 1f, 0);
                w.AddComponent<BoxCollider>().Size = new Vector3(0.02f, 2.1f, 10f);
            }
        });
        var leg = rig.Legs[1];
        rig.Step();

        leg.step(0.02f);

        Assert.Equal(expectGrounded, leg.getIKChain().getTarget().grounded);
    }

    [Theory]
    [InlineData(180f, true)]
    [InlineData(105f, false)]
    public void A_frontal_cast_only_stands_the_foot_on_a_surface_facing_it(float normalToCast, bool frontal)
    {
        var rig = Manual((s, legs) =>
        {
            legs[1].stepAnimation = StepCurve.Constant(0f);
            var direction = Vector3.Normalize(new Vector3(0.62f, 0, 0.25f));
            // Turns the cast direction about the vertical to get the slab's normal. At 180° the
            // normal points straight back along the cast (dot product -1); at 105° it is nearly
            // side-on (about -0.26), which is not facing enough.
            var normal = Vector3.Transform(direction, MathX.AngleAxis(normalToCast, Vector3.UnitY));
            var w = s.CreateObject("slab");
            w.Transform.Position = new Vector3(0, 0.4f, 0) + (0.45f * direction);
            // The slab's thin side is its local X, so X is turned onto the normal to make the
            // broad face meet the cast.
            w.Transform.Rotation = MathX.FromToRotation(Vector3.UnitX, normal);
            w.AddComponent<BoxCollider>().Size = new Vector3(0.01f, 0.1f, 0.3f);
        });
        var leg = rig.Legs[1];
        rig.Step();

        leg.step(0.02f);

        Assert.Equal(frontal, leg.getLastHitRay() == "Prediction Frontal");
        // Holds in both cases: when the slab is turned down as a foothold, another cast still has
        // to find ground.
        Assert.True(leg.getIKChain().getTarget().grounded);
    }
}
