using System.Numerics;
using Canopy.Engine.Physics.Internal;
using Jitter2.Collision.Shapes;

namespace Canopy.Engine.Physics;

/// <summary>
/// A collider made of one convex primitive centred at <see cref="Center"/> in the object's local
/// frame (so the centre scales with the object too).
/// </summary>
public abstract class PrimitiveCollider : Collider
{
    private Vector3 center;
    private Vector3 builtDimensions;
    private Vector3 builtTranslation;
    private Quaternion builtRotation;

    internal PrimitiveCollider()
    {
    }

    /// <summary>Centre of the volume in the object's local frame.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value)
            {
                return;
            }

            center = value;
            GeometryChanged();
        }
    }

    /// <summary>Shapes smaller than this (scene units) are clamped so Jitter2 accepts them.</summary>
    internal const float MinimumExtent = 1e-4f;

    /// <summary>The primitive's size parameters after scaling.</summary>
    internal abstract Vector3 Dimensions(Vector3 lossyScale);

    internal abstract RigidBodyShape CreatePrimitive(Vector3 dimensions);

    internal override void BuildShapes(in ShapeFrame frame)
    {
        builtDimensions = Dimensions(frame.Scale);
        builtTranslation = frame.Translation;
        builtRotation = frame.Rotation;
        var primitive = CreatePrimitive(builtDimensions);
        Shapes.Add(new ColliderShape(this, primitive, frame.Translation.ToJ(), JitterMath.RotationMatrix(frame.Rotation), IsTrigger));
    }

    internal override ShapeUpdate UpdateShapes(in ShapeFrame frame)
    {
        if (Dimensions(frame.Scale) != builtDimensions)
        {
            return ShapeUpdate.Rebuild;
        }

        if (Near(frame.Translation, builtTranslation) && Near(frame.Rotation, builtRotation))
        {
            return ShapeUpdate.Unchanged;
        }

        builtTranslation = frame.Translation;
        builtRotation = frame.Rotation;
        var shape = (ColliderShape)Shapes[0];
        shape.Translation = frame.Translation.ToJ();
        shape.Transformation = JitterMath.RotationMatrix(frame.Rotation);
        return ShapeUpdate.Moved;
    }

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-12f;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;
}
