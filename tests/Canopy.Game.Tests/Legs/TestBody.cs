using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game.Tests.Legs;

/// <summary>A stand-in body: a capsule radius, and moving exactly in the frames its root pose changed.</summary>
internal sealed class TestBody : Component, IStepperBody
{
    public float capsuleRadius = 0.2f;

    private bool isMoving = true;

    public float getScale() => Transform.LossyScale.Y;

    public float getColliderRadius() => getScale() * capsuleRadius;

    public float getNonScaledColliderRadius() => capsuleRadius;

    public Vector3 getColliderBottomPoint() => Transform.TransformPoint(-capsuleRadius * Vector3.UnitY);

    public bool getIsMoving() => isMoving;

    public override void OnFrame()
    {
        isMoving = Transform.HasChanged;
        Transform.HasChanged = false;
    }
}
