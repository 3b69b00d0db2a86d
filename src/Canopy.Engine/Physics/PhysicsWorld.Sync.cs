/*
 * Carries poses from transforms into Jitter2 bodies before a step and back out of them afterwards.
 * FixedStep calls SyncBodies, then the solver, then WriteBackPoses; queries can call the sync
 * alone, with stepping false. Change is detected by comparing a transform's Version with the one
 * stored on its slot or collider, so whoever handles a pose must also store its version. A moved
 * body is either teleported or given a target that Chase turns into velocity for the solver.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics.Internal;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Canopy.Engine.Physics;

/// <summary>Poses between transforms and bodies, both ways.</summary>
public sealed partial class PhysicsWorld
{
    private void SyncBodies(float dt, bool stepping)
    {
        rehome.Clear();
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var t = slot.Anchor.Transform;
            if (t.Version != slot.Version)
            {
                MoveBody(slot, t, stepping);
            }

            var cols = slot.Colliders;
            for (var j = 0; j < cols.Count; j++)
            {
                var c = cols[j];
                if (c.Transform.Version != c.SyncedVersion)
                {
                    RefreshCollider(c, slot);
                }
            }

            // Checked after the collider loop because RefreshCollider may have just set the flag.
            if (slot.MassDirty)
            {
                RecomputeMass(slot);
            }

            // Velocities only matter to a step, so a query-time sync leaves chase targets and
            // pending forces waiting for the next one.
            if (!stepping)
            {
                continue;
            }

            if (slot.Chasing)
            {
                Chase(slot, dt);
            }

            if (slot.Owner is { HasPending: true } rb)
            {
                ApplyPending(slot, rb, dt);
            }
        }

        // Colliders whose nearest body changed (re-parented) move to their new home.
        for (var i = 0; i < rehome.Count; i++)
        {
            var c = rehome[i];
            RemoveCollider(c);
            AddCollider(c);
        }

        rehome.Clear();
    }

    private void MoveBody(BodySlot slot, Transform t, bool stepping)
    {
        var pos = t.Position;
        var rot = t.Rotation;
        slot.Version = t.Version;

        // Dynamic bodies are placed; so are static colliders that have not been through a step yet.
        var place = slot.IsDynamic || !stepping || (slot.IsPureStatic && slot.CreatedAtStep == StepCount);
        // A static collider moved after its first step turns kinematic, once, so that later moves
        // sweep it and push what they meet.
        if (!place && slot.Owner is null && !slot.MovedByCode)
        {
            slot.MovedByCode = true;
            slot.Body.MotionType = MotionType.Kinematic;
            JitterReserve.Body(slot.Body);
        }

        // With the default limit of 1, a move of exactly 1 unit is still swept and one of 1.2
        // jumps.
        if (!place && Vector3.Distance(pos, slot.Body.Position.ToV()) > TeleportDistance)
        {
            place = true;
        }

        if (place)
        {
            Teleport(slot, pos, rot);
            return;
        }

        slot.TargetPosition = pos;
        slot.TargetRotation = rot;
        slot.Chasing = true;
    }

    /// <summary>
    /// Also stores the pose on the slot, so WriteBackPoses sees no change unless the solver moves
    /// the body. A dynamic body keeps its velocity; a kinematic one is stopped, or it would drift
    /// on from its last chase.
    /// </summary>
    private static void Teleport(BodySlot slot, Vector3 pos, Quaternion rot)
    {
        var body = slot.Body;
        var jp = pos.ToJ();
        var jq = rot.ToJ();
        body.Position = jp;
        body.Orientation = jq;
        slot.Position = jp;
        slot.Orientation = jq;
        slot.Chasing = false;
        if (body.MotionType == MotionType.Kinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>Drives a kinematic body at the speed that brings it to its transform's pose in this step.</summary>
    private static void Chase(BodySlot slot, float dt)
    {
        var body = slot.Body;
        var delta = slot.TargetPosition - body.Position.ToV();
        var spin = JitterMath.AngularVelocity(body.Orientation.ToQ(), slot.TargetRotation, dt);
        // Chasing stays set after the sweep, so the following step arrives here with almost no
        // distance left and stops the body.
        if (delta.LengthSquared() < 1e-12f && spin.LengthSquared() < 1e-10f)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            slot.Chasing = false;
            return;
        }

        // Moving 0.1 units with dt 0.02 gives a speed of 5, which covers the gap in one step.
        body.Velocity = (delta / dt).ToJ();
        body.AngularVelocity = spin.ToJ();
    }

    private static void ApplyPending(BodySlot slot, Rigidbody rb, float dt)
    {
        if (slot.IsDynamic)
        {
            // AddForce has already divided impulses by mass. A force of 10 on mass 2 over 0.02
            // seconds adds 0.1 to the velocity.
            var dv = (((rb.PendingForce / rb.Mass) + rb.PendingAcceleration) * dt) + rb.PendingVelocityChange;
            if (dv != Vector3.Zero)
            {
                slot.Body.Velocity = slot.Body.Velocity + dv.ToJ();
            }
        }

        rb.ClearPending();
    }

    /// <summary>A collider's own transform changed: re-place its shapes, or move it to another body.</summary>
    private void RefreshCollider(Collider c, BodySlot slot)
    {
        c.SyncedVersion = c.Transform.Version;
        if (!c.OwnBodyOnly && FindBody(c) != slot.Owner)
        {
            // Queued, not moved here, because the caller is walking the slot's collider list by
            // index.
            rehome.Add(c);
            return;
        }

        switch (c.UpdateShapes(FrameOf(c, slot)))
        {
            case ShapeUpdate.Rebuild:
                RebuildCollider(c);
                break;
            case ShapeUpdate.Moved when slot.Owner is not null:
                slot.MassDirty = true;
                break;
        }
    }

    private void WriteBackPoses()
    {
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (!slot.IsDynamic)
            {
                continue;
            }

            var body = slot.Body;
            var p = body.Position;
            var q = body.Orientation;
            // Exact comparison: a body the solver left untouched skips the transform write.
            if (Same(p, slot.Position) && Same(q, slot.Orientation))
            {
                continue;
            }

            slot.Position = p;
            slot.Orientation = q;
            var t = slot.Anchor.Transform;
            t.SetPositionAndRotation(p.ToV(), q.ToQ());
            // Storing the versions after the write, for the colliders too, keeps the next sync
            // from taking the solver's own motion for a move by code.
            slot.Version = t.Version;
            var cols = slot.Colliders;
            for (var j = 0; j < cols.Count; j++)
            {
                cols[j].SyncedVersion = cols[j].Transform.Version;
            }
        }
    }

    private static bool Same(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    private static bool Same(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;
}
