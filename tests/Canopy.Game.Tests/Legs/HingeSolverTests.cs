/*
 * Tests the solver that turns a chain of hinges until its foot meets a target, and the hinge's own
 * angle limits. Most tests build a LegRig that starts straight along X with segments 1 long and
 * hinges turning about Z, set a target, step the host and check angles, foot position and
 * remaining error. The others apply a turn directly or read the chain's derived measures, such as
 * its length and its tolerances. Hinge settings go in through the build callback, before the first
 * frame.
 */
using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game.Tests.Legs;

public class HingeSolverTests
{
    /// <summary>
    /// The targets are within reach: the farthest for two joints is about 1.56 away against a
    /// length of 2, and for three about 2.15 against 3.
    /// </summary>
    [Theory]
    [InlineData(2, 1.2f, 1.0f)]
    [InlineData(2, 0.5f, -1.2f)]
    [InlineData(3, 1.5f, 1.5f)]
    [InlineData(3, 2.0f, -0.8f)]
    public void The_foot_reaches_a_reachable_target(int joints, float x, float y)
    {
        var rig = LegRig.Build(joints, (_, _, j) =>
        {
            foreach (var joint in j)
            {
                joint.minAngle = -150f;
                joint.maxAngle = 150f;
            }
        });
        var target = new Vector3(x, y, 0);
        rig.Aim(target);

        rig.Step();

        Assert.True(Vector3.Distance(target, rig.FootPosition) <= rig.Chain.getTolerance(), $"foot at {rig.FootPosition}");
        // The chain's reported error must be the real distance left, not a figure from before the
        // last turn.
        Assert.Equal(Vector3.Distance(target, rig.FootPosition), rig.Chain.getError(), 5);
    }

    /// <summary>
    /// The target is 5 from the root. Two joints should end near (1.2, 1.6) with an error of 3,
    /// three joints near (1.8, 2.4) with an error of 2.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_foot_stretches_towards_an_unreachable_target(int joints)
    {
        var rig = LegRig.Build(joints);
        var target = new Vector3(3f, 4f, 0);
        rig.Aim(target);

        rig.Step();

        // Stretched out along the line from the leg root to the target.
        var expected = Vector3.Normalize(target) * joints;
        Assert.True(Vector3.Distance(expected, rig.FootPosition) < 0.05f, $"foot at {rig.FootPosition}");
        Assert.Equal(5f - joints, rig.Chain.getError(), 1);
        Assert.True(rig.Chain.getError() > rig.Chain.getTolerance());
    }

    /// <summary>
    /// Angles are kept above −180 and up to 180, so −180 becomes 180. The last row fixes the order:
    /// 190 wraps to −170, which lies within −180 to 0, whereas cutting first would have given 0.
    /// </summary>
    [Theory]
    [InlineData(190f, false, -90f, 90f, -170f)]
    [InlineData(-190f, false, -90f, 90f, 170f)]
    [InlineData(-180f, false, -90f, 90f, 180f)]
    [InlineData(540f, false, -90f, 90f, 180f)]
    [InlineData(50f, true, -30f, 30f, 30f)]
    [InlineData(-100f, true, -30f, 30f, -30f)]
    [InlineData(190f, true, -180f, 0f, -170f)]
    public void A_turn_is_brought_into_half_a_circle_then_cut_at_the_limits(float angle, bool limits, float min, float max, float expected)
    {
        var rig = LegRig.Build(1, (_, _, j) =>
        {
            j[0].useRotationLimits = limits;
            j[0].minAngle = min;
            j[0].maxAngle = max;
        });

        rig.Joints[0].applyRotation(angle);

        Assert.Equal(expected, rig.Joints[0].getCurrentAngle(), 3);
        // Checks the object as well as the stored angle: the foot must stand where a segment along
        // X lands after that turn about Z.
        var turned = Vector3.Transform(Vector3.UnitX, MathX.AngleAxis(expected, Vector3.UnitZ));
        Assert.True(Vector3.Distance(turned, rig.FootPosition) < 1e-4f, $"foot at {rig.FootPosition}");
    }

    [Fact]
    public void A_target_past_the_limits_bends_each_hinge_no_further_than_its_limit()
    {
        var rig = LegRig.Build(2, (_, _, j) =>
        {
            foreach (var joint in j)
            {
                joint.minAngle = -20f;
                joint.maxAngle = 20f;
            }
        });
        rig.Aim(new Vector3(-1f, 1f, 0));

        rig.Step(3);

        Assert.All(rig.Angles(), a => Assert.InRange(a, -20f, 20f));
        // The angle is compared exactly because a cut angle is set to the limit itself; at least
        // one hinge must have been stopped there.
        Assert.Contains(rig.Angles(), a => MathF.Abs(a) == 20f);
        Assert.True(rig.Chain.getError() > rig.Chain.getTolerance());
    }

    [Fact]
    public void A_target_within_tolerance_turns_no_hinge()
    {
        var rig = LegRig.Build(3);
        // Half a tolerance away counts as already reached, so the hinges must stay at exactly 0
        // and the foot doesn't tremble.
        rig.Aim(rig.FootPosition + new Vector3(0, 0.5f * rig.Chain.getTolerance(), 0));

        rig.Step(3);

        Assert.All(rig.Angles(), a => Assert.Equal(0f, a));
    }

    [Fact]
    public void A_target_on_a_hinge_axis_leaves_that_hinge_alone_while_the_others_turn()
    {
        var rig = LegRig.Build(3);
        // The point lies on the first hinge's Z axis. Seen along that axis it coincides with the
        // pivot, so there is no direction to turn towards. The second hinge, at x = 1, sees it one
        // unit behind and can turn.
        rig.Aim(new Vector3(0, 0, 0.5f));

        rig.Step();

        var angles = rig.Angles();
        Assert.Equal(0f, angles[0]);
        Assert.NotEqual(0f, angles[1]);
    }

    [Fact]
    public void A_deactivated_foot_hinge_never_moves_even_when_it_should_meet_the_surface()
    {
        var rig = LegRig.Build(3, (_, c, j) =>
        {
            c.adjustLastJointToNormal = true;
            j[2].deactivateJoint = true;
        });
        // Compared exactly later, so even a turn that is made and then undone with rounding would
        // show.
        var before = rig.Joints[2].Transform.LocalRotation;
        rig.Aim(new Vector3(1.2f, -1.4f, 0));

        rig.Step(3);

        Assert.Equal(before, rig.Joints[2].Transform.LocalRotation);
        Assert.Equal(0f, rig.Joints[2].getCurrentAngle());
        Assert.NotEqual(0f, rig.Joints[0].getCurrentAngle());
    }

    [Fact]
    public void The_foot_hinge_stands_the_foot_past_parallel_to_the_surface()
    {
        var rig = LegRig.Build(1, (_, c, j) =>
        {
            c.adjustLastJointToNormal = true;
            j[0].useRotationLimits = false;
        });
        // With one hinge, the last joint is also the root, so the surface normal alone sets its
        // angle. The target is about 2.06 away from a leg 1 long, so the chain cannot count as
        // arrived and skip the turn.
        rig.Chain.setTarget(new TargetInfo(new Vector3(0.5f, -2f, 0), Vector3.UnitY, true));

        rig.Step();

        var footSegment = rig.FootPosition - rig.Joints[0].getRotationPoint();
        Assert.Equal(IKSolver.footAngleToNormal + 90f, MathX.SignedAngle(Vector3.UnitY, footSegment, Vector3.UnitZ), 2);
    }

    [Fact]
    public void A_target_normal_along_the_foot_hinge_axis_leaves_the_foot_alone()
    {
        // Such a normal gives the foot no direction to stand against; it must not spin the foot.
        var rig = LegRig.Build(2, (_, c, j) =>
        {
            c.adjustLastJointToNormal = true;
            j[1].useRotationLimits = false;
        });
        rig.Chain.setTarget(new TargetInfo(new Vector3(1f, 1f, 0), Vector3.UnitZ, true));

        rig.Step();

        Assert.Equal(0f, rig.Joints[1].getCurrentAngle());
        Assert.NotEqual(0f, rig.Joints[0].getCurrentAngle());
    }

    [Fact]
    public void A_still_chain_solves_again_only_when_its_target_moves()
    {
        var rig = LegRig.Build(2, (_, c, _) => c.printDebugLogs = true);
        // Out of reach for a leg 2 long, so the error stays above the tolerance. Only the check
        // that nothing has moved can stop the chain from solving again, and each solve writes one
        // line with its iterations.
        rig.Aim(new Vector3(4f, 1f, 0));
        rig.Step();
        Assert.Equal(1, rig.CountLines(" iterations"));

        rig.Step(5);
        Assert.Equal(1, rig.CountLines(" iterations"));

        rig.Aim(new Vector3(4f, 2f, 0));
        rig.Step();
        Assert.Equal(2, rig.CountLines(" iterations"));
    }

    [Fact]
    public void A_paused_chain_holds_its_hinges_and_catches_up_when_resumed()
    {
        var rig = LegRig.Build(2);
        // Paused before the target is set: the chain must still remember it and solve for it on
        // the first frame after resuming.
        rig.Chain.pauseSolving();
        var target = new Vector3(1f, 1f, 0);
        rig.Aim(target);

        rig.Step(2);
        Assert.All(rig.Angles(), a => Assert.Equal(0f, a));

        rig.Chain.unpauseSolving();
        rig.Step();
        Assert.True(Vector3.Distance(target, rig.FootPosition) <= rig.Chain.getTolerance());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Tolerances_grow_with_the_chain_objects_world_scale(float scale)
    {
        var rig = LegRig.Build(2, scale: scale);

        // The settings are multiplied by 0.00001 and the world scale: a tolerance of 100 is 0.001
        // at scale 1 and 0.002 at scale 2. The 0.0015 offset below falls between them.
        Assert.Equal(scale * 100f * 0.00001f, rig.Chain.getTolerance(), 7);
        Assert.Equal(scale * 1f * 0.00001f, rig.Chain.getMinimumChangePerIterationOfSolving(), 9);
        Assert.Equal(scale * 100f * 0.00001f, rig.Chain.getSingularityRadius(), 7);

        // An offset 1.5 unscaled tolerances away: out of reach of the tolerance at scale 1, inside it at 2.
        rig.Aim(rig.FootPosition + new Vector3(0, 1.5f * 100f * 0.00001f, 0));
        rig.Step();
        Assert.Equal(scale == 1f, rig.Angles().Any(a => a != 0f));
    }

    [Fact]
    public void The_chain_length_runs_from_the_root_pivot_through_each_hinge_to_the_foot()
    {
        var rig = LegRig.Build(3, (_, _, j) => j[1].rotationPointOffset = new Vector3(0, 50f, 0), scale: 2f);

        // Pivots at (0,0), (2,1) and (4,0), foot at (6,0), all doubled by the scale.
        var expected = (2f * MathF.Sqrt(1.25f) * 2f) + 2f;
        Assert.Equal(expected, rig.Chain.calculateChainLength(), 4);
        Assert.Same(rig.Joints[0], rig.Chain.getRootJoint());
    }

    [Fact]
    public void Crossed_hinge_limits_are_reported_and_closed_up_to_the_lower_one()
    {
        var rig = LegRig.Build(1, (_, _, j) =>
        {
            j[0].minAngle = 40f;
            j[0].maxAngle = 10f;
        });

        rig.Step();

        // With 40 as minimum and 10 as maximum, the maximum is raised to 40 and the two are not
        // swapped, leaving a range of 0.
        Assert.Equal(1, rig.CountLines("The minimum hinge angle on joint0 is larger than the maximum hinge angle."));
        Assert.Equal(40f, rig.Joints[0].maxAngle);
        Assert.Equal(0f, rig.Joints[0].getAngleRange());
    }
}
