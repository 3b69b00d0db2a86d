using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Canopy.Engine.Rendering;

namespace Canopy.Game;

/// <summary>
/// Runs a four-legged body's procedural legs. Late each frame, after the animator has chosen its
/// state: when the state leaves the legs to the legs, it times the gait from how fast the body
/// goes and makes every planted leg of the pair whose turn it is step while the body moves. It
/// trots with diagonal pairs: each turn as long as the body takes to cover <see cref="stride"/>
/// (within the step time limits), the swing a little shorter, so both pairs stand for a moment
/// between turns. Above <see cref="boundSpeed"/> it bounds with the front and the hind pair:
/// each pair swings most of a <see cref="boundCycle"/>, landing ahead, and stands while the body
/// covers <see cref="boundStride"/>, with a flight between. When the
/// animator takes the legs (eating, attacks, dying) the chains and steppers stop; when it gives
/// them back, each hinge returns to its built pose and each foot steps from where the animator
/// left it to a foothold. Far from the camera it lets the animator pose the legs. Add it after
/// the animator and before the chains, the holds and the step manager.
/// </summary>
public sealed class LegGait : Component
{
    /// <summary>Seconds over which the body's measured speed falls.</summary>
    private const float SpeedSmoothing = 0.15f;

    /// <summary>Seconds over which the model follows a change of the surface's distance under the body.</summary>
    private const float LowerSmoothing = 0.15f;

    /// <summary>Below this speed (body scale units per second) the legs step only when a foot is lost.</summary>
    private const float StillSpeed = 0.15f;

    /// <summary>
    /// Share of its pair's turn a trotting swing lasts: the swinging pair lands a little before
    /// the standing pair's turn, so a standing foot that loses its hold late can leave with its
    /// partner instead of alone.
    /// </summary>
    private const float TrotSwingShare = 0.65f;

    /// <summary>Lever arm (body scale units) that turns the body's turning rate into foot speed.</summary>
    private const float TurnLever = 0.2f;

    /// <summary>The model's animator; its state decides who moves the legs. Without one the legs always do.</summary>
    public Animator? anim;

    /// <summary>A leg part of the animator's rig, the hip of the first leg.</summary>
    public string legPart = "LegFL_Hip";

    public IStepperBody body = null!;

    public IKStepManager manager = null!;

    /// <summary>Front left, front right, back left, back right.</summary>
    public IKStepper[] legs = [];

    /// <summary>The object whose motion sets the pace (the body's root when unset).</summary>
    public Transform? mover;

    /// <summary>How far the body may travel over a planted foot, in body scale units.</summary>
    public float stride = 0.15f;

    public float minStepTime = 0.04f;

    public float maxStepTime = 0.16f;

    /// <summary>Speed (body scale units per second) above which the legs bound instead of trotting.</summary>
    public float boundSpeed = 5f;

    /// <summary>Seconds of one bound: the hind pair and the front pair each swing once in it.</summary>
    public float boundCycle = 0.24f;

    /// <summary>How far (body scale units) the body travels over a planted foot in a bound.</summary>
    public float boundStride = 0.2f;

    /// <summary>Shortest time a foot stands in a bound, in seconds.</summary>
    public float minBoundStance = 0.017f;

    /// <summary>
    /// Beyond this distance from the camera the animator poses the legs as it would without
    /// procedural legs, which saves their cost where no one sees the feet; 0 keeps them always.
    /// </summary>
    public float farDistance;

    /// <summary>
    /// How far the body frame's origin rests above the surface under it (scene units per body
    /// scale); 0 leaves the model where it is placed. Where the surface lies further below (a trunk
    /// thinner than the body rides on its side, away from the bark under its middle), the model
    /// is carried down by the difference, up to <see cref="maxLower"/>, so the legs reach the bark.
    /// Only for a model placed afresh each frame by its body (it would otherwise sink for good).
    /// </summary>
    public float clearance;

    /// <summary>Most the model is carried down for <see cref="clearance"/>, in body scale units.</summary>
    public float maxLower = 0.1f;

    /// <summary>Layers the clearance ray hits.</summary>
    public int clearanceLayer;

    private int legPartId = -1;
    private float lowered;
    private bool legsOwned = true;
    private bool secondPairWaits;
    private bool settled;
    private bool bounding;
    private float speed;
    private Vector3 lastPosition;
    private Vector3 velocity;
    private Quaternion lastRotation;

    /// <summary>Whether the legs (not the animator) move the leg parts now.</summary>
    public bool LegsOwned => legsOwned;

    /// <summary>Whether the legs bound (front and hind pairs) rather than trot.</summary>
    public bool Bounding => bounding;

    /// <summary>The pair <paramref name="leg"/> steps with in the present gait.</summary>
    public List<IKStepper> GroupOf(IKStepper leg) => manager.gaitGroupA.Contains(leg) ? manager.gaitGroupA : manager.gaitGroupB;

    /// <summary>How long a step of the present gait swings, in seconds.</summary>
    public float SwingTime => manager.swingTime > 0f ? manager.swingTime : manager.maxStepTime;

    /// <summary>The body's averaged speed, scene units per second (turning counted at the feet).</summary>
    public float Speed => speed;

    public override void OnCreate()
    {
        var m = mover ?? body.Transform;
        lastPosition = m.Position;
        lastRotation = m.Rotation;
        manager.dynamicStepTime = false;
        manager.maxStepTime = maxStepTime;
        SetGroups(false);
    }

    public override void OnLateFrame()
    {
        if (anim is not null && farDistance > 0f)
        {
            // A little hysteresis, so a squirrel at the edge does not switch every frame.
            var camera = Camera.Main(Scene);
            var far = camera is not null && Vector3.DistanceSquared(camera.Transform.Position, body.Transform.Position) > Sq(farDistance * (anim.WritesLeftParts ? 0.9f : 1f));
            anim.WritesLeftParts = far;
        }

        var owned = LegsLeftByAnimator();
        if (!settled && owned)
        {
            // The feet start on their default footholds, which only the body's frame knows; one
            // step each puts them on the real surface even if the body never moves. No one has
            // seen them yet, so they land at once instead of all four swinging together.
            settled = true;
            foreach (var leg in legs)
            {
                leg.step(0f);
            }
        }

        if (owned != legsOwned)
        {
            legsOwned = owned;
            if (owned)
            {
                TakeBack();
            }
            else
            {
                HandOver();
            }
        }

        MeasureSpeed();
        if (!owned)
        {
            return;
        }

        if (secondPairWaits)
        {
            StepSecondPairOnceFirstLanded();
        }

        if (clearance > 0f)
        {
            CarryDown();
        }

        var scale = body.getScale();
        if (bounding)
        {
            // A bound: each pair swings most of the cycle and stands while the body covers the stride.
            var stance = MathF.Max(minBoundStance, boundStride * scale / MathF.Max(speed, 1e-4f));
            manager.maxStepTime = 0.5f * boundCycle;
            manager.swingTime = MathF.Max(manager.maxStepTime, boundCycle - stance);
        }
        else
        {
            var stepTime = speed > 1e-4f ? stride * scale / speed : maxStepTime;
            manager.maxStepTime = Math.Clamp(stepTime, minStepTime, maxStepTime);
            manager.swingTime = TrotSwingShare * manager.maxStepTime;
        }

        manager.shortenTurn(manager.maxStepTime);
        var lead = bounding ? 0.5f * boundStride * scale : 0f;
        foreach (var leg in legs)
        {
            leg.bodyVelocity = velocity;
            leg.landingLead = lead;

            // A trot speeding up (a walk starting) lands the swinging pair sooner too, before the
            // standing feet are stretched past their holds.
            if (!bounding)
            {
                leg.shortenSwing(manager.swingTime);
            }
        }

        // By the averaged speed: the body's own moving flag drops in frames without a physics step.
        manager.gaitStepForcing = speed > StillSpeed * scale ? GaitStepForcing.ForcePlanted : GaitStepForcing.NoForcing;

        // By the travelling speed alone: turning over an edge counts at the feet but is no run.
        var bound = velocity.Length() > boundSpeed * scale;
        if (bound != bounding)
        {
            SetGroups(bound);
        }

        // A trot keeps a pair down at every moment; a bound's flight has both pairs in the air.
        manager.landBeforeNextTurn = !bounding;
    }

    private static float Sq(float x) => x * x;

    /// <summary>The model down by how much further than at rest the surface lies under the body frame (smoothed).</summary>
    private void CarryDown()
    {
        var frame = body.Transform;
        var scale = body.getScale();
        var rest = clearance * scale;
        var most = maxLower * scale;
        var want = 0f;
        if (Scene.Physics().Raycast(frame.Position, -frame.Up, out var hit, rest + (2f * most), clearanceLayer, QueryTriggers.Ignore))
        {
            want = Math.Clamp(hit.Distance - rest, 0f, most);
        }

        var dt = Time.FrameDeltaTime;
        lowered += (want - lowered) * (1f - MathF.Exp(-dt / LowerSmoothing));
        if (lowered > 1e-5f)
        {
            Transform.Position -= frame.Up * lowered;
        }
    }

    private bool LegsLeftByAnimator()
    {
        if (anim?.Controller is not { } controller)
        {
            return true;
        }

        if (legPartId < 0)
        {
            legPartId = controller.Rig.Find(legPart);
        }

        return legPartId < 0 || anim.IsLeft(legPartId);
    }

    private void MeasureSpeed()
    {
        var m = mover ?? body.Transform;
        var p = m.Position;
        var r = m.Rotation;
        var dt = Time.FrameDeltaTime;
        if (dt > 0f)
        {
            // Rises at once and falls slowly: a body moved by physics steps moves in some frames
            // and not in others, and a step timed for a slower pace would over-stretch the legs.
            var turn = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(r, lastRotation))));
            var v = (Vector3.Distance(p, lastPosition) + (turn * TurnLever * body.getScale())) / dt;
            velocity += (((p - lastPosition) / dt) - velocity) * (1f - MathF.Exp(-dt / SpeedSmoothing));
            speed = v >= speed ? v : speed + ((v - speed) * (1f - MathF.Exp(-dt / SpeedSmoothing)));
        }

        lastPosition = p;
        lastRotation = r;
    }

    /// <summary>Diagonal pairs for the trot; front pair and hind pair for the bound.</summary>
    private void SetGroups(bool bound)
    {
        bounding = bound;
        if (legs.Length != 4)
        {
            return;
        }

        var a = manager.gaitGroupA;
        var b = manager.gaitGroupB;
        a.Clear();
        b.Clear();
        a.Add(legs[0]);
        a.Add(bound ? legs[1] : legs[3]);
        b.Add(bound ? legs[2] : legs[1]);
        b.Add(bound ? legs[3] : legs[2]);
    }

    /// <summary>The animator takes the legs: chains and steppers stop where they are.</summary>
    private void HandOver()
    {
        secondPairWaits = false;
        manager.Enabled = false;
        foreach (var leg in legs)
        {
            leg.getIKChain().deactivateSolving = true;
            leg.Enabled = false;
        }
    }

    /// <summary>
    /// The legs take the legs back: hinges to their built pose, each foot reaching for where it was.
    /// One pair steps from there at once, the other when it has landed, as a gait would: all four
    /// stepping together left the squirrel standing on none after every meal or attack.
    /// </summary>
    private void TakeBack()
    {
        var up = body.Transform.Up;
        foreach (var leg in legs)
        {
            var chain = leg.getIKChain();
            var foot = chain.getEndEffector().Transform.Position;
            chain.resetPose();
            chain.deactivateSolving = false;
            chain.setTarget(new TargetInfo(foot, up, false));
            leg.Enabled = true;
        }

        // At once, even when the body stands still (a still body's legs ask for no steps). The
        // manager's next turn, the other pair's, waits for this one to land.
        manager.beginTurn(manager.gaitGroupA);
        manager.landBeforeNextTurn = true;
        foreach (var leg in manager.gaitGroupA)
        {
            leg.step(maxStepTime);
        }

        secondPairWaits = true;
        manager.Enabled = true;
    }

    private void StepSecondPairOnceFirstLanded()
    {
        foreach (var leg in manager.gaitGroupA)
        {
            if (leg.getIsStepping())
            {
                return;
            }
        }

        secondPairWaits = false;
        foreach (var leg in manager.gaitGroupB)
        {
            // The gait may have moved it meanwhile.
            if (!leg.getIsStepping())
            {
                leg.step(maxStepTime);
            }
        }
    }
}
