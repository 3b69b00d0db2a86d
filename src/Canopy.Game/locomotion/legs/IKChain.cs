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

    /// <summary>Seconds over which <see cref="getSmoothedEndeffectorVelocity"/> averages the foot velocity.</summary>
    private const float VelocitySmoothing = 0.08f;

    /// <summary>Share of the chain length a solve may end from a reachable target before it starts again.</summary>
    private const float StuckShare = 0.03f;

    /// <summary>Share of the chain length within which a target counts as reachable for a restart.</summary>
    private const float ReachShare = 0.9f;

    /// <summary>Enables the solver's log lines.</summary>
    public bool printDebugLogs;

    /// <summary>When true the chain does nothing.</summary>
    public bool deactivateSolving;

    public IKSolveMethod ikSolveMethod = IKSolveMethod.CCD;

    /// <summary>Distance counted as reached, in units of 0.00001 × this object's world Y scale.</summary>
    public float tolerance;

    /// <summary>Least improvement per sweep before the solver gives up, same units as <see cref="tolerance"/>.</summary>
    public float minChangePerIteration;

    /// <summary>Most sweeps of one solve.</summary>
    public int maxSweeps = IKSolver.maxIterations;

    /// <summary>A hinge skips its correction when the target lies closer than this to its axis, same units.</summary>
    public float singularityRadius;

    /// <summary>The hinges from the leg root (index 0) to the foot.</summary>
    public JointHinge[] joints = [];

    /// <summary>The foot tip.</summary>
    public SceneObject endEffector = null!;

    /// <summary>
    /// When true a solve that ends more than <see cref="StuckShare"/> of the chain length from a
    /// target within reach is done once more from the hinges' built pose.
    /// </summary>
    public bool restartFromBuiltPose;

    /// <summary>How many times <see cref="tolerance"/> counts as reached for a target in the air (1: as on the ground).</summary>
    public float airToleranceFactor = 1f;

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
    private Vector3 smoothedVelocity;
    private Vector3 lastEndeffectorPos;
    private bool firstEnable = true;
    private float reachLength;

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
            smoothedVelocity += (endEffectorVelocity - smoothedVelocity) * (1f - MathF.Exp(-dt / VelocitySmoothing));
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

    /// <summary>
    /// The foot velocity averaged over about 0.08 s. A body moved by physics steps, which do not
    /// fall in every frame, drags its feet in some frames and not in others, so one frame's
    /// velocity swings between nothing and more than the true speed; steps aim with this one.
    /// </summary>
    public Vector3 getSmoothedEndeffectorVelocity() => smoothedVelocity;

    /// <summary>
    /// Puts every hinge back at its pose from creation and forgets the last solve, so the chain
    /// can take the leg back from code that posed it (the animator) with its limits true again.
    /// </summary>
    public void resetPose()
    {
        for (var i = joints.Length - 1; i >= 0; i--)
        {
            joints[i].resetToCreationPose();
        }

        error = -1f;
        lastEndeffectorPos = endEffector.Transform.Position;
        smoothedVelocity = Vector3.Zero;
        endEffectorVelocity = Vector3.Zero;
    }

    internal bool isPaused() => pause;

    /// <summary>
    /// How close the foot could come to <paramref name="target"/> (a grounded one), from the leg's
    /// built pose or else from the pose it has now; a trial stops once it comes within
    /// <paramref name="accept"/>. Nothing moves.
    /// </summary>
    public float trialError(TargetInfo target, float accept) =>
        IKSolver.trialError(joints, endEffector, target, getTolerance(), getMinimumChangePerIterationOfSolving(), getSingularityRadius(), adjustLastJointToNormal, maxSweeps, reach(), accept);

    private float reach() => reachLength > 0f ? reachLength : reachLength = calculateChainLength();

    private void solve()
    {
        if (ikSolveMethod == IKSolveMethod.CCD)
        {
            // A foot in the air is solved loosely: no one sees a swing miss its arc by a little.
            var tolerance = currentTarget.grounded ? getTolerance() : airToleranceFactor * getTolerance();
            IKSolver.solveChainCCD(joints, endEffector, currentTarget, tolerance, getMinimumChangePerIterationOfSolving(), getSingularityRadius(), adjustLastJointToNormal, printDebugLogs, maxSweeps);
            if (restartFromBuiltPose && currentTarget.grounded && isStuck())
            {
                // Cyclic descent can fold a leg into a corner of its limits from which a target
                // well within reach is out of its way; the built pose is a good place to start again.
                for (var i = joints.Length - 1; i >= 0; i--)
                {
                    joints[i].resetToCreationPose();
                }

                IKSolver.solveChainCCD(joints, endEffector, currentTarget, tolerance, getMinimumChangePerIterationOfSolving(), getSingularityRadius(), adjustLastJointToNormal, printDebugLogs, maxSweeps);
            }
        }
        else if (ikSolveMethod == IKSolveMethod.CCDFrameByFrame)
        {
            StartRoutine(IKSolver.solveChainCCDFrameByFrame(joints, endEffector, currentTarget, getTolerance(), getMinimumChangePerIterationOfSolving(), getSingularityRadius(), adjustLastJointToNormal, printDebugLogs));
            deactivateSolving = true;
        }

        error = Vector3.Distance(endEffector.Transform.Position, currentTarget.position);
    }

    private float worldScale() => Transform.LossyScale.Y;

    private bool isStuck()
    {
        var length = reach();
        var e = Vector3.Distance(endEffector.Transform.Position, currentTarget.position);
        return e > StuckShare * length && Vector3.Distance(joints[0].getRotationPoint(), currentTarget.position) < ReachShare * length;
    }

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
