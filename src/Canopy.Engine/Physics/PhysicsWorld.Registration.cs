/*
 * Keeps the Jitter2 world in step with colliders and body components. A `BodySlot` ties one
 * Jitter2 body to its colliders: `AddCollider` either makes a static slot for a lone collider or
 * attaches its shapes to the slot of the nearest body above. `AddBody` makes an owned slot and
 * pulls in the colliders beneath it, while `RemoveBody` lets them go and `RehomeColliders` finds
 * them a new place. A non-null `Slot` on a collider or body means it is registered, and the add
 * and remove methods use that to ignore repeated calls. Shapes come and go without touching mass,
 * so `MassDirty` must be set and `RecomputeMass` called afterwards.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics.Internal;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Canopy.Engine.Physics;

/// <summary>Colliders and bodies joining and leaving the Jitter2 world.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The nearest live body on the collider's object or above it.</summary>
    internal static Rigidbody? FindBody(Collider c)
    {
        // The walk starts at the collider's own object, so a body there wins over one on a parent.
        // Bodies being destroyed are passed over, which lets `RehomeColliders` find the next body
        // up.
        for (var o = c.Object; o is not null; o = o.Parent)
        {
            var list = o.Components;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody { IsDestroyed: false, Destroying: false } rb)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    internal void AddCollider(Collider c)
    {
        if (disposed || c.Slot is not null || c.IsDestroyed)
        {
            return;
        }

        c.World = this;
        // Such a collider gets a static body of its own even when a rigidbody sits above it;
        // `AddBody` skips it for the same reason.
        if (c.OwnBodyOnly)
        {
            AddStatic(c);
            return;
        }

        var rb = FindBody(c);
        if (rb is null)
        {
            AddStatic(c);
        }
        else if (rb.Slot is { } slot)
        {
            Attach(c, slot);
        }

        // Otherwise its body is not in the world; the body picks it up when it is enabled.
    }

    internal void RemoveCollider(Collider c)
    {
        var slot = c.Slot;
        if (slot is null)
        {
            return;
        }

        c.Slot = null;
        if (c.IsTrigger)
        {
            triggers.Remove(c);
        }

        // On disposal or scene unload only the collider's own state is dropped; pairs, shapes in
        // the world and mass are left as they are.
        if (disposed || Scene.IsUnloading)
        {
            c.Shapes.Clear();
            return;
        }

        EndPairsOf(c);
        // A slot without an owner was made by `AddStatic` for this collider alone, so the whole
        // body goes. An owned body stays and loses only these shapes, then has its mass spread
        // again over what remains.
        if (slot.Owner is null)
        {
            RemoveSlot(slot);
        }
        else
        {
            foreach (var s in c.Shapes)
            {
                slot.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }

            slot.Colliders.Remove(c);
            slot.MassDirty = true;
            RecomputeMass(slot);
        }

        // Cleared last, because the loop above needs the list to know which shapes to detach.
        c.Shapes.Clear();
    }

    /// <summary>Takes a collider out and puts it back (its pairs end and may begin again).</summary>
    internal void ReaddCollider(Collider c)
    {
        // Without this check a collider outside the world would be added by what is meant to be a
        // refresh.
        if (c.Slot is null)
        {
            return;
        }

        RemoveCollider(c);
        AddCollider(c);
    }

    /// <summary>Rebuilds a collider's shapes after a size change; its touching pairs carry on.</summary>
    internal void RebuildCollider(Collider c)
    {
        var slot = c.Slot;
        if (slot is null || disposed)
        {
            return;
        }

        // Runs while the old shapes are still attached and listed in `c.Shapes`.
        ForgetArbitersOf(c);
        if (slot.Owner is null)
        {
            slot.Body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }
        else
        {
            foreach (var s in c.Shapes)
            {
                slot.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
        }

        c.Shapes.Clear();
        c.BuildShapes(FrameOf(c, slot));
        // Records the transform version these shapes were built from.
        c.SyncedVersion = c.Transform.Version;
        AddShapes(slot, c);
        if (slot.Owner is not null)
        {
            slot.MassDirty = true;
            RecomputeMass(slot);
        }
    }

    internal void AddBody(Rigidbody rb)
    {
        if (disposed || rb.Slot is not null || rb.IsDestroyed)
        {
            return;
        }

        rb.World = this;
        var t = rb.Transform;
        var body = world.CreateRigidBody();
        var slot = new BodySlot(body, rb.Object, rb, StepCount);
        body.Tag = slot;
        PlaceNew(slot, t);
        // Must be set before `ApplySettings`, which returns at once when the body has no slot.
        rb.Slot = slot;
        Register(slot);
        ApplySettings(rb);
        rb.ClearPending();
        // Restored after `ApplySettings`, since a change of motion type there zeroes both
        // velocities. A kinematic body does not get its stored motion back.
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }

        body.BeginCollide += onBeginCollide;
        body.EndCollide += onEndCollide;

        // `gathered` is a scratch list shared with `RehomeColliders`, so nothing called inside the
        // loop may refill it.
        gathered.Clear();
        rb.Object.GetComponentsInChildren(gathered);
        foreach (var c in gathered)
        {
            // `FindBody` leaves colliders under a nested body to that body: with body A on the
            // root and B on a child, a collider below B is skipped when A is added.
            if (!c.EnabledCalled || c.IsDestroyed || c.OwnBodyOnly || FindBody(c) != rb)
            {
                continue;
            }

            // The collider may already stand as a static or hang on a body higher up, and must
            // leave that slot before it joins this one.
            if (c.Slot is not null)
            {
                RemoveCollider(c);
            }

            c.World = this;
            Attach(c, slot);
        }

        gathered.Clear();
        // `Attach` already recomputes per collider, but a body with no colliders reaches its mass
        // only through this call.
        slot.MassDirty = true;
        RecomputeMass(slot);
        JitterReserve.Body(body);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var slot = rb.Slot;
        if (slot is null)
        {
            return;
        }

        rb.Slot = null;
        if (!disposed)
        {
            rb.RememberMotion(slot.Body.Velocity.ToV(), slot.Body.AngularVelocity.ToV());
        }

        var unloading = disposed || Scene.IsUnloading;
        // `RemoveCollider` is not used here: it would change `slot.Colliders` during the walk and
        // recompute the mass of a body about to go.
        foreach (var c in slot.Colliders)
        {
            if (!unloading)
            {
                EndPairsOf(c);
            }

            c.Slot = null;
            c.Shapes.Clear();
            if (c.IsTrigger)
            {
                triggers.Remove(c);
            }
        }

        slot.Colliders.Clear();
        if (unloading)
        {
            return;
        }

        slot.Body.BeginCollide -= onBeginCollide;
        slot.Body.EndCollide -= onEndCollide;
        RemoveSlot(slot);
    }

    /// <summary>After a body is destroyed its enabled colliders find their new home (another body, or static).</summary>
    internal void RehomeColliders(Rigidbody rb)
    {
        if (disposed || Scene.IsUnloading || rb.Object.IsDestroyed)
        {
            return;
        }

        gathered.Clear();
        rb.Object.GetComponentsInChildren(gathered);
        foreach (var c in gathered)
        {
            // Only enabled colliders left without a slot are placed again; those already
            // registered elsewhere stay put.
            if (c.EnabledCalled && !c.IsDestroyed && c.Slot is null && c.IsActiveAndEnabled)
            {
                AddCollider(c);
            }
        }

        gathered.Clear();
    }

    /// <summary>Copies a body component's settings into Jitter2.</summary>
    internal void ApplySettings(Rigidbody rb)
    {
        if (rb.Slot is not { } slot)
        {
            return;
        }

        var body = slot.Body;
        var wantKinematic = rb.IsKinematic;
        var motion = wantKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Guarded so that changing drag or friction, for example, does not stop a moving body.
        if (body.MotionType != motion)
        {
            body.MotionType = motion;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            slot.Chasing = false;

            // Force the next step to take the transform's pose again under the new rules.
            slot.Version = unchecked(rb.Transform.Version - 1);
            JitterReserve.Body(body);
        }

        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = ToMotionAxes(rb.Constraints);
        // The factor is 1 - 1 / (1 + drag * lastDt), using `lastDt` at the time of this call. Drag
        // 2 with a step of 0.02 gives 1 - 1 / 1.04, about 0.038; drag 0 gives 0.
        body.Damping = (DampingPerStep(rb.Drag), DampingPerStep(rb.AngularDrag));
        body.Friction = rb.Friction;
        body.Restitution = rb.Bounciness;
    }

    /// <summary>Mass from the body component, spread over its solid shapes' inertia (triggers weigh nothing).</summary>
    internal void RecomputeMass(BodySlot slot)
    {
        if (!slot.MassDirty || slot.Owner is not { } rb)
        {
            return;
        }

        slot.MassDirty = false;
        var inertia = JSymmetricMatrix.Zero;
        var total = 0f;
        foreach (var c in slot.Colliders)
        {
            if (c.IsTrigger)
            {
                continue;
            }

            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var si, out _, out var sm);
                inertia = JSymmetricMatrix.Add(inertia, si);
                total += sm;
            }
        }

        var mass = rb.Mass;
        // Shape masses serve only as proportions: if they sum to 8 and the body's mass is 4, the
        // summed inertia is halved. With no solid shapes the total is 0, so a diagonal of a tenth
        // of the mass avoids the division and still gives a usable inertia.
        inertia = total > 1e-9f ? JSymmetricMatrix.Multiply(inertia, mass / total) : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass * 0.1f);
        slot.Body.SetMassInertia(in inertia, mass);
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        // Starts with all six axes free and clears one per flag, so `FreezePositionY` alone leaves
        // five.
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }

    /// <summary>Where a collider's own frame sits in its body's frame.</summary>
    private static ShapeFrame FrameOf(Collider c, BodySlot slot)
    {
        var ct = c.Transform;
        var center = c is PrimitiveCollider p ? p.Center : Vector3.Zero;
        // The body already carries this object's position and rotation, so only the scaled centre
        // is left: centre (0, 1, 0) at scale 2 gives (0, 2, 0).
        if (ReferenceEquals(c.Object, slot.Anchor))
        {
            return new ShapeFrame(center * ct.LossyScale, Quaternion.Identity, ct.LossyScale);
        }

        var anchor = slot.Anchor.Transform;
        // The conjugate undoes a unit rotation. With the anchor turned 90 degrees about Y, a point
        // one unit along world -Z from it lands at (1, 0, 0) in the body's frame.
        var inverse = Quaternion.Conjugate(anchor.Rotation);
        var offset = Vector3.Transform(ct.TransformPoint(center) - anchor.Position, inverse);
        return new ShapeFrame(offset, Quaternion.Normalize(inverse * ct.Rotation), ct.LossyScale);
    }

    private void AddStatic(Collider c)
    {
        var t = c.Transform;
        var body = world.CreateRigidBody();
        // The null owner marks the slot as static, and the collider's own object as anchor makes
        // `FrameOf` take its short path.
        var slot = new BodySlot(body, c.Object, null, StepCount);
        body.Tag = slot;
        c.BuildShapes(FrameOf(c, slot));
        c.SyncedVersion = t.Version;
        c.Slot = slot;
        slot.Colliders.Add(c);
        AddShapes(slot, c);
        PlaceNew(slot, t);
        body.MotionType = MotionType.Static;
        body.Friction = StaticFriction;
        JitterReserve.Body(body);
        Register(slot);
        if (c.IsTrigger)
        {
            triggers.Add(c);
        }
    }

    private void Attach(Collider c, BodySlot slot)
    {
        c.BuildShapes(FrameOf(c, slot));
        c.SyncedVersion = c.Transform.Version;
        c.Slot = slot;
        slot.Colliders.Add(c);
        AddShapes(slot, c);
        slot.MassDirty = true;
        RecomputeMass(slot);
        if (c.IsTrigger)
        {
            triggers.Add(c);
        }
    }

    private static void AddShapes(BodySlot slot, Collider c)
    {
        var shapes = c.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            // `Preserve` keeps Jitter2 from deriving mass from the shapes, which would override
            // the component's value.
            slot.Body.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
    }

    private static void PlaceNew(BodySlot slot, Transform t)
    {
        var pos = t.Position.ToJ();
        var rot = t.Rotation.ToJ();
        slot.Body.Position = pos;
        slot.Body.Orientation = rot;
        // The slot keeps the same pose and transform version as the body, so both start in
        // agreement.
        slot.Position = pos;
        slot.Orientation = rot;
        slot.Version = t.Version;
    }

    private void Register(BodySlot slot)
    {
        // `RemoveSlot` relies on `Index` matching the slot's place in the list.
        slot.Index = slots.Count;
        slots.Add(slot);
    }

    private void RemoveSlot(BodySlot slot)
    {
        var last = slots.Count - 1;
        var index = slot.Index;
        // Swap removal, so list order is not kept: taking B from A, B, C, D moves D to index 1 and
        // leaves A, D, C. A slot whose index does not match is left out of the list change.
        if (index >= 0 && index <= last && ReferenceEquals(slots[index], slot))
        {
            slots[index] = slots[last];
            slots[index].Index = index;
            slots.RemoveAt(last);
        }

        // Set after the swap, because when the slot is itself the last one the swap writes its old
        // index back.
        slot.Index = -1;
        world.Remove(slot.Body);
    }

    /// <summary>Turns a per-second drag into Jitter2's per-step damping factor.</summary>
    private float DampingPerStep(float dragPerSecond) => Math.Clamp(1f - (1f / (1f + (dragPerSecond * lastDt))), 0f, 1f);
}
