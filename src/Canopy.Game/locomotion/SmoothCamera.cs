using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>
/// The player's orbit camera: its target hangs on the squirrel, it orbits about the squirrel's own
/// up axis (the surface normal on a trunk or wall) and tilts by <see cref="rollDamp"/> of the
/// squirrel's change of surface.
/// </summary>
public sealed class SmoothCamera : CameraAbstract
{
    /// <summary>Share of the squirrel's change of up direction the camera tilts to follow; 0 turns it off.</summary>
    public float rollDamp;

    private Vector3 lastObservedObjectNormal;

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
        var a = MathX.SignedAngle(lastObservedObjectNormal, up, camTarget.Transform.Right);
        RotateCameraVertical(-a * rollDamp, true);
        lastObservedObjectNormal = up;
    }

    public override Vector3 getHorizontalRotationAxis() => observedObject.Transform.Up;

    public override Vector3 getVerticalRotationAxis() => camTarget.Transform.Right;
}
