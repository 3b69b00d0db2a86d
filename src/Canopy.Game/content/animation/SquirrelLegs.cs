using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Raycasting;

namespace Canopy.Game.Content;

/// <summary>
/// Stands a squirrel model on procedural legs: a hinge at each hip (the leg's sideways swing),
/// shoulder or thigh, elbow or knee and paw (turned to meet the surface), a chain and a stepper
/// on each hip, and on the model a <see cref="LegGait"/>, a <see cref="FootHold"/> and one step
/// manager, with the animator switched to the controller whose states of getting about leave
/// the legs alone. The numbers are the tuned stance of the squirrel model; the body frame may sit
/// above the model (the player's locomotion body) or be the model's own root.
/// </summary>
public static class SquirrelLegs
{
    /// <summary>Metres from the camera beyond which a squirrel without a locomotion body lets the animator pose its legs.</summary>
    public const float FarDistance = 30f;

    /// <summary>Planted feet are held to 4 mm.</summary>
    private const float Tolerance = 400f;

    /// <summary>How far (model units) a planted foot may end from its hold; the stepper only picks holds it can keep so.</summary>
    private const float HoldDistance = 0.005f;

    /// <summary>How far ahead of its shoulder a forefoot stands by default, in model units.</summary>
    private const float ForeFootAhead = 0.02f;

    /// <summary>How far ahead of its hip a hind foot stands by default (the long foot reaches forward).</summary>
    private const float HindFootAhead = 0.08f;

    /// <summary>
    /// Adds the legs to <paramref name="model"/> (built by <see cref="SquirrelModel"/>) carried by
    /// <paramref name="body"/>, whose origin lies <paramref name="originHeight"/> above the model's
    /// origin. Feet stand on <paramref name="stepLayer"/>; <paramref name="mover"/> is the object whose
    /// motion sets the pace (the body's own object when null).
    /// </summary>
    public static LegGait Add(SceneObject model, IStepperBody body, int stepLayer, float originHeight, Transform? mover = null)
    {
        var scene = model.Scene;
        if (model.GetComponent<Animator>() is { Controller: { } controller } anim)
        {
            anim.Controller = SquirrelControllers.OnLegs(controller);
        }

        // Late hooks run in the order they are added: the animator, the gait (who owns the legs,
        // the pace), the chains, the holds, then the manager that starts the next steps.
        var gait = model.AddComponent<LegGait>();
        var legs = new IKStepper[SquirrelRig.Legs.Length];
        for (var i = 0; i < legs.Length; i++)
        {
            legs[i] = Leg(model, SquirrelRig.Legs[i], body, stepLayer, originHeight);
        }

        var hold = model.AddComponent<FootHold>();
        hold.gait = gait;
        hold.holdDistance = HoldDistance;
        var manager = model.AddComponent<IKStepManager>();
        manager.spider = body;
        manager.stepMode = StepMode.AlternatingTetrapodGait;
        manager.ikSteppers = [.. legs];
        gait.anim = model.GetComponent<Animator>();
        gait.body = body;
        gait.manager = manager;
        gait.legs = legs;
        gait.mover = mover;
        return gait;
    }

    /// <summary>
    /// Stands a squirrel that has no locomotion body (the partner, an ambient squirrel, a
    /// gallery exhibit) on procedural legs: its model root is the body frame, on the ground, and
    /// whatever moves the model sets the pace. Beyond <paramref name="farDistance"/> from the
    /// camera the animator poses its legs instead. Returns the model.
    /// </summary>
    public static SceneObject Stand(SceneObject model, float farDistance = FarDistance, int stepLayer = -1)
    {
        var body = model.AddComponent<LegBody>();
        body.radius = ClimbingSquirrel.Radius;
        var gait = Add(model, body, stepLayer >= 0 ? stepLayer : ForestLayers.Walkable, 0f);
        gait.farDistance = farDistance;
        return model;
    }

    /// <summary>Adds the foot measurements the run report shows; call after <see cref="Add"/>.</summary>
    public static FootWatch Watch(LegGait gait, int stepLayer)
    {
        var watch = gait.Object.AddComponent<FootWatch>();
        watch.gait = gait;
        watch.surfaceLayer = stepLayer;
        return watch;
    }

    private static IKStepper Leg(SceneObject model, string leg, IStepperBody body, int stepLayer, float originHeight)
    {
        var front = leg[3] == 'F';
        var right = leg[4] == 'R';
        var hip = Part(model, leg + "_Hip");
        var upper = Part(model, leg + "_Upper");
        var lower = Part(model, leg + "_Lower");
        var paw = Part(model, leg + "_Paw");
        var tip = Part(model, leg + "_Tip");

        // Outward is +Z turn on the right, −Z on the left; the elbow folds forward, the knee backward.
        var swing = Hinge(hip, rotationAxisMode.LocalZ, right ? -40f : -45f, right ? 45f : 40f);
        var shoulder = Hinge(upper, rotationAxisMode.LocalX, -85f, 85f);
        var bend = front ? Hinge(lower, rotationAxisMode.LocalX, -100f, 55f) : Hinge(lower, rotationAxisMode.LocalX, -85f, 70f);
        var foot = Hinge(paw, rotationAxisMode.LocalX, -70f, 70f);

        var chain = hip.AddComponent<IKChain>();
        chain.joints = [swing, shoulder, bend, foot];
        chain.endEffector = tip;
        chain.adjustLastJointToNormal = true;
        chain.restartFromBuiltPose = true;
        chain.airToleranceFactor = 5f;
        chain.tolerance = Tolerance;
        chain.minChangePerIteration = 5f;
        chain.maxSweeps = 20;
        chain.singularityRadius = 100f;

        var r = body.getNonScaledColliderRadius();
        var stepper = hip.AddComponent<IKStepper>();
        stepper.spider = body;
        stepper.stepLayer = stepLayer;
        stepper.stopSteppingAfterSecondsStill = 0.4f;
        stepper.stepHeight = 5f;
        stepper.stepAnimation = StepCurve.Arch();

        // The default foothold where the stride centres in the leg's reach.
        var pivot = hip.Transform.Position;
        var length = ChainLength(hip, upper, lower, paw, tip);
        var minDistance = 0.2f * length;
        var ahead = front ? ForeFootAhead : HindFootAhead;
        stepper.defaultOffsetLength = Math.Clamp((2f * (ahead - minDistance) / (length - minDistance)) - 1f, -1f, 1f);

        // The reach cannot go below a fifth of the chain; the rest of the way back goes along the
        // hip's swing axis, which points forward.
        stepper.defaultOffsetHeight = MathF.Min(0f, ahead - minDistance) / (2f * body.getColliderRadius());
        stepper.defaultOffsetStride = 0f;
        stepper.lastResortHeight = 0.1f;
        stepper.castMode = CastMode.RayCast;
        stepper.holdError = HoldDistance;

        // Frontal casts at hip height, reaching a chain length ahead of the body's middle.
        stepper.rayFrontalHeight = (0.26f - originHeight) / (4f * r);
        stepper.rayFrontalLength = 1f;
        stepper.rayFrontalOriginOffset = 0.4f;
        stepper.rayTopFocalPoint = new Vector3(0, 0.75f - originHeight, 0);
        stepper.rayOutwardsOriginOffset = 0.6f;
        stepper.rayOutwardsEndOffset = 0.4f;
        stepper.downRayHeight = 1f;
        stepper.downRayDepth = 1f;
        stepper.rayBottomFocalPoint = new Vector3(0, -0.25f - originHeight, 0);
        stepper.rayInwardsEndOffset = 0.5f;
        return stepper;
    }

    private static JointHinge Hinge(SceneObject o, rotationAxisMode mode, float min, float max)
    {
        var hinge = o.AddComponent<JointHinge>();
        hinge.rotMode = mode;
        hinge.minAngle = min;
        hinge.maxAngle = max;
        hinge.root = o;
        return hinge;
    }

    private static SceneObject Part(SceneObject model, string name) =>
        model.FindDescendant(name) ?? throw new InvalidOperationException($"The squirrel model has no part {name}.");

    private static float ChainLength(params SceneObject[] points)
    {
        var length = 0f;
        for (var i = 1; i < points.Length; i++)
        {
            length += Vector3.Distance(points[i - 1].Transform.Position, points[i].Transform.Position);
        }

        return length;
    }

    private static Vector3 Flat(Vector3 v, Vector3 up) => v - (Vector3.Dot(v, up) * up);
}
