using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Physics;
using Canopy.Engine.Rendering;
using Raycasting;

namespace Canopy.Game;

/// <summary>
/// An orbit camera around an observed object. The look axes and the clip zoom move an invisible
/// target pose; late in the frame the camera eases after it. Scenery between the camera and the
/// object is switched to shadows-only while it blocks the view. Subclasses choose the two orbit axes.
/// </summary>
public abstract class CameraAbstract : Component
{
    private const string MarginError = "Upper Angle has to be smaller than Lower Angle";

    public bool showDebug;

    public SceneObject observedObject = null!;

    public float translationSpeed;

    public float rotationSpeed;

    /// <summary>Degrees of horizontal orbit per unit of "Mouse X".</summary>
    public float XSensitivity;

    /// <summary>Degrees of vertical tilt per unit of "Mouse Y".</summary>
    public float YSensitivity;

    public PositionInterpolation positionInterpolationType = PositionInterpolation.Slerp;

    /// <summary>Smallest angle, in degrees, between the orbit up axis and the object-to-target direction.</summary>
    public float camUpperAngleMargin = 30f;

    /// <summary>Largest angle between the orbit up axis and the object-to-target direction.</summary>
    public float camLowerAngleMargin = 60f;

    public bool enableClipZoom;

    public int clipZoomLayer;

    /// <summary>Factor of the full distance: how far in front of a hit the camera stops.</summary>
    public float clipZoomPaddingFactor;

    /// <summary>Factor of the full distance: the closest the camera may come.</summary>
    public float clipZoomMinDistanceFactor;

    /// <summary>Layers the camera may look through (they are hidden or faded) but must never sit inside.</summary>
    public int clipInsideLayer;

    /// <summary>
    /// Factor of the full distance: when the clip zoom holds the camera closer than this, the
    /// target swings up over what is in the way instead of pressing against the object. 0 turns it off.
    /// </summary>
    public float clipRaiseFactor;

    /// <summary>Degrees per second of that swing.</summary>
    public float clipRaiseSpeed = 60f;

    /// <summary>
    /// Degrees above the horizon, seen from the object, that the camera's own moves lift the target
    /// to at most: the clip zoom's swing and the orbit following a tilting surface. Walking down a
    /// bank tilts the orbit's up axis away from the camera, and higher ground behind holds the clip
    /// zoom close; either would otherwise end on a view from straight above. Past this the clip
    /// zoom brings the camera closer instead. A view the player tilted higher holds until it falls;
    /// the margins, kept about the surface, still win on a slope steeper than this allows.
    /// </summary>
    public float autoPitchLimit = 90f;

    /// <summary>
    /// Height the camera never goes below: the water's surface, which has no collider for the clip
    /// zoom to meet. Following the squirrel down a bank or under a bridge, the camera met only the
    /// stream's bed and looked up from under the water. Crossed on the way from the object to the
    /// target it is met like a hit; with the object itself under it the camera stays on it.
    /// </summary>
    public float floorHeight = float.NegativeInfinity;

    /// <summary>
    /// The most, in degrees, the shown view may point away from the object; 0 leaves the view to its
    /// ease. The view eases after the target's rotation while its place may jump (the clip zoom's
    /// snap, a squirrel turning onto a wall), and backing into a wall the squirrel left the picture
    /// for a quarter of a second, 38° off the view's middle.
    /// </summary>
    public float keepInView;

    public bool enableObstructionHiding;

    public int obstructionHidingLayer;

    /// <summary>Radius of the hiding sphere in hundredths of the camera object's scale.</summary>
    public float rayRadiusObstructionHiding;

    protected SceneObject camTarget = null!;

    protected Camera cam = null!;

    private Vector3 velocity = Vector3.Zero;
    private RayCast clipZoomRayPlayerToCam = null!;
    private float maxCameraDistance;
    private RaycastHit hitInfo;
    private SphereCast hideRayCamToPlayer = null!;
    // Query results, sized for a crowded view up front so that play never grows them.
    private const int HitsUpFront = 32;

    private readonly List<Collider> enclosing = new(HitsUpFront);
    private float clipDistance = float.PositiveInfinity;
    private float sinceClip = float.PositiveInfinity;
    private float pitchCeiling = float.PositiveInfinity;
    private float lastPitch;

    // Hidden last frame, and the mode each had before it was first hidden. Reused every frame.
    private List<RaycastHit>? camObstructions;
    private ShadowCastingMode[] camObstructionsCastingMode = new ShadowCastingMode[HitsUpFront];

    public override void OnCreate()
    {
        cam = GetComponent<Camera>()!;
        var t = Transform;
        camTarget = Scene.CreateObject(Name + " Target");
        camTarget.Transform.SetPositionAndRotation(t.Position, t.Rotation);

        var observed = observedObject.Transform;
        maxCameraDistance = Vector3.Distance(observed.Position, t.Position);
        clipZoomRayPlayerToCam = new RayCast(observed.Position, camTarget.Transform.Position, observedObject, null);
        hideRayCamToPlayer = new SphereCast(t.Position, observed.Position, rayRadiusObstructionHiding * t.LossyScale.Y * 0.01f, Object, observedObject);

        t.SetParent(null);
        lastPitch = TargetPitch();

        if (!(camUpperAngleMargin < camLowerAngleMargin))
        {
            Log.Error(MarginError);
            camUpperAngleMargin = 45f;
            camLowerAngleMargin = 90f;
        }
    }

    public override void OnFrame()
    {
        var input = Engine.Input;
        var lookX = input.GetAxis(InputAxes.MouseX);
        var lookY = input.GetAxis(InputAxes.MouseY);
        RotateCameraHorizontal(lookX * XSensitivity, false);
        RotateCameraVertical(-(lookY * YSensitivity), false);

        if (!cam.Enabled)
        {
            return;
        }

        cam.FieldOfView = GameOptions.FieldOfView.Read(Engine.Settings);
        AfterLook(lookX != 0f || lookY != 0f);
        LimitPitch(lookY != 0f);

        if (enableClipZoom)
        {
            ClipZoom();
        }

        lastPitch = TargetPitch();

        if (enableObstructionHiding)
        {
            HideObstructions();
        }
    }

    /// <summary>
    /// The camera eases after its target: position by the chosen interpolation, rotation by slerp.
    /// The share of the way covered is 1 − e^(−speed·dt), so a frame rate changes the path only
    /// a little and a long frame never overshoots.
    /// </summary>
    public override void OnLateFrame()
    {
        var t = Transform;
        var target = camTarget.Transform;
        var dt = Time.DeltaTime;
        var move = 1f - MathF.Exp(-translationSpeed * dt);
        var lift = ViewLift();
        var goal = Shown(target.Position, lift);
        switch (positionInterpolationType)
        {
            case PositionInterpolation.Slerp:
                var observed = observedObject.Transform;
                var from = observed.InverseTransformPoint(t.Position);
                var to = observed.InverseTransformPoint(goal);
                t.Position = observed.TransformPoint(MathX.Slerp(from, to, move));
                break;
            case PositionInterpolation.Lerp:
                t.Position = MathX.Lerp(t.Position, goal, move);
                break;
            case PositionInterpolation.SmoothDamp:
                t.Position = MathX.SmoothDamp(t.Position, goal, ref velocity, 1f / translationSpeed, dt);
                break;
        }

        // The ease swings about the object, and from one place above the floor to another its arc can dip under it.
        if (t.Position.Y < floorHeight)
        {
            t.Position = t.Position with { Y = floorHeight };
        }

        t.Rotation = MathX.Slerp(t.Rotation, ViewRotation(lift * target.Rotation), 1f - MathF.Exp(-rotationSpeed * dt));
        if (keepInView > 0f)
        {
            KeepInView(t);
        }

        if (showDebug && cam.Enabled)
        {
            DrawDebug();
        }
    }

    /// <summary>Turns the view, by the least angle, until the object lies within <see cref="keepInView"/> of its middle.</summary>
    private void KeepInView(Transform t)
    {
        var toObject = observedObject.Transform.Position - t.Position;
        var view = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        var off = MathX.Angle(view, toObject);
        var axis = MathX.SafeNormalize(Vector3.Cross(view, toObject));
        if (off > keepInView && axis != Vector3.Zero)
        {
            t.Rotation = MathX.AngleAxis(off - keepInView, axis) * t.Rotation;
        }
    }

    /// <summary>Orbits the target (and unless <paramref name="onlyTarget"/> the camera) about the horizontal axis through the object.</summary>
    public void RotateCameraHorizontal(float angle, bool onlyTarget)
    {
        if (angle == 0f)
        {
            return;
        }

        var axis = getHorizontalRotationAxis();
        var pivot = observedObject.Transform.Position;
        camTarget.Transform.RotateAround(pivot, axis, angle);
        if (!onlyTarget)
        {
            Transform.RotateAround(pivot, axis, angle);
        }
    }

    /// <summary>Tilts the target (and unless <paramref name="onlyTarget"/> the camera), keeping it within the margins.</summary>
    public void RotateCameraVertical(float angle, bool onlyTarget)
    {
        var a = angle;
        clampAngle(ref a);

        var pivot = observedObject.Transform.Position;
        var target = camTarget.Transform;
        var e = MathX.SignedAngle(getHorizontalRotationAxis(), target.Position - pivot, target.Right);
        if (e + a > -camUpperAngleMargin)
        {
            a = -e - camUpperAngleMargin;
        }

        if (e + a < -camLowerAngleMargin)
        {
            a = -e - camLowerAngleMargin;
        }

        if (a == 0f)
        {
            return;
        }

        var axis = getVerticalRotationAxis();
        target.RotateAround(pivot, axis, a);
        if (!onlyTarget)
        {
            Transform.RotateAround(pivot, axis, a);
        }
    }

    /// <summary>The rotation the camera eases to for a target rotation; the target's own by default.</summary>
    protected virtual Quaternion ViewRotation(Quaternion target) => target;

    /// <summary>
    /// A turn about the observed object from the target's place to the place the camera is shown at;
    /// none by default. The target alone steers, so the shown view may sit elsewhere on the orbit.
    /// </summary>
    protected virtual Quaternion ViewLift() => Quaternion.Identity;

    /// <summary>Where the camera is shown for a target place under a <paramref name="lift"/>.</summary>
    private Vector3 Shown(Vector3 targetPosition, Quaternion lift)
    {
        if (lift.IsIdentity)
        {
            return targetPosition;
        }

        var pivot = observedObject.Transform.Position;
        return pivot + Vector3.Transform(targetPosition - pivot, lift);
    }

    /// <summary>Runs each frame after the look input turned the target and before the clip zoom places it.</summary>
    protected virtual void AfterLook(bool looked)
    {
    }

    public Camera getCamera() => cam;

    public SceneObject getCameraTarget() => camTarget;

    public Vector3 getCamTargetPosition() => camTarget.Transform.Position;

    public Quaternion getCamTargetRotation() => camTarget.Transform.Rotation;

    public void setTargetPosition(Vector3 pos) => camTarget.Transform.Position = pos;

    public void setTargetRotation(Quaternion rot) => camTarget.Transform.Rotation = rot;

    public SceneObject getObservedObject() => observedObject;

    /// <summary>The axis a horizontal swipe orbits about.</summary>
    public abstract Vector3 getHorizontalRotationAxis();

    /// <summary>The axis a vertical swipe tilts about.</summary>
    public abstract Vector3 getVerticalRotationAxis();

    /// <summary>Brings an angle into (−180, 180].</summary>
    private static void clampAngle(ref float angle)
    {
        angle %= 360f;
        if (angle == -180f)
        {
            angle = 180f;
        }

        if (angle > 180f)
        {
            angle -= 360f;
        }

        if (angle < -180f)
        {
            angle += 360f;
        }
    }

    /// <summary>
    /// Lowers the target to the highest pitch it may have now: <see cref="autoPitchLimit"/>, or the
    /// pitch the player tilted the view to while it lasts. Since last frame the surface's tilt may have lifted it.
    /// </summary>
    private void LimitPitch(bool tilted)
    {
        var pitch = TargetPitch();
        pitchCeiling = Math.Max(autoPitchLimit, tilted ? pitch : Math.Min(pitchCeiling, lastPitch));

        // The tilt axis is level only on level ground; a second pass takes up what the first left.
        for (var i = 0; i < 2 && pitch > pitchCeiling; i++)
        {
            RotateCameraVertical(pitchCeiling - pitch, true);
            pitch = TargetPitch();
        }
    }

    /// <summary>The target's angle above the horizon, in degrees, seen from the object.</summary>
    private float TargetPitch()
    {
        var offset = camTarget.Transform.Position - observedObject.Transform.Position;
        var length = offset.Length();
        return length < 1e-4f ? 0f : MathF.Asin(Math.Clamp(offset.Y / length, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>True when the clip zoom pulled the camera in during the last second.</summary>
    protected bool ClipZoomedRecently => sinceClip < 1f;

    /// <summary>
    /// Pulls the camera in front of whatever lies between the object and the full camera distance,
    /// and in front of a see-through prop it would otherwise sit inside (the inside of a trunk).
    /// Held much closer than the full distance, it swings the target up over the obstacle.
    /// </summary>
    private void ClipZoom()
    {
        sinceClip += Time.DeltaTime;
        if (clipRaiseFactor > 0f && clipDistance < clipRaiseFactor * maxCameraDistance)
        {
            var step = Math.Min(clipRaiseSpeed * Time.DeltaTime, pitchCeiling - TargetPitch());
            if (step > 0f)
            {
                RotateCameraVertical(step, true);
            }
        }

        var ray = clipZoomRayPlayerToCam;
        ray.setEnd(camTarget.Transform.Position);
        ray.setDistance(maxCameraDistance);
        var d = MathX.SafeNormalize(ray.getDirection());

        var hit = ray.castRay(out hitInfo, clipZoomLayer, QueryTriggers.Ignore);
        if (!hit && clipInsideLayer != 0)
        {
            enclosing.Clear();
            if (Scene.Physics().OverlapSphere(ray.getEnd(), Math.Max(0.05f, cam.NearClip * 2f), enclosing, clipInsideLayer, QueryTriggers.Ignore) > 0)
            {
                hit = ray.castRay(out hitInfo, clipInsideLayer, QueryTriggers.Ignore);
            }
        }

        var objectPosition = observedObject.Transform.Position;
        var end = ray.getEnd();
        var point = hit ? hitInfo.Point : end;
        var under = point.Y < floorHeight;
        if (under && objectPosition.Y > floorHeight)
        {
            // Where the line from the object down to the target crosses the floor, short of any hit.
            point = Vector3.Lerp(objectPosition, point, (objectPosition.Y - floorHeight) / (objectPosition.Y - point.Y));
            hit = true;
        }

        if (!hit)
        {
            camTarget.Transform.Position = under ? end with { Y = floorHeight } : end;
            clipDistance = float.PositiveInfinity;
            return;
        }

        sinceClip = 0f;

        var p = point - (d * (clipZoomPaddingFactor * maxCameraDistance));
        var m = maxCameraDistance * clipZoomMinDistanceFactor;

        // The padding can push the point past the object: fall back to the minimum distance.
        if (MathX.Angle(p - objectPosition, d) > 45f || Vector3.Distance(objectPosition, p) < m)
        {
            p = objectPosition + (d * m);
        }

        if (p.Y < floorHeight)
        {
            p.Y = floorHeight;
        }

        camTarget.Transform.Position = p;
        Transform.Position = Shown(p, ViewLift());
        clipDistance = Vector3.Distance(objectPosition, p);
    }

    /// <summary>Gives last frame's hidden renderers their modes back, then hides what the sphere from camera to object meets.</summary>
    private void HideObstructions()
    {
        if (camObstructions is { } previous)
        {
            for (var i = 0; i < previous.Count; i++)
            {
                if (RendererOf(previous[i]) is { } renderer)
                {
                    renderer.ShadowCastingMode = camObstructionsCastingMode[i];
                }
            }
        }

        // The helper's all-hits form returns a fresh array; this keeps one list for the camera's life.
        var hits = camObstructions ??= new List<RaycastHit>(HitsUpFront);
        var cast = hideRayCamToPlayer;
        var from = cast.getOrigin();
        var direction = cast.getEnd() - from;
        Scene.Physics().SphereCastAll(from, cast.getRadius(), direction, hits, direction.Length(), obstructionHidingLayer, QueryTriggers.Ignore);

        if (camObstructionsCastingMode.Length < hits.Count)
        {
            Array.Resize(ref camObstructionsCastingMode, Math.Max(hits.Count, camObstructionsCastingMode.Length * 2));
        }

        for (var i = 0; i < hits.Count; i++)
        {
            if (RendererOf(hits[i]) is not { } renderer)
            {
                continue;
            }

            // A renderer reached through several colliders keeps the mode it had before the first.
            camObstructionsCastingMode[i] = EarlierSavedMode(hits, i, renderer) ?? renderer.ShadowCastingMode;
            renderer.ShadowCastingMode = ShadowCastingMode.ShadowsOnly;
        }
    }

    private ShadowCastingMode? EarlierSavedMode(List<RaycastHit> hits, int index, MeshRenderer renderer)
    {
        for (var j = 0; j < index; j++)
        {
            if (RendererOf(hits[j]) == renderer)
            {
                return camObstructionsCastingMode[j];
            }
        }

        return null;
    }

    private static MeshRenderer? RendererOf(in RaycastHit hit) => hit.Collider is null ? null : hit.Object.GetComponent<MeshRenderer>();

    private void DrawDebug()
    {
        var dev = Scene.Dev;
        var objectPosition = observedObject.Transform.Position;
        clipZoomRayPlayerToCam.draw(new Color(1f, 1f, 1f));
        var d = MathX.SafeNormalize(clipZoomRayPlayerToCam.getDirection());
        dev.DrawRay(clipZoomRayPlayerToCam.getEnd(), -d * (clipZoomPaddingFactor * maxCameraDistance), new Color(1f, 0.5f, 0f));

        // The two margins as rays from the object, on the target's side of the orbit up axis.
        var up = getHorizontalRotationAxis();
        var flat = MathX.ProjectOnPlane(camTarget.Transform.Position - objectPosition, up);
        var axis = MathX.SafeNormalize(Vector3.Cross(up, flat));
        if (axis == Vector3.Zero)
        {
            axis = camTarget.Transform.Right;
        }

        dev.DrawRay(objectPosition, Vector3.Transform(up, MathX.AngleAxis(camUpperAngleMargin, axis)) * maxCameraDistance, new Color(0.3f, 1f, 0.3f));
        dev.DrawRay(objectPosition, Vector3.Transform(up, MathX.AngleAxis(camLowerAngleMargin, axis)) * maxCameraDistance, new Color(1f, 0.3f, 0.3f));
        dev.DrawPoint(camTarget.Transform.Position, 0.1f, new Color(1f, 1f, 0f));
    }
}
