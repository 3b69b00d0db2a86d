using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>
/// Cyclic coordinate descent over a chain of hinges: each hinge in turn swings the end effector
/// towards the target about its own axis, for a fixed number of sweeps or until the error is
/// within tolerance or stops improving. Optionally the last hinge stands the foot at a set angle
/// to the target's surface normal instead.
/// </summary>
public static partial class IKSolver
{
    public const int maxIterations = 10;

    public const float weight = 1f;

    /// <summary>How far past parallel to the surface the foot segment is turned, in degrees.</summary>
    public const float footAngleToNormal = 20f;

    /// <summary>One complete solve of the chain.</summary>
    public static void solveChainCCD(JointHinge[] joints, SceneObject endEffector, TargetInfo target, float tolerance, float minimumChangePerIteration, float singularityRadius, bool hasFoot, bool printDebugLogs)
    {
        if (ChainPose.Fits(joints, endEffector))
        {
            solveChainCCDInPlace(joints, endEffector, target, tolerance, minimumChangePerIteration, singularityRadius, hasFoot, printDebugLogs);
            return;
        }

        var n = joints.Length;
        var e = Vector3.Distance(target.position, endEffector.Transform.Position);
        var iteration = 0;
        while (e > tolerance && iteration < maxIterations)
        {
            // The foot first, so the rest of the leg bends towards where the foot will really be.
            for (var k = 0; k < n; k++)
            {
                var i = mod(k - 1, n);
                solveJointCCD(joints[i], endEffector, target, singularityRadius, hasFoot && i == n - 1);
            }

            iteration++;
            var next = Vector3.Distance(target.position, endEffector.Transform.Position);
            var change = MathF.Abs(e - next);
            if (change < minimumChangePerIteration)
            {
                if (printDebugLogs)
                {
                    endEffector.Scene.Engine.Log.Info("Only moved " + change + ". Therefore i give up solving.");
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

    /// <summary>
    /// The same solve on the chain held as numbers (<see cref="ChainPose"/>): each hinge's turns
    /// are worked out with the same corrections and limits, and applied once at the end.
    /// </summary>
    private static void solveChainCCDInPlace(JointHinge[] joints, SceneObject endEffector, TargetInfo target, float tolerance, float minimumChangePerIteration, float singularityRadius, bool hasFoot, bool printDebugLogs)
    {
        ChainPose.Load(joints, endEffector);
        var n = joints.Length;
        var e = Vector3.Distance(target.position, ChainPose.Tip);
        var iteration = 0;
        while (e > tolerance && iteration < maxIterations)
        {
            for (var k = 0; k < n; k++)
            {
                var i = mod(k - 1, n);
                var joint = joints[i];
                if (correction(ChainPose.JointPosition(i), ChainPose.JointAxis(i), ChainPose.Tip, target, singularityRadius, hasFoot && i == n - 1, joint.getWeight(), out var angle))
                {
                    ChainPose.Rotate(i, joint.allowedTurn(angle, ChainPose.TurnOf(i)));
                }
            }

            iteration++;
            var next = Vector3.Distance(target.position, ChainPose.Tip);
            var change = MathF.Abs(e - next);
            if (change < minimumChangePerIteration)
            {
                if (printDebugLogs)
                {
                    endEffector.Scene.Engine.Log.Info("Only moved " + change + ". Therefore i give up solving.");
                }

                break;
            }

            e = next;
        }

        ChainPose.Store(joints);
        if (printDebugLogs)
        {
            logOutcome(endEffector, iteration, e);
        }
    }

    /// <summary>A remainder that is never negative.</summary>
    public static int mod(int n, int m) => ((n % m) + m) % m;

    /// <summary>One correction of one hinge.</summary>
    private static void solveJointCCD(JointHinge joint, SceneObject endEffector, TargetInfo target, float singularityRadius, bool adjustToTargetNormal)
    {
        if (!jointCorrection(joint, endEffector, target, singularityRadius, adjustToTargetNormal, out var angle))
        {
            return;
        }

        joint.applyRotation(angle);
    }

    /// <summary>The turn one hinge wants, or false when it has to leave the chain alone.</summary>
    private static bool jointCorrection(JointHinge joint, SceneObject endEffector, TargetInfo target, float singularityRadius, bool adjustToTargetNormal, out float angle) =>
        correction(joint.getRotationPoint(), joint.getRotationAxis(), endEffector.Transform.Position, target, singularityRadius, adjustToTargetNormal, joint.getWeight(), out angle);

    /// <summary>The turn a hinge at <paramref name="p"/> about <paramref name="k"/> wants to bring <paramref name="end"/> to the target.</summary>
    private static bool correction(Vector3 p, Vector3 k, Vector3 end, TargetInfo target, float singularityRadius, bool adjustToTargetNormal, float jointWeight, out float angle)
    {
        angle = 0f;
        var toEnd = MathX.ProjectOnPlane(end - p, k);
        var toTarget = MathX.ProjectOnPlane(target.position - p, k);
        if (toEnd == Vector3.Zero || toTarget == Vector3.Zero || toTarget.Length() < singularityRadius)
        {
            return false;
        }

        if (adjustToTargetNormal)
        {
            // A normal along the axis gives no direction in the hinge's plane; turning by the bare
            // offset would spin the foot a further 110 degrees on every sweep.
            var normal = MathX.ProjectOnPlane(target.normal, k);
            if (normal == Vector3.Zero)
            {
                return false;
            }

            angle = footAngleToNormal + 90f - MathX.SignedAngle(normal, toEnd, k);
        }
        else
        {
            angle = weight * jointWeight * MathX.SignedAngle(toEnd, toTarget, k);
        }

        return true;
    }

    private static void logOutcome(SceneObject endEffector, int iteration, float e)
    {
        var log = endEffector.Scene.Engine.Log;
        if (iteration == maxIterations)
        {
            log.Info(endEffector.Name + " could not solve with " + iteration + " iterations. The error is " + e);
        }
        else if (iteration >= 1)
        {
            log.Info(endEffector.Name + " completed CCD with " + iteration + " iterations and an error of " + e);
        }
    }
}
