using System.Numerics;

namespace Canopy.Engine.Physics.Internal;

/// <summary>
/// Where a collider sits in its body: the body-frame offset and rotation of the collider's own
/// frame, and the collider object's lossy scale (which sizes the shape).
/// </summary>
internal readonly record struct ShapeFrame(Vector3 Translation, Quaternion Rotation, Vector3 Scale);

internal enum ShapeUpdate
{
    Unchanged,
    Moved,
    Rebuild,
}
