using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics.Internal;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Canopy.Engine.Physics;

/// <summary>
/// A collision volume on a scene object, sized by the object's lossy (world) scale and filtered by
/// the object's <see cref="SceneObject.Layer"/>. A collider joins the scene's physics world while it
/// is enabled and its object is active, and leaves it otherwise.
/// <para>
/// It belongs to the nearest <see cref="Rigidbody"/> on its object or up the hierarchy (several
/// colliders make one compound body). Without one it is static; when code moves its object it
/// follows as a kinematic body, pushing what it meets, so volumes on creatures moved by code work.
/// While that nearest body is disabled the collider is out of the world too.
/// </para>
/// <para>
/// Touch events, in the contact phase of each physics step, go to every enabled component of both
/// sides' objects that overrides the hook, and also to the object of the body each collider belongs
/// to when that differs. A trigger (<see cref="IsTrigger"/>) never pushes: it reports enter, stay
/// (every step) and exit against solid colliders; two triggers ignore each other, and two static
/// colliders that code never moved report nothing. Solid colliders report contact enter, stay and
/// exit when the solver makes them touch (at least one side a dynamic body).
/// </para>
/// <para>
/// Leaving the world while touching (disabled, its body disabled, its object deactivated or
/// destroyed) ends its pairs: their exits are delivered in the next step's contact phase, before that
/// step's other events, to the components that are still enabled and active then. Components of a
/// deactivated or destroyed object get none; the other side always does.
/// </para>
/// </summary>
public abstract class Collider : Component
{
    private static int nextId;
    private bool isTrigger;

    internal Collider()
    {
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }

            isTrigger = value;
            World?.ReaddCollider(this);
        }
    }

    /// <summary>The body this collider is attached to in the world, or null (static, or out of the world).</summary>
    public Rigidbody? AttachedRigidbody => Slot?.Owner;

    /// <summary>Whether the collider currently takes part in the physics world.</summary>
    public bool IsInWorld => Slot is not null;

    /// <summary>The object's layer, which queries filter on.</summary>
    public int Layer => Object.Layer;

    internal int Id { get; }

    /// <summary>The body the collider's shapes are on while it is in the world.</summary>
    internal BodySlot? Slot { get; set; }

    internal PhysicsWorld? World { get; set; }

    /// <summary>The collider transform's version its shapes were last placed for.</summary>
    internal int SyncedVersion { get; set; }

    internal List<RigidBodyShape> Shapes { get; } = [];

    /// <summary>True for colliders that always keep a static body of their own (meshes).</summary>
    internal virtual bool OwnBodyOnly => false;

    /// <summary>The world-space box around the collider, while it is in the world.</summary>
    public bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        min = max = default;
        if (Slot is null || Shapes.Count == 0)
        {
            return false;
        }

        var box = Shapes[0].WorldBoundingBox;
        for (var i = 1; i < Shapes.Count; i++)
        {
            box = JBoundingBox.CreateMerged(box, Shapes[i].WorldBoundingBox);
        }

        min = box.Min.ToV();
        max = box.Max.ToV();
        return true;
    }

    public sealed override void OnEnable() => Scene.Physics().AddCollider(this);

    public sealed override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Creates the Jitter2 shapes for this collider placed at <paramref name="frame"/> in its body.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame);

    /// <summary>Moves the existing shapes to <paramref name="frame"/>, or reports that they must be rebuilt.</summary>
    internal abstract ShapeUpdate UpdateShapes(in ShapeFrame frame);

    /// <summary>Whether one of this collider's shapes has the Jitter2 shape id.</summary>
    internal bool OwnsShape(ulong shapeId)
    {
        var shapes = Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].ShapeId == shapeId)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Tells the world the size or placement settings changed.</summary>
    private protected void GeometryChanged() => World?.RebuildCollider(this);
}
