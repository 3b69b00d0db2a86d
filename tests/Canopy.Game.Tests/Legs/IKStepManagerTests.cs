/*
 * Runs a step manager on a body rig and checks which legs it lets step, and for how long. Each
 * test sets up legs and manager in the callback of BodyRig.Build, then reads the outcome from the
 * legs, the manager's lists or its log lines. Frame counts matter, because a step takes several
 * frames and one test compares neighbouring frames.
 */
using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game.Tests.Legs;

public class IKStepManagerTests
{
    private static readonly Vector3 Forward = new(0, 0, 0.02f);

    /// <summary>
    /// Makes a leg want to step by aiming it about 3.03 units from its hip, far out of reach. The
    /// target stays marked as grounded, since a foot in the air may step even while the legs it
    /// waits for are busy.
    /// </summary>
    private static void SetFarTarget(IKStepper leg)
    {
        var hip = leg.getIKChain().getRootJoint().getRotationPoint();
        leg.getIKChain().setTarget(new TargetInfo(hip + new Vector3(0, -0.4f, 3f), Vector3.UnitY, true));
    }

    [Theory]
    [InlineData(GaitStepForcing.NoForcing)]
    [InlineData(GaitStepForcing.ForceIfOneLegSteps)]
    [InlineData(GaitStepForcing.ForceAlways)]
    public void The_alternating_gait_never_steps_both_groups_at_once(GaitStepForcing forcing)
    {
        var rig = BodyRig.Build((_, _, m) => m.gaitStepForcing = forcing);
        var a = rig.Manager.gaitGroupA;
        var b = rig.Manager.gaitGroupB;
        var stepsA = 0;
        var stepsB = 0;
        var wasA = false;
        var wasB = false;

        rig.Walk(Forward, 150, () =>
        {
            var nowA = a.Any(l => l.getIsStepping());
            var nowB = b.Any(l => l.getIsStepping());
            Assert.False(nowA && nowB, "both groups are stepping");
            // Counts the frame in which a group goes from no leg stepping to some, not its frames
            // in the air: still, stepping, stepping, still, stepping adds 2.
            stepsA += nowA && !wasA ? 1 : 0;
            stepsB += nowB && !wasB ? 1 : 0;
            (wasA, wasB) = (nowA, nowB);
        });

        // Without turns on both sides, the check inside the walk would also pass on legs that
        // stand still.
        Assert.True(stepsA >= 2 && stepsB >= 2, $"group A stepped {stepsA} times, group B {stepsB}");

        // The feet kept up with the body: every leg is planted within reach.
        rig.Step();
        Assert.All(rig.Legs, l => Assert.True(Vector3.Distance(l.getDefaultPosition(), l.getIKChain().getTarget().position) < 0.4f));
    }

    [Fact]
    public void An_empty_gait_group_ends_its_turn_in_the_next_frame()
    {
        var rig = BodyRig.Build((_, legs, m) =>
        {
            m.printDebugLogs = true;
            m.gaitGroupA = [];
            m.gaitGroupB = [.. legs];
        });

        Assert.True(rig.Host.StepUntil(() => rig.CountLines("Group: A") == 1, 200));
        Assert.Equal(1, rig.CountLines("Group: A StepTime: NaN"));
        // Read in the frame that logged A's turn, so one more frame must add exactly one line for
        // B.
        var groupB = rig.CountLines("Group B StepTime: ");

        rig.Step();
        Assert.Equal(groupB + 1, rig.CountLines("Group B StepTime: "));
    }

    [Theory]
    [InlineData(StepMode.QueueWait, false)]
    [InlineData(StepMode.QueueNoWait, true)]
    public void A_refused_leg_at_the_head_of_the_queue_holds_back_the_rest_only_when_waiting(StepMode mode, bool secondSteps)
    {
        var rig = BodyRig.Build((_, legs, m) =>
        {
            m.stepMode = mode;
            // Leg 3 is left out of this list because the test starts its step by hand; leg 0 waits
            // for it through asyncChain.
            m.ikSteppers = [legs[0], legs[1]];
            legs[0].asyncChain = [legs[3]];
        });
        rig.Step();

        // The leg the head of the queue waits for is busy with a long step.
        rig.Walk(Forward, 15);
        // One second is about 50 frames of 0.02 s: it outlasts the two frames below and ends
        // within the 100 allowed at the end.
        rig.Legs[3].step(1f);
        SetFarTarget(rig.Legs[0]);
        SetFarTarget(rig.Legs[1]);
        rig.Step(2);

        Assert.True(rig.Legs[3].getIsStepping());
        Assert.False(rig.Legs[0].getIsStepping());
        Assert.True(rig.Legs[0].getIKChain().isPaused());
        Assert.Equal(secondSteps, rig.Legs[1].getIsStepping());
        Assert.Equal(!secondSteps, rig.Legs[1].getIKChain().isPaused());

        // Once the leg it waits for has landed, the head of the queue steps with its chain solving again.
        Assert.True(rig.Host.StepUntil(() => rig.Legs[0].getIsStepping(), 100));
        Assert.False(rig.Legs[0].getIKChain().isPaused());
    }

    [Fact]
    public void Step_times_shrink_with_foot_speed_and_are_longest_for_a_still_foot()
    {
        // With the manager off, no scheduled step disturbs the foot speed that the times are
        // worked out from.
        var rig = BodyRig.Build((_, _, m) => m.Enabled = false);
        var manager = rig.Manager;
        var leg = rig.Legs[0];
        rig.Step(2);
        Assert.Equal(Vector3.Zero, leg.getIKChain().getEndeffectorVelocityPerSecond());
        Assert.Equal(manager.maxStepTime, manager.calculateStepTime(leg));

        // Dragged along at one unit per second.
        rig.Walk(Forward, 3);
        var speed = leg.getIKChain().getEndeffectorVelocityPerSecond().Length();
        Assert.Equal(1f, speed, 2);
        Assert.Equal(manager.stepTimePerVelocity / speed, manager.calculateStepTime(leg), 5);
        Assert.Equal(manager.stepTimePerVelocity / speed, manager.calculateAverageStepTime([leg, rig.Legs[1]]), 2);

        // With the dynamic time off the legs no longer matter, so even an empty list yields
        // maxStepTime instead of an average over nothing.
        manager.dynamicStepTime = false;
        Assert.Equal(manager.maxStepTime, manager.calculateStepTime(leg));
        Assert.Equal(manager.maxStepTime, manager.calculateAverageStepTime([]));
    }

    [Fact]
    public void Legs_on_a_development_target_are_left_out_of_scheduling()
    {
        var rig = BodyRig.Build((s, legs, _) =>
        {
            // The lists are read straight after Build, so the leg must have been dropped by then,
            // without a frame being stepped here.
            legs[1].getIKChain().targetMode = TargetMode.DebugTarget;
            legs[1].getIKChain().debugTarget = s.CreateObject("marker");
        });

        Assert.DoesNotContain(rig.Legs[1], rig.Manager.ikSteppers);
        Assert.DoesNotContain(rig.Legs[1], rig.Manager.gaitGroupB);
        Assert.Equal(3, rig.Manager.ikSteppers.Count);
        Assert.Contains(rig.Legs[2], rig.Manager.gaitGroupB);
    }
}
