/*
 * Supplies the sphere's scaled radius and shape to PrimitiveCollider, which rebuilds the shape
 * when the scaled radius differs from the built one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Canopy.Engine.Physics;

/// <summary>A sphere; its radius scales with the largest axis of the object's lossy scale.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    private float radius = 0.5f;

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

    internal override Vector3 Dimensions(Vector3 lossyScale)
    {
        // Absolute values make mirrored scales work: radius 0.5 under scale (1, -3, 2) becomes
        // 1.5.
        var s = MathF.Max(MaxAbs(lossyScale.X, lossyScale.Y), MathF.Abs(lossyScale.Z));
        return new Vector3(MathF.Max(MathF.Abs(radius) * s, MinimumExtent), 0, 0);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 dimensions) => new SphereShape(dimensions.X);
}
