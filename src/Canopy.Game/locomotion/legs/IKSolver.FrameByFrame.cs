/*
 * Runs a cyclic coordinate descent solve on the live scene one hinge at a time, so each turn can
 * be watched and read in the log. The coroutine takes its angles from jointCorrection, applies
 * them to the joint and yields after each hinge. Drawing comes before the turn, so the lines show
 * the directions that the angle is worked out from.
 */
using System.Collections;
using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game;

public static partial class IKSolver
{
    private static readonly Color PlaneColour = new(0.3f, 0.6f, 1f, 1f);
    private static readonly Color EndColour = new(1f, 0.5f, 0.1f, 1f);
    private static readonly Color TargetColour = new(0.2f, 1f, 0.3f, 1f);

    /// <summary>
    /// The same solve as <see cref="solveChainCCD"/>, one hinge per frame, drawing each hinge's
    /// plane and the directions it compares and logging every step. For tuning legs only.
    /// </summary>
    public static IEnumerator solveChainCCDFrameByFrame(JointHinge[] joints, SceneObject endEffector, TargetInfo target, float tolerance, float minimumChangePerIteration, float singularityRadius, bool hasFoot, bool printDebugLogs)
    {
        // An iterator body runs only as it is advanced, so neither this nor the first error is
        // read until the first step.
        var log = endEffector.Scene.Engine.Log;
        var n = joints.Length;
        var e = Vector3.Distance(target.position, endEffector.Transform.Position);
        var iteration = 0;
        while (e > tolerance && iteration < maxIterations)
        {
            for (var k = 0; k < n; k++)
            {
                // The last hinge goes first: with four hinges the order is 3, 0, 1, 2.
                var i = mod(k - 1, n);
                var joint = joints[i];
                var adjust = hasFoot && i == n - 1;
                drawJoint(joint, endEffector, target);
                if (jointCorrection(joint, endEffector, target, singularityRadius, adjust, out var angle))
                {
                    joint.applyRotation(angle);
                    log.Info("Iteration " + iteration + ", hinge " + joint.Name + " turned by " + angle + " degrees.");
                }
                else
                {
                    log.Info("Iteration " + iteration + ", hinge " + joint.Name + " left alone.");
                }

                // Yields for untouched hinges too, so a full sweep takes n steps.
                yield return null;
            }

            iteration++;
            var next = Vector3.Distance(target.position, endEffector.Transform.Position);
            var change = MathF.Abs(e - next);
            // The change is absolute, so a sweep that worsens the error by enough still lets the
            // solve go on.
            if (change < minimumChangePerIteration)
            {
                if (printDebugLogs)
                {
                    log.Info("Only moved " + change + ". Therefore i give up solving.");
                }

                break;
            }

            e = next;
        }

        if (printDebugLogs)
        {
            logOutcome(endEffector, iteration, e);
        }
    }

    private static void drawJoint(JointHinge joint, SceneObject endEffector, TargetInfo target)
    {
        var dev = joint.Scene.Dev;
        if (!dev.Enabled)
        {
            return;
        }

        var p = joint.getRotationPoint();
        var k = joint.getRotationAxis();
        // Turning about the axis cannot alter the offset along it, so only the parts in the
        // hinge's plane are compared.
        var toEnd = MathX.ProjectOnPlane(endEffector.Transform.Position - p, k);
        var toTarget = MathX.ProjectOnPlane(target.position - p, k);
        var size = MathF.Max(toEnd.Length(), toTarget.Length());
        // An end effector on the axis gives no direction, so the target's is used; with both on
        // it, size is zero and the circle shrinks to the pivot.
        var u = MathX.SafeNormalize(toEnd == Vector3.Zero ? toTarget : toEnd);
        var v = Vector3.Cross(MathX.SafeNormalize(k), u);
        const int segments = 16;
        var previous = p + (u * size);
        for (var s = 1; s <= segments; s++)
        {
            // Steps of 22.5 degrees; the sixteenth reaches a full turn and closes the circle.
            var a = s * MathF.Tau / segments;
            var point = p + (((u * MathF.Cos(a)) + (v * MathF.Sin(a))) * size);
            dev.DrawLine(previous, point, PlaneColour);
            previous = point;
        }

        dev.DrawLine(p, p + toEnd, EndColour);
        dev.DrawLine(p, p + toTarget, TargetColour);
    }
}
