using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Raycasting;

namespace Canopy.Game;

/// <summary>
/// The body that carries the squirrel over every surface. Each physics step it probes ahead and
/// below, turns its up axis towards the surface found and pulls itself onto it along the surface
/// normal; the controllers move and turn it with <see cref="walk"/>, <see cref="run"/> and
/// <see cref="turn"/>. Each frame it places the visual body and drives the animation flags.
/// Every length is a factor of the root's Y scale or of the capsule, so any size works.
/// </summary>
public sealed partial class Spider : Component
{
    private const string ScaleWarning =
        "The xyz scales of the Spider are not equal. Please make sure they are. The scale of the spider is defaulted to be the Y scale and a lot of values depend on this scale.";

    /// <summary>The model's animation controller; receives "idle", "walk" and "run".</summary>
    public Animator anim = null!;

    public bool showDebug;

    public float walkSpeed;

    public float runSpeed;

    /// <summary>Largest turn in degrees per <see cref="turn"/> call.</summary>
    public float turnSpeed;

    /// <summary>Velocity damping: each move the velocity goes towards the new step by 1 − walkDrag.</summary>
    public float walkDrag;

    public CapsuleCollider capsuleCollider = null!;

    public float gravityMultiplier;

    public float groundNormalAdjustSpeed;

    public float forwardNormalAdjustSpeed;

    /// <summary>Layers the probes hit.</summary>
    public int walkableLayer;

    /// <summary>Factor of the collider radius within which no surface gravity is applied.</summary>
    public float gravityOffDistance;

    /// <summary>The visual body, placed at the centroid and tilted every frame.</summary>
    public SceneObject body = null!;

    public IKChain[] legs = null!;

    public float bodyOffsetHeight;

    public bool legCentroidAdjustment;

    public float legCentroidSpeed;

    public float legCentroidNormalWeight;

    public float legCentroidTangentWeight;

    public bool legNormalAdjustment;

    public float legNormalSpeed;

    public float legNormalWeight;

    public bool breathing;

    public float breathePeriod;

    public float breatheMagnitude;

    /// <summary>Factor of the collider length.</summary>
    public float forwardRayLength;

    /// <summary>Factor of the collider length.</summary>
    public float downRayLength;

    /// <summary>Factor of the collider radius.</summary>
    public float forwardRaySize = 0.66f;

    /// <summary>Factor of the collider radius.</summary>
    public float downRaySize = 0.9f;

    /// <summary>Idle flag pushed into "idle" each frame.</summary>
    public bool Idle;

    /// <summary>Walk flag pushed into "walk" each frame.</summary>
    public bool Walk;

    /// <summary>Run flag; cleared by the low-water rule, read by nothing.</summary>
    public bool Run;

    private Rigidbody rb = null!;
    private Vector3 bodyY;
    private Vector3 bodyZ;
    private float downRayRadius;
    private Vector3 currentVelocity;
    private bool isMoving = true;
    private bool groundCheckOn = true;
    private Vector3 lastNormal;
    private Vector3 bodyDefaultCentroid;
    private Vector3 bodyCentroid;
    private SphereCast downRay = null!;
    private SphereCast forwardRay = null!;
    private RaycastHit hitInfo;
    private groundInfo grdInfo;

    public override void OnCreate()
    {
        var t = Transform;
        var s = t.LocalScale;
        if (MathF.Abs(s.X - s.Y) > MathX.Epsilon || MathF.Abs(s.X - s.Z) > MathX.Epsilon || MathF.Abs(s.Y - s.Z) > MathX.Epsilon)
        {
            Log.Warn(ScaleWarning);
        }

        rb = GetComponent<Rigidbody>()!;
        downRayRadius = downRaySize * getColliderRadius();

        downRay = new SphereCast(t.Position, -t.Up, downRayLength * getColliderLength(), downRayRadius, Object, Object);
        forwardRay = new SphereCast(t.Position, t.Forward, forwardRayLength * getColliderLength(), forwardRaySize * getColliderRadius(), Object, Object);

        var bt = body.Transform;
        bodyY = bt.InverseTransformDirection(t.Up);
        bodyZ = bt.InverseTransformDirection(t.Forward);

        bodyCentroid = bt.Position + (t.Up * (getScale() * bodyOffsetHeight));
        bodyDefaultCentroid = t.InverseTransformPoint(bodyCentroid);

        SetParam("idle", false);
    }

    /// <summary>Moves along <paramref name="direction"/> at <see cref="walkSpeed"/>; an input shorter than ε does nothing.</summary>
    public void walk(Vector3 direction)
    {
        if (direction.Length() < MathX.Epsilon)
        {
            return;
        }

        move(direction, walkSpeed);
        Walk = true;
        SetParam("walk", true);
        SetParam("run", false);
    }

    /// <summary>Moves along <paramref name="direction"/> at <see cref="runSpeed"/>; leaves <see cref="Walk"/> alone.</summary>
    public void run(Vector3 direction)
    {
        if (direction.Length() < MathX.Epsilon)
        {
            return;
        }

        move(direction, runSpeed);
        Log.Debug("reducing");
        SetParam("run", true);
        Log.Debug("reduce");
        SetParam("walk", false);
    }

    /// <summary>Turns the heading towards <paramref name="goalForward"/> by at most <see cref="turnSpeed"/> degrees.</summary>
    public void turn(Vector3 goalForward)
    {
        var t = Transform;
        var up = t.Up;
        var g = MathX.SafeNormalize(MathX.ProjectOnPlane(goalForward, up));
        if (g == Vector3.Zero)
        {
            return;
        }

        if (MathX.Angle(g, t.Forward) < MathX.Epsilon)
        {
            return;
        }

        var target = MathX.LookRotation(MathX.ProjectOnPlane(g, up), up);
        t.Rotation = MathX.RotateTowards(t.Rotation, target, turnSpeed);
    }

    /// <summary>False lets go of the surface: the probes are skipped and the body falls.</summary>
    public void setGroundcheck(bool b) => groundCheckOn = b;

    public Vector3 getGroundNormal() => grdInfo.groundNormal;

    public Vector3 getLastNormal() => lastNormal;

    public bool getIsMoving() => isMoving;

    /// <summary>The displacement of the last move, in scene units per physics step.</summary>
    public Vector3 getCurrentVelocityPerFixedFrame() => currentVelocity;

    public Vector3 getCurrentVelocityPerSecond() => currentVelocity / Time.FixedDeltaTime;

    /// <summary>The root's world scale along Y.</summary>
    public float getScale() => Transform.LossyScale.Y;

    public float getColliderRadius() => getScale() * capsuleCollider.Radius;

    public float getNonScaledColliderRadius() => capsuleCollider.Radius;

    public float getColliderLength() => getScale() * capsuleCollider.Height;

    public Vector3 getColliderCenter() => Transform.TransformPoint(capsuleCollider.Center);

    /// <summary>One radius below the collider centre (not the capsule's bottom).</summary>
    public Vector3 getColliderBottomPoint() => Transform.TransformPoint(capsuleCollider.Center - (capsuleCollider.Radius * Vector3.UnitY));

    public Vector3 getDefaultCentroid() => Transform.TransformPoint(bodyDefaultCentroid);

    public float getGravityOffDistance() => gravityOffDistance * getColliderRadius();
}
