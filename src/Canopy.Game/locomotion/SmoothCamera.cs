using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;

namespace Canopy.Game;

/// <summary>
/// The player's orbit camera: its target hangs on the squirrel, it orbits about the squirrel's own
/// up axis (the surface normal on a trunk or wall) and tilts by <see cref="rollDamp"/> of the
/// squirrel's change of surface. A view the player turned to holds; once the player has given no
/// look input for <see cref="recoverAfter"/> seconds and moves, the camera eases back to its
/// resting angle behind the squirrel with a level horizon.
/// </summary>
public sealed class SmoothCamera : CameraAbstract
{
    /// <summary>Share of the squirrel's change of up direction the camera tilts to follow; 0 turns it off.</summary>
    public float rollDamp;

    /// <summary>Seconds without look input, while the player moves, before the camera eases back.</summary>
    public float recoverAfter = 1.5f;

    /// <summary>How fast the ease back closes the gap: the share left after t seconds is e^(−rate·t).</summary>
    public float recoverRate = 1.6f;

    /// <summary>The resting angle, in degrees, between the squirrel's up axis and the squirrel-to-camera direction.</summary>
    public float restFromUp = 66f;

    /// <summary>The most the shown view may roll, in degrees, away from a level horizon.</summary>
    public float maxRoll = 12f;

    /// <summary>
    /// The resting angle from the squirrel's up axis on a vertical surface. Behind a climbing squirrel is
    /// below it, so the camera rests further out from the bark there, looking in at the squirrel rather
    /// than up past it at the sky; between level and vertical the rest blends by the surface's slope.
    /// </summary>
    public float steepRestFromUp = 27f;

    /// <summary>
    /// On a trunk's or wall's side the camera is shown at least this many degrees above the squirrel,
    /// seen from the squirrel, while the target (which steers) keeps its place below. Looking up at a
    /// climbing squirrel from under it shows sky and crown; level with it the player sees the bark
    /// and the ground below. The follow trails a squirrel walking up by about 8°, so the view climbs
    /// level with it or a little above and settles this high when it stops.
    /// </summary>
    public float steepViewElevation = 15f;

    private Vector3 lastObservedObjectNormal;
    private float sinceLook;
    private float level;

    /// <summary>True while the camera is easing back to its resting pose.</summary>
    public bool IsRecovering { get; private set; }

    public override void OnCreate()
    {
        base.OnCreate();
        lastObservedObjectNormal = observedObject.Transform.Up;
        camTarget.Transform.SetParent(observedObject.Transform, worldPositionStays: true);
    }

    public override void OnFrame()
    {
        base.OnFrame();
        if (rollDamp == 0f)
        {
            return;
        }

        var up = observedObject.Transform.Up;
        // On a trunk's side, going round it turns the surface about the world's vertical and that turn
        // never ends: following it would drag the camera under the squirrel. Turns over an edge are followed.
        var a = MathX.SignedAngle(lastObservedObjectNormal, up, camTarget.Transform.Right);
        var round = MathF.Abs(up.Y) < 0.5f ? MathF.Abs(MathX.SafeNormalize(Vector3.Cross(lastObservedObjectNormal, up)).Y) : 0f;
        RotateCameraVertical(-a * rollDamp * (1f - round), true);
        lastObservedObjectNormal = up;
    }

    public override Vector3 getHorizontalRotationAxis() => observedObject.Transform.Up;

    /// <summary>
    /// The target's rotation with its roll about the view axis held within <see cref="maxRoll"/> of a
    /// level horizon, and turned fully level by the current level share. The camera eases after this
    /// rotation, so the limit never snaps.
    /// </summary>
    protected override Quaternion ViewRotation(Quaternion target)
    {
        // Looking nearly straight up or down no horizon is in view, and "level" is ill-defined: fade out.
        var look = Vector3.Transform(Vector3.UnitZ, target);
        var fade = MathX.Clamp01((0.97f - MathF.Abs(look.Y)) / 0.12f);
        if (fade < 1e-3f)
        {
            return target;
        }

        // Sideways on a trunk the orbit rolls with the squirrel; the player should see a tilt, never the world on its side.
        var levelView = MathX.LookRotation(look, Vector3.UnitY);
        var levelUp = Vector3.Transform(Vector3.UnitY, levelView);
        var roll = MathX.SignedAngle(levelUp, Vector3.Transform(Vector3.UnitY, target), look);
        var limited = MathX.AngleAxis(Math.Clamp(roll, -maxRoll, maxRoll), look) * levelView;
        var view = MathX.Slerp(target, limited, fade);
        var share = level * fade;
        return share < 1e-3f ? view : MathX.Slerp(view, levelView, share);
    }

    public override Vector3 getVerticalRotationAxis() => camTarget.Transform.Right;

    /// <summary>
    /// Raises the shown camera to <see cref="steepViewElevation"/> when the squirrel is on a steep
    /// side and the target sits lower: fully on a vertical surface, not at all 30° or more from it
    /// (the ground, a branch's top or underside). The turn is about a level axis, so it only raises.
    /// </summary>
    protected override Quaternion ViewLift()
    {
        var steep = MathX.Clamp01(1f - (MathF.Abs(observedObject.Transform.Up.Y) / 0.5f));
        if (steep <= 0f)
        {
            return Quaternion.Identity;
        }

        var offset = camTarget.Transform.Position - observedObject.Transform.Position;
        var length = offset.Length();
        var axis = MathX.SafeNormalize(Vector3.Cross(offset, Vector3.UnitY));
        if (length < 1e-4f || axis == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        var elevation = MathF.Asin(Math.Clamp(offset.Y / length, -1f, 1f)) * (180f / MathF.PI);
        var raise = (steepViewElevation - elevation) * steep;
        return raise <= 0f ? Quaternion.Identity : MathX.AngleAxis(raise, axis);
    }

    protected override void AfterLook(bool looked)
    {
        var input = Engine.Input;
        var forward = input.GetAxis(InputAxes.Vertical);
        var side = input.GetAxis(InputAxes.Horizontal);
        // Only time spent moving counts: a view chosen while standing holds until the walk has gone on a while.
        var moving = forward != 0f || side != 0f;
        sinceLook = looked ? 0f : moving ? sinceLook + Time.DeltaTime : sinceLook;
        IsRecovering = moving && sinceLook >= recoverAfter && GameOptions.AutoRecenter.Read(Engine.Settings);

        // The shown view levels its horizon while recovering and gives the surface's tilt back
        // gently afterwards; the target (which steers the squirrel) keeps the orbit's own axes.
        var ease = 1f - MathF.Exp(-recoverRate * Time.DeltaTime);
        level = MathX.Lerp(level, IsRecovering ? 1f : 0f, ease);
        if (IsRecovering)
        {
            // Swinging behind the heading while the player steers sideways would turn the steering
            // with it and walk the squirrel in circles, so the swing follows the forward share only.
            Recover(ease, Math.Clamp(forward, 0f, 1f) * (1f - Math.Clamp(MathF.Abs(side), 0f, 1f)));
        }
    }

    /// <summary>
    /// Moves the target a <paramref name="share"/> of the way to the resting angle from the squirrel's
    /// up axis and <paramref name="swing"/> of that share round behind the heading. Both turns keep the
    /// target's right axis across the squirrel's up axis, so the orbit's own axes stay true.
    /// </summary>
    private void Recover(float share, float swing)
    {
        var observed = observedObject.Transform;
        var pivot = observed.Position;
        var up = observed.Up;
        var target = camTarget.Transform;
        var offset = target.Position - pivot;
        if (offset.LengthSquared() < 1e-8f)
        {
            return;
        }

        // Lowering the view back into what the clip zoom just swung it up over would only bump it again.
        var tilt = MathX.SafeNormalize(Vector3.Cross(up, offset));
        var fromUp = MathX.Angle(up, offset);
        var rest = MathX.Lerp(steepRestFromUp, restFromUp, MathX.Clamp01(up.Y));
        if (tilt != Vector3.Zero && !(ClipZoomedRecently && rest > fromUp))
        {
            // Rotating about up × offset moves the offset straight away from up.
            target.RotateAround(pivot, tilt, (rest - fromUp) * share);
        }

        var flat = MathX.ProjectOnPlane(target.Position - pivot, up);
        var behind = MathX.ProjectOnPlane(-observed.Forward, up);
        if (swing > 0f && flat != Vector3.Zero && behind != Vector3.Zero)
        {
            target.RotateAround(pivot, up, MathX.SignedAngle(flat, behind, up) * share * swing);
        }
    }
}
