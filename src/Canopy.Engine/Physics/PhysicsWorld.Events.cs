using System.Numerics;
using System.Runtime.InteropServices;
using Canopy.Engine.Core;
using Canopy.Engine.Physics.Internal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Canopy.Engine.Physics;

/// <summary>
/// Trigger overlaps and physical contacts, turned into enter/stay/exit hooks in the contact phase.
/// Nothing here calls game code except <see cref="Deliver"/>, and that only from the event list,
/// so hooks may enable, disable or destroy anything.
/// </summary>
public sealed partial class PhysicsWorld
{
    private static readonly Comparison<(PairState Pair, Hooks Kind)> ByColliders = CompareColliders;

    /// <summary>
    /// Touching pairs a play scene has at once, with room to spare: the tables and the pool start
    /// this large, so play does not grow them a little at a time (each new most-ever count of
    /// pairs would otherwise allocate).
    /// </summary>
    private const int ExpectedPairs = 128;

    /// <summary>
    /// Room for what one box query of the tree returns: the player's sphere trigger over the
    /// densest ground meets up to about 140 triangles (seen in 60,000-frame runs), which grew a
    /// list of 128 once in a long while.
    /// </summary>
    private const int ExpectedCandidates = 512;

    private readonly Dictionary<ColliderPair, PairState> triggerPairs = new(ExpectedPairs);
    private readonly Dictionary<ColliderPair, PairState> contactPairs = new(ExpectedPairs);
    private readonly Dictionary<ArbiterKey, PairState> liveArbiters = new(2 * ExpectedPairs);
    private readonly List<(PairState Pair, Hooks Kind)> pendingExits = new(ExpectedPairs);
    private readonly List<(PairState Pair, Hooks Kind)> events = new(2 * ExpectedPairs);
    private readonly List<PairState> toRelease = new(ExpectedPairs);
    private readonly Stack<PairState> pairPool = NewPairPool();
    private readonly List<IDynamicTreeProxy> candidates = new(ExpectedCandidates);
    private readonly List<Mover> movers = new(ExpectedPairs);

    /// <summary>Trigger pairs currently overlapping (for diagnostics and tests).</summary>
    internal int TriggerPairCount => triggerPairs.Count;

    /// <summary>Contact pairs currently touching.</summary>
    internal int ContactPairCount => contactPairs.Count;

    private void RunContactPhase()
    {
        events.Clear();
        foreach (var exit in pendingExits)
        {
            events.Add(exit);
            toRelease.Add(exit.Pair);
        }

        pendingExits.Clear();
        var triggersFrom = events.Count;
        ScanTriggers();
        var contactsFrom = events.Count;
        CollectContacts();

        // The tables fill in the order Jitter2 met the pairs, which is not the same from run to
        // run; hooks go out in collider order instead.
        var all = CollectionsMarshal.AsSpan(events);
        all[..triggersFrom].Sort(ByColliders);
        all[triggersFrom..contactsFrom].Sort(ByColliders);
        all[contactsFrom..].Sort(ByColliders);

        for (var i = 0; i < events.Count; i++)
        {
            var (pair, kind) = events[i];
            Deliver(pair, kind);
        }

        events.Clear();
        for (var i = 0; i < toRelease.Count; i++)
        {
            var p = toRelease[i];
            p.Clear();
            pairPool.Push(p);
        }

        toRelease.Clear();
    }

    /// <summary>
    /// Overlap tests of every trigger volume against the solid shapes that can touch it. A trigger
    /// that never moves can only meet shapes on bodies that can move, so it is tested against those
    /// alone (a few dozen boxes) rather than against everything the tree holds around it, which
    /// for a large volume on the ground is mostly terrain triangles.
    /// </summary>
    private void ScanTriggers()
    {
        var step = StepCount;
        GatherMovers();
        var movable = CollectionsMarshal.AsSpan(movers);
        var tree = world.DynamicTree;
        for (var t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            var own = trigger.Slot!;
            var shapes = trigger.Shapes;
            for (var s = 0; s < shapes.Count; s++)
            {
                var shape = shapes[s];
                var box = shape.WorldBoundingBox;
                if (own.IsPureStatic)
                {
                    for (var m = 0; m < movable.Length; m++)
                    {
                        ref readonly var mover = ref movable[m];
                        if (Touch(in box, mover.Shape.WorldBoundingBox))
                        {
                            Consider(trigger, own, shape, mover.Shape, mover.Owner, mover.Slot, step);
                        }
                    }

                    continue;
                }

                candidates.Clear();
                tree.Query(candidates, in box);
                for (var k = 0; k < candidates.Count; k++)
                {
                    var proxy = candidates[k];
                    var other = ShapeOwner.Of(proxy);
                    if (other is null || ReferenceEquals(other, trigger) || ShapeOwner.IsTrigger(proxy))
                    {
                        continue;
                    }

                    var otherSlot = other.Slot!;
                    if (!ReferenceEquals(otherSlot, own))
                    {
                        Consider(trigger, own, shape, (RigidBodyShape)proxy, other, otherSlot, step);
                    }
                }
            }
        }

        movers.Clear();
        candidates.Clear();
        foreach (var (key, pair) in triggerPairs)
        {
            if (pair.SeenStep == step)
            {
                events.Add((pair, pair.Reported ? Hooks.TriggerStay : Hooks.TriggerEnter));
                continue;
            }

            triggerPairs.Remove(key);
            pair.Dead = true;
            if (pair.Reported)
            {
                events.Add((pair, Hooks.TriggerExit));
            }

            toRelease.Add(pair);
        }
    }

    /// <summary>Marks the trigger's pair with a solid shape's collider as seen this step if their shapes overlap.</summary>
    private void Consider(Collider trigger, BodySlot own, RigidBodyShape shape, RigidBodyShape otherShape, Collider other, BodySlot otherSlot, long step)
    {
        var key = new ColliderPair(trigger, other);
        var found = triggerPairs.TryGetValue(key, out var pair);
        if ((found && pair!.SeenStep == step) || !Overlaps(shape, own.Body, otherShape, otherSlot.Body))
        {
            return;
        }

        if (!found)
        {
            pair = Rent(trigger, other);
            triggerPairs.Add(key, pair);
        }

        pair!.SeenStep = step;
    }

    /// <summary>The solid shapes of every body that can move (dynamic, kinematic, or a static collider code has moved).</summary>
    private void GatherMovers()
    {
        movers.Clear();
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.IsPureStatic)
            {
                continue;
            }

            var cols = slot.Colliders;
            for (var c = 0; c < cols.Count; c++)
            {
                var col = cols[c];
                if (col.IsTrigger)
                {
                    continue;
                }

                var shapes = col.Shapes;
                for (var k = 0; k < shapes.Count; k++)
                {
                    movers.Add(new Mover(shapes[k], col, slot));
                }
            }
        }
    }

    private static bool Touch(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private static int CompareColliders((PairState Pair, Hooks Kind) x, (PairState Pair, Hooks Kind) y)
    {
        var c = x.Pair.A.Id.CompareTo(y.Pair.A.Id);
        if (c == 0)
        {
            c = x.Pair.B.Id.CompareTo(y.Pair.B.Id);
        }

        return c != 0 ? c : ((int)x.Kind).CompareTo((int)y.Kind);
    }

    private static bool Overlaps(RigidBodyShape a, RigidBody bodyA, RigidBodyShape b, RigidBody bodyB)
    {
        var qa = bodyA.Orientation;
        var qb = bodyB.Orientation;
        var pa = bodyA.Position;
        var pb = bodyB.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    private void CollectContacts()
    {
        foreach (var (key, pair) in contactPairs)
        {
            if (pair.Count > 0)
            {
                events.Add((pair, pair.Reported ? Hooks.ContactStay : Hooks.ContactEnter));
                continue;
            }

            contactPairs.Remove(key);
            pair.Dead = true;
            if (pair.Reported)
            {
                events.Add((pair, Hooks.ContactExit));
            }

            toRelease.Add(pair);
        }
    }

    private void Deliver(PairState pair, Hooks kind)
    {
        var exit = kind is Hooks.TriggerExit or Hooks.ContactExit;
        if (!exit)
        {
            if (pair.Dead)
            {
                return;
            }

            pair.Reported = true;
        }

        var objA = pair.A.Object;
        var objB = pair.B.Object;
        var bodyObjA = pair.BodyObjectA;
        var bodyObjB = pair.BodyObjectB;
        if (!HookDispatch.Wants(objA, kind) && !HookDispatch.Wants(bodyObjA, kind) && !HookDispatch.Wants(objB, kind) && !HookDispatch.Wants(bodyObjB, kind))
        {
            return;
        }

        if (kind is Hooks.TriggerEnter or Hooks.TriggerStay or Hooks.TriggerExit)
        {
            HookDispatch.Trigger(objA, pair.B, kind);
            HookDispatch.Trigger(bodyObjA, pair.B, kind);
            HookDispatch.Trigger(objB, pair.A, kind);
            HookDispatch.Trigger(bodyObjB, pair.A, kind);
            return;
        }

        if (!exit)
        {
            RefreshContactPoint(pair);
        }

        var forA = new Contact(pair.A, pair.B, pair.Point, pair.NormalTowardA) { Rigidbody = pair.BodyA, OtherRigidbody = pair.BodyB };
        var forB = new Contact(pair.B, pair.A, pair.Point, -pair.NormalTowardA) { Rigidbody = pair.BodyB, OtherRigidbody = pair.BodyA };
        HookDispatch.Contact(objA, forA, kind);
        HookDispatch.Contact(bodyObjA, forA, kind);
        HookDispatch.Contact(objB, forB, kind);
        HookDispatch.Contact(bodyObjB, forB, kind);
    }

    /// <summary>Ends every pair of a collider leaving the world; the exits go out in the next contact phase.</summary>
    private void EndPairsOf(Collider c)
    {
        EndPairsIn(triggerPairs, c, Hooks.TriggerExit);
        ForgetArbitersOf(c);
        EndPairsIn(contactPairs, c, Hooks.ContactExit);
    }

    private void EndPairsIn(Dictionary<ColliderPair, PairState> table, Collider c, Hooks exit)
    {
        if (table.Count == 0)
        {
            return;
        }

        foreach (var (key, pair) in table)
        {
            if (!key.Involves(c))
            {
                continue;
            }

            table.Remove(key);
            pair.Dead = true;
            if (pair.Reported)
            {
                pendingExits.Add((pair, exit));
            }
            else
            {
                toRelease.Add(pair);
            }
        }
    }

    /// <summary>Drops the arbiters of a collider's shapes (removed shapes never raise their end).</summary>
    private void ForgetArbitersOf(Collider c)
    {
        if (liveArbiters.Count == 0)
        {
            return;
        }

        foreach (var (key, pair) in liveArbiters)
        {
            if (!ReferenceEquals(pair.A, c) && !ReferenceEquals(pair.B, c))
            {
                continue;
            }

            liveArbiters.Remove(key);
            pair.Count--;
            if (pair.HasSample && pair.Sample.Equals(key))
            {
                pair.HasSample = false;
            }
        }
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        if (liveArbiters.ContainsKey(key))
        {
            // The same arbiter, announced by its other body.
            return;
        }

        var a = ColliderOf(arbiter.Body1, key);
        var b = ColliderOf(arbiter.Body2, key);
        if (a is null || b is null)
        {
            return;
        }

        var pk = ColliderPair.Ordered(a, b);
        if (!contactPairs.TryGetValue(pk, out var pair))
        {
            pair = Rent(pk.A, pk.B);
            contactPairs.Add(pk, pair);
        }

        pair.Count++;
        liveArbiters.Add(key, pair);

        // Several arbiters of a pair may begin in one step, in no fixed order: the sample is the
        // one with the lowest shape ids, so the reported point is the same in every run.
        if (!pair.HasSample || Precedes(key, pair.Sample))
        {
            pair.Sample = key;
            pair.HasSample = true;
            ReadContactPoint(pair, arbiter);
        }
    }

    private static bool Precedes(ArbiterKey a, ArbiterKey b) => a.Key1 != b.Key1 ? a.Key1 < b.Key1 : a.Key2 < b.Key2;

    private void OnEndCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (!liveArbiters.Remove(key, out var pair))
        {
            return;
        }

        pair.Count--;
        if (pair.HasSample && pair.Sample.Equals(key))
        {
            pair.HasSample = false;
        }
    }

    private static Collider? ColliderOf(RigidBody body, ArbiterKey key)
    {
        if (body.Tag is not BodySlot slot)
        {
            return null;
        }

        var cols = slot.Colliders;
        if (cols.Count == 1)
        {
            return cols[0];
        }

        for (var i = 0; i < cols.Count; i++)
        {
            if (cols[i].OwnsShape(key.Key1) || cols[i].OwnsShape(key.Key2))
            {
                return cols[i];
            }
        }

        return null;
    }

    private void RefreshContactPoint(PairState pair)
    {
        if (pair.HasSample && world.GetArbiter(pair.Sample.Key1, pair.Sample.Key2, out var arbiter))
        {
            ReadContactPoint(pair, arbiter);
        }
    }

    /// <summary>Reads a contact point of the arbiter; its normal runs from body 1 toward body 2.</summary>
    private static void ReadContactPoint(PairState pair, Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        ref var contact = ref data.Contact0;
        var mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0)
        {
            contact = ref data.Contact0;
        }
        else if ((mask & ContactData.MaskContact1) != 0)
        {
            contact = ref data.Contact1;
        }
        else if ((mask & ContactData.MaskContact2) != 0)
        {
            contact = ref data.Contact2;
        }
        else if ((mask & ContactData.MaskContact3) != 0)
        {
            contact = ref data.Contact3;
        }
        else
        {
            return;
        }

        var body1 = arbiter.Body1;
        pair.Point = (body1.Position + contact.RelativePosition1).ToV();
        var n = contact.Normal.ToV();
        var aIsBody1 = ReferenceEquals(pair.A.Slot?.Body, body1);
        pair.NormalTowardA = aIsBody1 ? -n : n;
    }

    /// <summary>A solid shape on a body that can move, with its collider and body.</summary>
    private readonly record struct Mover(RigidBodyShape Shape, Collider Owner, BodySlot Slot);

    private static Stack<PairState> NewPairPool()
    {
        var pool = new Stack<PairState>(2 * ExpectedPairs);
        for (var i = 0; i < ExpectedPairs; i++)
        {
            pool.Push(new PairState());
        }

        return pool;
    }

    private PairState Rent(Collider a, Collider b)
    {
        var pair = pairPool.Count > 0 ? pairPool.Pop() : new PairState();
        pair.Init(a, b);
        return pair;
    }
}
