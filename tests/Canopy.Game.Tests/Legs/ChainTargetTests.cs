/*
 * Tests where a leg chain takes its target from, how solving can be spread over frames, and how
 * the foot's velocity is measured. Each test builds a small LegRig, changes the chain or its
 * hinges before the first frame, steps the host and reads back the target, the hinge angles or the
 * foot position. WithMarker prepares the cases in which the chain follows a marker object instead
 * of a target handed to it.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game.Tests.Legs;

public class ChainTargetTests
{
    private static LegRig WithMarker(TargetMode mode, bool floor)
    {
        return LegRig.Build(2, (s, c, j) =>
        {
            // Wide limits keep the hinges from being what stops the foot short of the marker.
            foreach (var joint in j)
            {
                joint.minAngle = -150f;
                joint.maxAngle = 150f;
            }

            var marker = s.CreateObject("marker");
            marker.Transform.Position = new Vector3(1.2f, 0.8f, 0);
            c.targetMode = mode;
            c.debugTarget = marker;
            c.debugTargetRayLayer = Layers.Mask(Layers.Default);
            if (floor)
            {
                var ground = s.CreateObject("floor");
                // The box is centred at −0.2 and 1 high, so its top is at 0.3, below the marker at
                // 0.8.
                ground.Transform.Position = new Vector3(0, -0.2f, 0);
                ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            }
        });
    }

    /// <summary>
    /// The ray mode takes the point on the floor under the marker, y = 0.3. With no floor to hit it
    /// falls back to the marker's own position, still grounded and with an upward normal.
    /// </summary>
    [Theory]
    [InlineData(TargetMode.DebugTarget, true, 0.8f)]
    [InlineData(TargetMode.DebugTargetRay, true, 0.3f)]
    [InlineData(TargetMode.DebugTargetRay, false, 0.8f)]
    public void A_development_target_follows_its_marker_and_refuses_outside_targets(TargetMode mode, bool floor, float expectedY)
    {
        var rig = WithMarker(mode, floor);
        var expected = new Vector3(1.2f, expectedY, 0);

        // This point lies far from the marker, so a chain that accepted it would fail the distance
        // check below.
        rig.Aim(new Vector3(-5f, 0, 0));
        rig.Step(2);

        Assert.False(rig.Chain.isTargetExternallyHandled());
        Assert.Equal(1, rig.CountLines("Not allowed to change target of IKChain leg since a debug mode is selected."));
        var target = rig.Chain.getTarget();
        Assert.True(Vector3.Distance(expected, target.position) < 1e-3f, $"target at {target.position}");
        Assert.True(target.grounded);
        Assert.True(Vector3.Distance(Vector3.UnitY, target.normal) < 1e-4f);
        Assert.True(Vector3.Distance(expected, rig.FootPosition) <= rig.Chain.getTolerance(), $"foot {rig.FootPosition} {string.Join(",", rig.Angles())}");
    }

    [Fact]
    public void Frame_by_frame_solving_turns_one_hinge_per_frame_and_runs_once()
    {
        var rig = LegRig.Build(2, (_, c, j) =>
        {
            c.ikSolveMethod = IKSolveMethod.CCDFrameByFrame;
            foreach (var joint in j)
            {
                joint.minAngle = -150f;
                joint.maxAngle = 150f;
            }
        });
        var target = new Vector3(1.2f, 1f, 0);
        rig.Aim(target);

        rig.Step();
        // The chain switches off its own per-frame solving once the spread-out solve has begun, so
        // a second one isn't started on top of it.
        Assert.True(rig.Chain.deactivateSolving);
        var first = rig.Angles();
        Assert.Equal(1, first.Count(a => a != 0f));

        // An iteration turns each of the two hinges once, one per frame, so this is enough frames
        // for the largest number of iterations.
        rig.Step(2 * IKSolver.maxIterations);
        Assert.True(Vector3.Distance(target, rig.FootPosition) <= rig.Chain.getTolerance(), $"foot at {rig.FootPosition}");
    }

    [Fact]
    public void The_foot_velocity_is_how_fast_the_body_drags_it_each_frame_and_survives_a_paused_frame()
    {
        var rig = LegRig.Build(2);
        rig.Aim(new Vector3(1f, 1f, 0));
        rig.Step();

        for (var i = 0; i < 3; i++)
        {
            rig.Leg.Transform.Position += new Vector3(0.1f, 0, 0);
            rig.Step();
        }

        // 0.1 per frame at 0.02 s a frame is 5 per second. The solver pulls the foot back to its
        // target each frame, so this is the drag before solving and not the foot's net movement.
        Assert.True(Vector3.Distance(new Vector3(5f, 0, 0), rig.Chain.getEndeffectorVelocityPerSecond()) < 1e-3f);

        // At time scale 0 a frame has no length to divide by, so the last reading must be kept
        // even though the leg moved.
        rig.Host.Engine.Time.TimeScale = 0f;
        rig.Leg.Transform.Position += new Vector3(0.1f, 0, 0);
        rig.Step();
        Assert.True(Vector3.Distance(new Vector3(5f, 0, 0), rig.Chain.getEndeffectorVelocityPerSecond()) < 1e-3f);
    }
}
