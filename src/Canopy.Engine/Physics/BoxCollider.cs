/*
 * Turns a box size into a Jitter2 box: a changed size asks the world for a rebuild, and Dimensions
 * supplies the extents CreatePrimitive uses.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Canopy.Engine.Physics;

/// <summary>A box of full extents <see cref="Size"/> (local units) around <see cref="PrimitiveCollider.Center"/>.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value)
            {
                return;
            }

            size = value;
            GeometryChanged();
        }
    }

    /// <summary>
    /// Abs undoes mirrored scales: size (1, 2, 1) under scale (-2, 1, 0) gives (2, 2, 0) before the
    /// minimum applies.
    /// </summary>
    internal override Vector3 Dimensions(Vector3 lossyScale) => Vector3.Max(Vector3.Abs(size * lossyScale), new Vector3(MinimumExtent));

    internal override RigidBodyShape CreatePrimitive(Vector3 dimensions) => new BoxShape(dimensions.X, dimensions.Y, dimensions.Z);
}
