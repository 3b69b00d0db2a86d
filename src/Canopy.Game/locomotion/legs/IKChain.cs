using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Raycasting;

namespace Canopy.Game;

/// <summary>
/// One leg: its hinges from the root to the foot, the foot tip and the current target. Late in
/// each frame, when the foot or the target moved since the last solve, it bends the hinges so the
/// foot reaches the target. The stepper writes the targets; for tuning, a marker object (or a ray
/// through it) can supply them instead.
/// </summary>
public class IKChain : Component
{
    private const float ToleranceUnit = 0.00001f;

    /// <summary>Enables the solver's log lines.</summary>
    public bool printDebugLogs;

    /// <summary>When true the chain does nothing.</summary>
    public bool deactivateSolving;

    public IKSolveMethod ikSolveMethod = IKSolveMethod.CCD;

    /// <summary>Distance counted as reached, in units of 0.00001 × this object's world Y scale.</summary>
    public float tolerance;

    /// <summary>Least improvement per sweep before the solver gives up, same units as <see cref="tolerance"/>.</summary>
    public float minChangePerIteration;

    /// <summary>A hinge skips its correction when the target lies closer than this to its axis, same units.</summary>
    public float singularityRadius;

    /// <summary>The hinges from the leg root (index 0) to the foot.</summary>
    public JointHinge[] joints = [];

    /// <summary>The foot tip.</summary>
    public SceneObject endEffector = null!;

    /// <summary>When true the last hinge stands the foot at a set angle to the target's normal.</summary>
    public bool adjustLastJointToNormal;

    public TargetMode targetMode = TargetMode.ExternallyHandled;

    /// <summary>Layers the development ray hits.</summary>
    public int debugTargetRayLayer;

    /// <summary>The development target marker.</summary>
    public SceneObject debugTarget = null!;

    private TargetInfo currentTarget;
    private float error;
    private bool pause;
    private RayCast debugModeRay = null!;
    private Vector3 endEffectorVelocity;
    private Vector3 lastEndeffectorPos;
    private bool firstEnable = true;

    public override void OnCreate()
    {
        if (targetMode == TargetMode.DebugTargetRay)
        {
            var marker = debugTarget.Transform.Position;
            debugModeRay = new RayCast(marker + Vector3.UnitY, marker - Vector3.UnitY, debugTarget, debugTarget);
        }

        lastEndeffectorPos = endEffector.Transform.Position;
    }

    public override void OnEnable()
    {
        if (!firstEnable)
        {
            return;
        }

        firstEnable = false;
        if (targetMode == TargetMode.DebugTarget)
        {
            currentTarget = markerTarget();
        }
        else if (targetMode == TargetMode.DebugTargetRay)
        {
            currentTarget = rayTarget();
        }
    }

    public override void OnFrame()
    {
        if (!deactivateSolving && targetMode == TargetMode.DebugTarget)
        {
            currentTarget = markerTarget();
        }
    }

    public override void OnPhysicsStep()
    {
        if (!deactivateSolving && targetMode == TargetMode.DebugTargetRay)
        {
            currentTarget = rayTarget();
        }
    }

    public override void OnLateFrame()
    {
        if (deactivateSolving)
        {
            return;
        }

        var foot = endEffector.Transform.Position;

        // A frame without time (the game paused) has no velocity to measure; keep the last one.
        var dt = Time.FrameDeltaTime;
        if (dt > 0f)
        {
            endEffectorVelocity = (foot - lastEndeffectorPos) / dt;
        }

        if (MathF.Abs(Vector3.Distance(foot, currentTarget.position) - error) <= MathX.Epsilon)
        {
            return;
        }

        if (!pause)
        {
            solve();
        }

        lastEndeffectorPos = endEffector.Transform.Position;
    }

    /// <summary>Sets the target to solve for; refused (with a warning) while a development target mode is selected.</summary>
    public void setTarget(TargetInfo target)
    {
        if (targetMode != TargetMode.ExternallyHandled)
        {
            Log.Warn("Not allowed to change target of IKChain " + Name + " since a debug mode is selected.");
            return;
        }

        currentTarget = target;
    }

    public TargetInfo getTarget() => currentTarget;

    public SceneObject getEndEffector() => endEffector;

    public JointHinge getRootJoint() => joints[0];

    /// <summary>Sum of the segment lengths from each hinge's pivot to the next one's, the last to the foot tip.</summary>
    public float calculateChainLength()
    {
        var length = 0f;
        for (var i = 0; i < joints.Length; i++)
        {
            var next = i + 1 < joints.Length ? joints[i + 1].getRotationPoint() : endEffector.Transform.Position;
            length += Vector3.Distance(joints[i].getRotationPoint(), next);
        }

        return length;
    }

    public bool isTargetExternallyHandled() => targetMode == TargetMode.ExternallyHandled;

    public void pauseSolving() => pause = true;

    public void unpauseSolving() => pause = false;

    /// <summary>Distance from the foot tip to the target after the last solve.</summary>
    public float getError() => error;

    public float getTolerance() => tolerance * worldScale() * ToleranceUnit;

    public float getMinimumChangePerIterationOfSolving() => minChangePerIteration * worldScale() * ToleranceUnit;

    public float getSingularityRadius() => singularityRadius * worldScale() * ToleranceUnit;

    /// <summary>How fast the foot tip moved, in units per second, measured late each frame.</summary>
    public Vector3 getEndeffectorVelocityPerSecond() => endEffectorVelocity;

    internal bool isPaused() => pause;

    private void solve()
    {
        if (ikSolveMethod == IKSolveMethod.CCD)
        {
            IKSolver.solveChainCCD(joints, endEffector, currentTarget, getTolerance(), getMinimumChangePerIterationOfSolving(), getSingularityRadius(), adjustLastJointToNormal, printDebugLogs);
        }
        else if (ikSolveMethod == IKSolveMethod.CCDFrameByFrame)
        {
            StartRoutine(IKSolver.solveChainCCDFrameByFrame(joints, endEffector, currentTarget, getTolerance(), getMinimumChangePerIterationOfSolving(), getSingularityRadius(), adjustLastJointToNormal, printDebugLogs));
            deactivateSolving = true;
        }

        error = Vector3.Distance(endEffector.Transform.Position, currentTarget.position);
    }

    private float worldScale() => Transform.LossyScale.Y;

    private TargetInfo markerTarget()
    {
        var t = debugTarget.Transform;
        return new TargetInfo(t.Position, t.Up, true);
    }

    private TargetInfo rayTarget()
    {
        if (debugModeRay.castRay(out var hit, debugTargetRayLayer, QueryTriggers.Ignore))
        {
            return new TargetInfo(hit.Point, hit.Normal, true);
        }

        return markerTarget();
    }
}
