using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>
/// What procedural legs stand on when the creature has no locomotion body of its own (the
/// partner and the ambient squirrels, moved by their agents and patrols): its object's pose as
/// the body frame, a round body of <see cref="radius"/> whose bottom is the object's origin on
/// the ground, and "moving" whenever <see cref="mover"/> changed its pose since the frame before.
/// </summary>
public sealed class LegBody : Component, IStepperBody
{
    /// <summary>Radius of the nominal round body, unscaled.</summary>
    public float radius = 0.3f;

    /// <summary>The object whose motion counts as the body's (this object when unset).</summary>
    public Transform? mover;

    private Vector3 lastPosition;
    private Quaternion lastRotation;
    private bool isMoving;

    public override void OnCreate()
    {
        var m = mover ?? Transform;
        lastPosition = m.Position;
        lastRotation = m.Rotation;
    }

    /// <summary>Late, after everything that moves the creature this frame; the legs read it from the next frame on.</summary>
    public override void OnLateFrame()
    {
        var m = mover ?? Transform;
        var p = m.Position;
        var r = m.Rotation;
        isMoving = Vector3.DistanceSquared(p, lastPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(r, lastRotation)) < 0.9999999f;
        lastPosition = p;
        lastRotation = r;
    }

    public float getScale() => Transform.LossyScale.Y;

    public float getColliderRadius() => getScale() * radius;

    public float getNonScaledColliderRadius() => radius;

    public Vector3 getColliderBottomPoint() => Transform.Position;

    public bool getIsMoving() => isMoving;
}
