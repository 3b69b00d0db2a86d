using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>
/// The locomotion body as it is shown: its position, but its up axis eased towards the body's
/// (by 1 − e^(−<see cref="upRate"/>·dt) of the angle each frame, at most <see cref="maxTurnSpeed"/>),
/// so where the body swings onto a wall or over an edge in a few physics steps the model turns
/// over a few tenths of a second and the feet can keep their holds through the turn. It places
/// the model (which the body has just put in its own frame) in this frame instead, and is the
/// frame the procedural legs stand in. Only what is drawn turns slower: the body itself, and all
/// it does, are untouched. Sits on a child of the body's root; added after the body, so its
/// frame hook follows the body's, and before the legs.
/// </summary>
public sealed class ShownBody : Component, IStepperBody
{
    /// <summary>Beyond this turn of the body's up in one frame (degrees) the body was put somewhere, not turned: the shown up follows at once.</summary>
    private const float JumpAngle = 60f;

    /// <summary>The locomotion body.</summary>
    public Spider spider = null!;

    /// <summary>The model the body places each frame.</summary>
    public SceneObject model = null!;

    /// <summary>Share of the remaining turn made per second, as the rate of an exponential ease.</summary>
    public float upRate = 20f;

    /// <summary>
    /// Speed (degrees per second) at which the shown up always turns when it is behind, however
    /// little: a body going steadily round a thin trunk turns slower than this and is shown
    /// without a lag (an ease alone trails a steady turn by its rate over <see cref="upRate"/>).
    /// </summary>
    public float followSpeed = 360f;

    /// <summary>Fastest the shown up turns, in degrees per second.</summary>
    public float maxTurnSpeed = 720f;

    private Vector3 shownUp;
    private Vector3 lastBodyUp;
    private Quaternion modelRotation;
    private Quaternion written;

    /// <summary>Angle in degrees between the shown up and the body's.</summary>
    public float Lag => MathX.Angle(shownUp, spider.Transform.Up);

    public override void OnCreate()
    {
        var root = spider.Transform;
        shownUp = root.Up;
        lastBodyUp = shownUp;
        modelRotation = Quaternion.Inverse(root.Rotation) * model.Transform.Rotation;
        written = modelRotation;
    }

    public override void OnFrame()
    {
        if (!spider.IsActiveAndEnabled)
        {
            return;
        }

        var root = spider.Transform;
        var up = root.Up;

        // The model's turn against the root as the body left it: what the body turned it by since
        // this frame last wrote it (its tilt towards the feet, when it has one) goes on.
        var m = model.Transform;
        var inverseRoot = Quaternion.Inverse(root.Rotation);
        modelRotation = Quaternion.Normalize(inverseRoot * m.Rotation * Quaternion.Inverse(written) * modelRotation);

        var angle = MathX.Angle(shownUp, up);
        if (MathX.Angle(lastBodyUp, up) > JumpAngle)
        {
            shownUp = up;
        }
        else if (angle > 1e-3f)
        {
            var dt = Time.FrameDeltaTime;
            var turn = MathF.Min(MathF.Max(angle * (1f - MathF.Exp(-upRate * dt)), followSpeed * dt), maxTurnSpeed * dt);
            turn = MathF.Min(turn, angle);
            shownUp = Vector3.Normalize(MathX.Slerp(shownUp, up, turn / angle));
        }

        lastBodyUp = up;
        var rotation = MathX.FromToRotation(up, shownUp) * root.Rotation;
        Transform.SetPositionAndRotation(root.Position, rotation);

        // The body put the model in its own frame (with its breathing); carry it over into this one.
        m.SetPositionAndRotation(Transform.TransformPoint(root.InverseTransformPoint(m.Position)), rotation * modelRotation);
        written = inverseRoot * m.Rotation;
    }

    public float getScale() => spider.getScale();

    public float getColliderRadius() => spider.getColliderRadius();

    public float getNonScaledColliderRadius() => spider.getNonScaledColliderRadius();

    public Vector3 getColliderBottomPoint() => Transform.TransformPoint(spider.capsuleCollider.Center - (spider.capsuleCollider.Radius * Vector3.UnitY));

    public bool getIsMoving() => spider.getIsMoving();
}
