using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Canopy.Engine.Physics;

/// <summary>
/// A capsule along the object's local Y axis. <see cref="Height"/> is the total height, end cap to
/// end cap; a height below twice the radius gives a sphere. The radius scales with the larger of
/// the X and Z scales, the height with the Y scale.
/// </summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value)
            {
                return;
            }

            radius = value;
            GeometryChanged();
        }
    }

    /// <summary>Total height including both hemispherical caps (local units).</summary>
    public float Height
    {
        get => height;
        set
        {
            if (height == value)
            {
                return;
            }

            height = value;
            GeometryChanged();
        }
    }

    internal override Vector3 Dimensions(Vector3 lossyScale)
    {
        var r = MathF.Max(MathF.Abs(radius) * MaxAbs(lossyScale.X, lossyScale.Z), MinimumExtent);
        var h = MathF.Abs(height * lossyScale.Y);
        return new Vector3(r, MathF.Max(h - (2f * r), 0f), 0);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 dimensions) => new CapsuleShape(dimensions.X, dimensions.Y);
}
