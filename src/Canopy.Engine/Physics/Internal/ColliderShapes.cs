using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Canopy.Engine.Physics.Internal;

/// <summary>
/// A primitive collider's shape in Jitter2: the primitive placed in its body's frame, remembering
/// which collider it belongs to (Jitter2 shapes carry no tag of their own).
/// </summary>
internal sealed class ColliderShape(Collider owner, RigidBodyShape primitive, JVector translation, JMatrix rotation, bool isTrigger)
    : TransformedShape(primitive, in translation, in rotation)
{
    public readonly Collider Owner = owner;
    public readonly bool IsTrigger = isTrigger;
}

/// <summary>One triangle of a mesh collider, remembering its collider.</summary>
internal sealed class ColliderTriangle(Collider owner, TriangleMesh mesh, int index, bool isTrigger) : TriangleShape(mesh, index)
{
    public readonly Collider Owner = owner;
    public readonly bool IsTrigger = isTrigger;
}

internal static class ShapeOwner
{
    /// <summary>The collider a tree proxy belongs to, or null for anything that is not ours.</summary>
    public static Collider? Of(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderShape s => s.Owner,
        ColliderTriangle t => t.Owner,
        _ => null,
    };

    public static bool IsTrigger(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape s => s.IsTrigger,
        ColliderTriangle t => t.IsTrigger,
        _ => false,
    };
}
