using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Raycasting;

namespace Canopy.Game;

/// <summary>
/// Keeps one leg's foot planted while the body moves and swings it to a new foothold when it
/// falls out of reach. The leg knows its default foot position relative to the body, aims a step
/// past it (further when the foot is being dragged fast), looks for a surface near the aim with a
/// fan of named casts and lifts the foot along an arc to it by feeding its chain targets. When to
/// step is decided by the body's <see cref="IKStepManager"/>.
/// </summary>
public partial class IKStepper : Component
{
    /// <summary>The body the leg belongs to.</summary>
    public IStepperBody spider = null!;

    /// <summary>Development drawing of positions, casts and ranges.</summary>
    public bool showDebug;

    public bool printDebugLogs;

    /// <summary>Development: ask for a pause when a step starts.</summary>
    public bool pauseOnStep;

    public float debugIconScale;

    /// <summary>Layers a foot can stand on.</summary>
    public int stepLayer;

    /// <summary>Legs that must not be stepping while this one starts a step (queue modes).</summary>
    public IKStepper[] asyncChain = [];

    /// <summary>Least seconds between the end of one step and the start of the next (queue modes).</summary>
    public float stepCooldown;

    /// <summary>After the body has stood still this many seconds, the leg stops asking to step.</summary>
    public float stopSteppingAfterSecondsStill;

    /// <summary>Peak lift of the foot during a step, in hundredths of the body scale.</summary>
    public float stepHeight;

    /// <summary>Lift profile: step progress 0..1 to a factor of <see cref="stepHeight"/>.</summary>
    public StepCurve stepAnimation = null!;

    /// <summary>Reach of the default foot position, from the closest allowed (−1) to the full chain length (1).</summary>
    public float defaultOffsetLength;

    /// <summary>Offset of the default foot position along the root hinge's axis, in units of twice the collider radius.</summary>
    public float defaultOffsetHeight;

    /// <summary>Turn of the default foot position from the middle of the root hinge's range, as a share of half that range.</summary>
    public float defaultOffsetStride;

    /// <summary>How far past the default position a step aims, relative to the foot's offset from it.</summary>
    public float defaultOvershootMultiplier = 1.5f;

    /// <summary>
    /// The body's velocity (scene units per second), written each frame by whoever sets the pace;
    /// used only when <see cref="landingLead"/> is above 0.
    /// </summary>
    public Vector3 bodyVelocity;

    /// <summary>
    /// When above 0, a step aims where the default position will be when it lands, this far
    /// (scene units) further along the body's velocity, instead of past the default position by
    /// the overshoot: a long swing (a bound's) has the body far on by the time the foot comes down,
    /// and the foot stands longest landing ahead.
    /// </summary>
    public float landingLead;

    /// <summary>Height of the fallback foot position above the default one, in four unscaled capsule radii.</summary>
    public float lastResortHeight;

    /// <summary>
    /// How far (body scale units) from a foothold the leg may end and still stand on it; a cast's
    /// hit that the chain cannot reach so closely is passed over for the next. 0 takes the first hit.
    /// </summary>
    public float holdError;

    public CastMode castMode = CastMode.RayCast;

    /// <summary>Sphere radius of the casts, in body scale units.</summary>
    public float radius;

    /// <summary>Height of the frontal casts' base above the body origin, in four unscaled capsule radii.</summary>
    public float rayFrontalHeight;

    /// <summary>Length of the frontal casts as a share of the chain length.</summary>
    public float rayFrontalLength;

    /// <summary>Where along the frontal line (0..1) the frontal casts begin.</summary>
    public float rayFrontalOriginOffset;

    /// <summary>Point above the body (body frame) from which the outward casts radiate.</summary>
    public Vector3 rayTopFocalPoint;

    /// <summary>Where (0..1) between the top focal point and the aim point the outward casts begin.</summary>
    public float rayOutwardsOriginOffset;

    /// <summary>Where (0..1) between the aim point and its mirror beyond it the outward casts end.</summary>
    public float rayOutwardsEndOffset;

    /// <summary>Start of the down casts above the aim point, in collider radii.</summary>
    public float downRayHeight;

    /// <summary>End of the down casts below the aim point, in collider radii.</summary>
    public float downRayDepth;

    /// <summary>Point under the body (body frame) towards which the far inward casts run.</summary>
    public Vector3 rayBottomFocalPoint;

    /// <summary>How far (0..1) towards the bottom focal point the far inward casts reach.</summary>
    public float rayInwardsEndOffset;

    private IKChain ikChain = null!;
    private float timeSinceLastStep;
    private bool isStepping;
    private float timeStandingStill;
    private float minDistance;
    private JointHinge rootJoint = null!;
    private float chainLength;
    private Vector3 defaultPositionLocal;
    private Vector3 lastResortPositionLocal;
    private Vector3 frontalStartPositionLocal;
    private Vector3 prediction;
    private Vector3 lastEndEffectorPos;
    private Vector3 projPrediction;
    private Vector3 overshootPrediction;
    private Vector3 minOrient;
    private Vector3 maxOrient;
    private string lastHitRay = string.Empty;

    // The swing in progress: advanced once per frame without a routine, so stepping allocates nothing.
    private float swingTime;
    private float swingElapsed;
    private TargetInfo swingFrom;
    private TargetInfo swingTo;
    private long swingFrame = -1;

    public override void OnCreate()
    {
        ikChain = getIKChain();
        rootJoint = ikChain.getRootJoint();
        timeSinceLastStep = 2f * stepCooldown;
        timeStandingStill = 0f;
        chainLength = ikChain.calculateChainLength();
        minDistance = 0.2f * chainLength;
        defaultPositionLocal = calculateDefault();
        lastResortPositionLocal = defaultPositionLocal + new Vector3(0, 4f * lastResortHeight * spider.getNonScaledColliderRadius(), 0);
        frontalStartPositionLocal = new Vector3(0, 4f * rayFrontalHeight * spider.getNonScaledColliderRadius(), 0);

        var start = getDefaultPosition();
        prediction = start;
        lastEndEffectorPos = start;
        projPrediction = start;
        overshootPrediction = start;

        initializeCasts(prediction, start);
        ikChain.setTarget(getDefaultTarget());
    }

    public override void OnFrame()
    {
        var dt = Time.FrameDeltaTime;
        timeSinceLastStep += dt;
        timeStandingStill = spider.getIsMoving() ? 0f : timeStandingStill + dt;

        // A swing goes on once in each frame after the one it started in (where a routine would resume).
        if (isStepping && swingFrame != Time.FrameCount)
        {
            advanceSwing();
        }

        if (showDebug)
        {
            drawDebug();
        }
    }

    public override void OnDisable() => cancelStep();

    /// <summary>Whether this leg needs a step.</summary>
    public bool stepCheck()
    {
        if (isStepping)
        {
            return false;
        }

        if (timeStandingStill > stopSteppingAfterSecondsStill)
        {
            return false;
        }

        var target = ikChain.getTarget();
        if (!target.grounded)
        {
            return true;
        }

        // The foot cannot reach its target.
        if (ikChain.getError() > ikChain.getTolerance())
        {
            return true;
        }

        // The foot has come too close under the leg root.
        return Vector3.Distance(rootJoint.getRotationPoint(), target.position) < minDistance;
    }

    /// <summary>Whether this leg may start a step now.</summary>
    public bool allowedToStep()
    {
        if (isStepping)
        {
            return false;
        }

        if (!ikChain.getTarget().grounded)
        {
            return true;
        }

        if (timeSinceLastStep < stepCooldown)
        {
            return false;
        }

        foreach (var other in asyncChain)
        {
            if (other.isStepping)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Starts a step taking <paramref name="stepTime"/> seconds, replacing one in progress.</summary>
    public void step(float stepTime)
    {
        cancelStep();
        beginStep(stepTime);
    }

    /// <summary>
    /// Makes a swing in progress last no longer than <paramref name="stepTime"/> in all, going on
    /// from the share of the way it has come (the foot speeds up, it does not jump).
    /// </summary>
    public void shortenSwing(float stepTime)
    {
        if (isStepping && stepTime < swingTime && stepTime > 0f)
        {
            swingElapsed *= stepTime / swingTime;
            swingTime = stepTime;
        }
    }

    /// <summary>The leg chain on this object.</summary>
    public IKChain getIKChain() => ikChain ??= GetComponent<IKChain>()!;

    /// <summary>True when the chain takes its targets from this stepper.</summary>
    public bool allowedTargetManipulationAccess() => getIKChain().isTargetExternallyHandled();

    /// <summary>The default foot position with the body's up as its normal, on the ground.</summary>
    public TargetInfo getDefaultTarget() => new(getDefaultPosition(), spider.Transform.Up, true);

    internal bool getIsStepping() => isStepping;

    internal string getLastHitRay() => lastHitRay;

    internal Vector3 getDefaultPosition() => spider.Transform.TransformPoint(defaultPositionLocal);

    internal Vector3 getLastResortPosition() => spider.Transform.TransformPoint(lastResortPositionLocal);

    /// <summary>Where the step starting now aims: the foot lifted to the default height, overshot past the default position.</summary>
    private Vector3 calculateDesiredPosition()
    {
        var body = spider.Transform;
        var f = ikChain.getEndEffector().Transform.Position;
        var d = getDefaultPosition();
        var local = body.InverseTransformPoint(f);
        projPrediction = body.TransformPoint(new Vector3(local.X, defaultPositionLocal.Y, local.Z));
        lastEndEffectorPos = f;
        return projPrediction + ((d - projPrediction) * defaultOvershootMultiplier);
    }

    /// <summary>
    /// The start of a step: aims, finds the foothold and, unless it goes from air to air, swings
    /// the foot its first frame's share of the way (the rest follows frame by frame).
    /// </summary>
    private void beginStep(float stepTime)
    {
        if (pauseOnStep)
        {
            requestDevelopmentPause();
        }

        if (printDebugLogs)
        {
            Log.Info(Name + " starts stepping now.");
        }

        overshootPrediction = calculateDesiredPosition();
        prediction = landingLead > 0f
            ? getDefaultPosition() + (bodyVelocity * stepTime) + (MathX.SafeNormalize(bodyVelocity) * landingLead)
            : overshootPrediction + (ikChain.getSmoothedEndeffectorVelocity() * stepTime);
        var newTarget = findTargetOnSurface(stepTime);
        var lastTarget = ikChain.getTarget();

        if (!lastTarget.grounded && !newTarget.grounded)
        {
            // From air to air: nothing to swing from or to.
            ikChain.setTarget(newTarget);
            logCompleted();
            return;
        }

        isStepping = true;
        swingFrom = lastTarget;
        swingTo = newTarget;
        swingTime = stepTime;
        swingElapsed = Time.FrameDeltaTime;
        swingFrame = Time.FrameCount;
        advanceSwing();
    }

    /// <summary>One frame of the swing: along the line between the footholds, lifted by the curve; lands when the time is up.</summary>
    private void advanceSwing()
    {
        if (swingElapsed < swingTime)
        {
            var s = swingElapsed / swingTime;
            var lift = stepHeight * 0.01f * spider.getScale() * stepAnimation.Evaluate(s);
            var position = MathX.Lerp(swingFrom.position, swingTo.position, s) + (spider.Transform.Up * lift);
            var normal = MathX.Lerp(swingFrom.normal, swingTo.normal, s);
            swingElapsed += Time.FrameDeltaTime;
            ikChain.setTarget(new TargetInfo(position, normal, false));
            return;
        }

        isStepping = false;
        timeSinceLastStep = 0f;
        ikChain.setTarget(swingTo);
        logCompleted();
    }

    /// <summary>
    /// Stops a step in progress. The step flag goes down with it: a replacement step that finds
    /// nothing to swing to would otherwise leave the leg marked as stepping for good.
    /// </summary>
    private void cancelStep() => isStepping = false;

    private void logCompleted()
    {
        if (printDebugLogs)
        {
            Log.Info(Name + " completed stepping.");
        }
    }

    /// <summary>The engine has no development pause; the request is only marked in the log.</summary>
    private void requestDevelopmentPause() => Log.Debug(Name + " requests a development pause.");

    /// <summary>The default foot position in the body frame, from the leg's current pose and the offsets.</summary>
    private Vector3 calculateDefault()
    {
        var body = spider.Transform;
        var k = rootJoint.getRotationAxis();
        var up = body.Up;
        var pivot = rootJoint.getRotationPoint();
        var d = MathX.SafeNormalize(MathX.ProjectOnPlane(ikChain.getEndEffector().Transform.Position - pivot, up));
        var basePoint = spider.getColliderBottomPoint() + MathX.ProjectOnPlane(pivot - body.Position, up);

        var m = Vector3.Transform(d, MathX.AngleAxis((rootJoint.minAngle + rootJoint.maxAngle) * 0.5f, k));
        var dir = Vector3.Transform(m, MathX.AngleAxis(defaultOffsetStride * 0.5f * (rootJoint.maxAngle - rootJoint.minAngle), k));
        var len = minDistance + ((chainLength - minDistance) * (defaultOffsetLength + 1f) * 0.5f);
        var point = basePoint + (dir * len) + (k * (2f * defaultOffsetHeight * spider.getColliderRadius()));

        minOrient = body.InverseTransformDirection(Vector3.Transform(d, MathX.AngleAxis(rootJoint.minAngle, k)));
        maxOrient = body.InverseTransformDirection(Vector3.Transform(d, MathX.AngleAxis(rootJoint.maxAngle, k)));
        return body.InverseTransformPoint(point);
    }
}
