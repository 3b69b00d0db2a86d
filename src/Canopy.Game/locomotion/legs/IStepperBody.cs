using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>
/// What the legs read from the body they carry: its root pose, scale, collider sizes and whether
/// it moved this frame.
/// </summary>
public interface IStepperBody
{
    Transform Transform { get; }

    /// <summary>The root's world scale along Y.</summary>
    float getScale();

    float getColliderRadius();

    float getNonScaledColliderRadius();

    /// <summary>One collider radius below the collider centre, in world space.</summary>
    Vector3 getColliderBottomPoint();

    bool getIsMoving();
}
