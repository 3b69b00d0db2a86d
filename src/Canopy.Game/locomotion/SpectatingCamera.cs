using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>An onlooker's orbit camera: its target follows the object's movement in world space, looks at it and orbits about world up.</summary>
public sealed class SpectatingCamera : CameraAbstract
{
    private Vector3 lastPosition;

    public override void OnCreate()
    {
        base.OnCreate();
        lastPosition = observedObject.Transform.Position;
    }

    public override void OnFrame()
    {
        base.OnFrame();
        var position = observedObject.Transform.Position;
        var target = camTarget.Transform;
        target.Position += position - lastPosition;
        lastPosition = position;

        var look = position - target.Position;
        if (MathX.ProjectOnPlane(look, Vector3.UnitY) != Vector3.Zero)
        {
            target.Rotation = MathX.LookRotation(look, Vector3.UnitY);
        }
    }

    public override Vector3 getHorizontalRotationAxis() => Vector3.UnitY;

    public override Vector3 getVerticalRotationAxis() => camTarget.Transform.Right;
}
