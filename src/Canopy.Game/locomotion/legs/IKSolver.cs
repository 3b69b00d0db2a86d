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
    /// <summary>Sweeps a solve makes at most unless its chain asks for more.</summary>
    public const int maxIterations = 10;

    public const float weight = 1f;

    /// <summary>How far past parallel to the surface the foot segment is turned, in degrees.</summary>
    public const float footAngleToNormal = 20f;

    /// <summary>One complete solve of the chain.</summary>
    public static void solveChainCCD(JointHinge[] joints, SceneObject endEffector, TargetInfo target, float tolerance, float minimumChangePerIteration, float singularityRadius, bool hasFoot, bool printDebugLogs, int sweeps = maxIterations)
    {
        if (ChainPose.Fits(joints, endEffector))
        {
            ChainPose.Load(joints, endEffector);
            var left = solvePose(joints, target, tolerance, minimumChangePerIteration, singularityRadius, hasFoot, sweeps, out var done);
            ChainPose.Store(joints);
            if (printDebugLogs)
            {
                logOutcome(endEffector, done, left, sweeps);
            }

            return;
        }

        var n = joints.Length;
        var e = Vector3.Distance(target.position, endEffector.Transform.Position);
        var iteration = 0;
        while (e > tolerance && iteration < sweeps)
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
            logOutcome(endEffector, iteration, e, sweeps);
        }
    }

    /// <summary>
    /// How close the chain can bring its foot to <paramref name="target"/>, worked out on the chain
    /// held as numbers and left unapplied: a target beyond <paramref name="reach"/> of the root's
    /// pivot is out at once; else the solve starts from the built pose (where a standing leg
    /// mostly is) and, when that ends further than <paramref name="accept"/>, once more from the
    /// pose the leg has now. Infinity for a chain that cannot be held so.
    /// </summary>
    public static float trialError(JointHinge[] joints, SceneObject endEffector, TargetInfo target, float tolerance, float minimumChangePerIteration, float singularityRadius, bool hasFoot, int sweeps, float reach, float accept)
    {
        if (!ChainPose.Fits(joints, endEffector))
        {
            return float.PositiveInfinity;
        }

        var beyond = Vector3.Distance(joints[0].getRotationPoint(), target.position) - reach;
        if (beyond > accept)
        {
            return beyond;
        }

        ChainPose.LoadBuilt(joints, endEffector);
        var e = solvePose(joints, target, tolerance, minimumChangePerIteration, singularityRadius, hasFoot, sweeps, out _);
        if (e <= accept)
        {
            return e;
        }

        ChainPose.Load(joints, endEffector);
        return MathF.Min(e, solvePose(joints, target, tolerance, minimumChangePerIteration, singularityRadius, hasFoot, sweeps, out _));
    }

    /// <summary>
    /// The solve on the chain held as numbers (<see cref="ChainPose"/>, loaded by the caller): each
    /// hinge's turns are worked out with the same corrections and limits; storing them is the
    /// caller's. Returns the error left.
    /// </summary>
    private static float solvePose(JointHinge[] joints, TargetInfo target, float tolerance, float minimumChangePerIteration, float singularityRadius, bool hasFoot, int sweeps, out int iteration)
    {
        var n = joints.Length;
        var e = Vector3.Distance(target.position, ChainPose.Tip);
        iteration = 0;
        while (e > tolerance && iteration < sweeps)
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
            e = next;
            if (change < minimumChangePerIteration)
            {
                break;
            }
        }

        return e;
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

    private static void logOutcome(SceneObject endEffector, int iteration, float e, int sweeps = maxIterations)
    {
        var log = endEffector.Scene.Engine.Log;
        if (iteration == sweeps)
        {
            log.Info(endEffector.Name + " could not solve with " + iteration + " iterations. The error is " + e);
        }
        else if (iteration >= 1)
        {
            log.Info(endEffector.Name + " completed CCD with " + iteration + " iterations and an error of " + e);
        }
    }
}
