using System.Numerics;
using Canopy.Engine.Physics.Internal;
using Jitter2.Collision.Shapes;

namespace Canopy.Engine.Physics;

/// <summary>One box of a <see cref="BoxesCollider"/>: centre, full extents and turn in the object's local frame.</summary>
public readonly record struct ColliderBox(Vector3 Center, Vector3 Size, Quaternion Rotation);

/// <summary>
/// Several boxes that are one collider: a long or winding volume (a stream's banks, say) laid out
/// as pieces that each fit it closely, so that each piece's bounding box stays small. Touch events
/// are per collider, so a body passing from one piece into the next stays inside and gets no exit
/// and enter in between; queries report the collider once. The object's lossy scale sizes the boxes
/// along their own axes (exact for uniform scale or unturned boxes).
/// </summary>
public sealed class BoxesCollider : Collider
{
    private ColliderBox[] boxes = [];
    private ShapeFrame built;

    public IReadOnlyList<ColliderBox> Boxes => boxes;

    /// <summary>Replaces the boxes (copied).</summary>
    public void SetBoxes(IEnumerable<ColliderBox> pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        boxes = [.. pieces];
        GeometryChanged();
    }

    internal override void BuildShapes(in ShapeFrame frame)
    {
        built = frame;
        foreach (var b in boxes)
        {
            var size = Vector3.Max(Vector3.Abs(b.Size * frame.Scale), new Vector3(PrimitiveCollider.MinimumExtent));
            var (translation, rotation) = Place(b, frame);
            Shapes.Add(new ColliderShape(this, new BoxShape(size.X, size.Y, size.Z), translation.ToJ(), JitterMath.RotationMatrix(rotation), IsTrigger));
        }
    }

    internal override ShapeUpdate UpdateShapes(in ShapeFrame frame)
    {
        if (frame.Scale != built.Scale)
        {
            return ShapeUpdate.Rebuild;
        }

        if (frame == built)
        {
            return ShapeUpdate.Unchanged;
        }

        built = frame;
        for (var i = 0; i < boxes.Length; i++)
        {
            var (translation, rotation) = Place(boxes[i], frame);
            var shape = (ColliderShape)Shapes[i];
            shape.Translation = translation.ToJ();
            shape.Transformation = JitterMath.RotationMatrix(rotation);
        }

        return ShapeUpdate.Moved;
    }

    /// <summary>Where a box sits in the body's frame.</summary>
    private static (Vector3 Translation, Quaternion Rotation) Place(in ColliderBox b, in ShapeFrame frame) =>
        (frame.Translation + Vector3.Transform(b.Center * frame.Scale, frame.Rotation), Quaternion.Normalize(frame.Rotation * b.Rotation));
}
