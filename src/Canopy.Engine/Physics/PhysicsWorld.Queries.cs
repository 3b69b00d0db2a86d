using System.Numerics;
using System.Runtime.InteropServices;
using Canopy.Engine.Physics.Internal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Canopy.Engine.Physics;

/// <summary>
/// Ray casts, sphere casts and overlap tests on Jitter2's tree. The filters are delegates made once
/// and read the current query from fields, so a single-hit query allocates nothing.
/// <para>
/// Rules shared by all casts: a zero-length (or non-finite) direction, a maximum distance of 0 or
/// less, and for sphere casts a radius of 0 or less, give no hit and no exception. Distances are in
/// scene units along the normalised direction. A ray whose origin lies inside a convex collider does
/// not see that collider (it sees out of it); triangles are seen only from their front. A sphere
/// cast that starts touching a collider reports it at distance 0 with the origin as the point and
/// the reverse direction as the normal. All-hits forms report each collider once (its nearest hit),
/// sorted by distance, into the caller's list after clearing it.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    // Sized for a long cast through a forest, so all-hits casts do not grow it during play.
    private readonly Dictionary<Collider, int> allIndex = new(64);
    private readonly SphereShape probeSphere = new(1f);
    private int queryMask;
    private bool queryTriggers;
    private List<RaycastHit>? queryAll;
    private Vector3 queryOrigin;
    private Vector3 queryDirection;

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        if (!BeginCast(origin, direction, maxDistance, layerMask, triggers, null))
        {
            return false;
        }

        var o = origin.ToJ();
        var d = queryDirection.ToJ();
        var found = false;
        var complete = false;
        IDynamicTreeProxy? proxy = null;
        JVector normal = default;
        var lambda = 0f;
        if (TreeSlabs.Supported)
        {
            found = TreeRayCast.Nearest(world.DynamicTree, o, d, maxDistance, queryMask, queryTriggers, out proxy, out normal, out lambda, out complete);
        }

        if (!complete)
        {
            found = world.DynamicTree.RayCast(o, d, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        }

        if (!found || proxy is null || ShapeOwner.Of(proxy) is not { } collider)
        {
            return false;
        }

        hit = MakeHit(origin + (queryDirection * lambda), normal.ToV(), lambda, collider);
        return true;
    }

    /// <summary>
    /// False when no single-hit ray from <paramref name="origin"/> within <paramref name="maxDistance"/>
    /// can report <paramref name="collider"/>: each of its shapes sits in a box of the query tree that a
    /// ray is tested against before the shape, and every such box lies farther away (or the collider
    /// is out of the world). True says only that a ray might. A cheap test for skipping casts that
    /// look for one thing only.
    /// </summary>
    public bool CanReach(Vector3 origin, float maxDistance, Collider collider)
    {
        if (disposed || collider.Slot is null)
        {
            return false;
        }

        var nodes = world.DynamicTree.Nodes;

        // A margin far beyond the rounding of the tree's own entry test.
        var reach = (maxDistance * 1.001f) + 0.01f;
        foreach (var shape in collider.Shapes)
        {
            var node = ((IDynamicTreeProxy)shape).NodePtr;
            if ((uint)node >= (uint)nodes.Length || !ReferenceEquals(nodes[node].Proxy, shape))
            {
                return true;
            }

            ref readonly var box = ref nodes[node].ExpandedBox;
            var nearest = Vector3.Clamp(origin, box.Min.ToV(), box.Max.ToV());
            if (Vector3.DistanceSquared(origin, nearest) <= reach * reach)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every collider along the ray, nearest first. Returns the number of hits.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!BeginCast(origin, direction, maxDistance, layerMask, triggers, results))
        {
            return 0;
        }

        world.DynamicTree.RayCast(origin.ToJ(), queryDirection.ToJ(), maxDistance, rayPre, rayPost, out _, out _, out _);
        return FinishAll(results);
    }

    /// <summary>The first collider a sphere of <paramref name="radius"/> meets when swept from <paramref name="origin"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        if (!(radius > 0f) || !float.IsFinite(radius) || !BeginCast(origin, direction, maxDistance, layerMask, triggers, null))
        {
            return false;
        }

        var o = origin.ToJ();
        var d = queryDirection.ToJ();
        var found = false;
        var complete = false;
        IDynamicTreeProxy? proxy = null;
        JVector pointB = default;
        JVector normal = default;
        var lambda = 0f;
        if (TreeSlabs.Supported)
        {
            found = TreeSphereCast.First(world.DynamicTree, radius, o, d, maxDistance, queryMask, queryTriggers, out proxy, out pointB, out normal, out lambda, out complete);
        }

        if (!complete)
        {
            found = world.DynamicTree.SweepCastSphere(radius, in o, in d, maxDistance, sweepPre, sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        }

        if (!found || proxy is null || ShapeOwner.Of(proxy) is not { } collider)
        {
            return false;
        }

        hit = MakeSweepHit(pointB, normal, lambda, collider);
        return true;
    }

    /// <summary>Every collider the swept sphere meets, nearest first. Returns the number of hits.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius > 0f) || !float.IsFinite(radius) || !BeginCast(origin, direction, maxDistance, layerMask, triggers, results))
        {
            return 0;
        }

        var o = origin.ToJ();
        var d = queryDirection.ToJ();
        world.DynamicTree.SweepCastSphere(radius, in o, in d, maxDistance, sweepPre, sweepPost, out _, out _, out _, out _, out _);
        return FinishAll(results);
    }

    /// <summary>Every collider touching the sphere, in no particular order. Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (disposed || !(radius > 0f) || !float.IsFinite(radius) || !IsFinite(center))
        {
            return 0;
        }

        queryMask = layerMask;
        queryTriggers = ResolveTriggers(triggers);
        probeSphere.Radius = radius;
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        RigidBodyShape probe = probeSphere;
        var identity = JQuaternion.Identity;
        foreach (var proxy in candidates)
        {
            if (!PreFilter(proxy) || ShapeOwner.Of(proxy) is not { } collider || results.Contains(collider))
            {
                continue;
            }

            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            var q = body.Orientation;
            var p = body.Position;
            if (NarrowPhase.Overlap(in probe, in shape, in identity, in q, in c, in p))
            {
                results.Add(collider);
            }
        }

        candidates.Clear();
        return results.Count;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private bool ResolveTriggers(QueryTriggers triggers) => triggers switch
    {
        QueryTriggers.Ignore => false,
        QueryTriggers.Collide => true,
        _ => QueriesHitTriggers,
    };

    private bool BeginCast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, List<RaycastHit>? all)
    {
        if (disposed || !(maxDistance > 0f) || !IsFinite(origin))
        {
            return false;
        }

        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            return false;
        }

        queryOrigin = origin;
        queryDirection = direction / length;
        queryMask = layerMask;
        queryTriggers = ResolveTriggers(triggers);
        queryAll = all;
        if (all is not null)
        {
            allIndex.Clear();
        }

        return true;
    }

    private int FinishAll(List<RaycastHit> results)
    {
        queryAll = null;
        allIndex.Clear();
        CollectionsMarshal.AsSpan(results).Sort(ByDistance);
        return results.Count;
    }

    private bool PreFilter(IDynamicTreeProxy proxy)
    {
        Collider owner;
        switch (proxy)
        {
            case ColliderShape s:
                if (s.IsTrigger && !queryTriggers)
                {
                    return false;
                }

                owner = s.Owner;
                break;
            case ColliderTriangle t:
                if (t.IsTrigger && !queryTriggers)
                {
                    return false;
                }

                owner = t.Owner;
                break;
            default:
                return false;
        }

        return (queryMask & (1 << owner.Object.Layer)) != 0;
    }

    private bool RayPostFilter(DynamicTree.RayCastResult result)
    {
        // An origin inside a convex shape reports lambda 0 with no normal: look out of it instead.
        if (result.Lambda == 0f && result.Normal.LengthSquared() == 0f)
        {
            return false;
        }

        if (queryAll is null)
        {
            return true;
        }

        if (ShapeOwner.Of(result.Entity) is { } collider)
        {
            AddToAll(MakeHit(queryOrigin + (queryDirection * result.Lambda), result.Normal.ToV(), result.Lambda, collider));
        }

        // Refusing every hit makes the tree visit all of them.
        return false;
    }

    private bool SweepPostFilter(DynamicTree.SweepCastResult result)
    {
        if (queryAll is null)
        {
            return true;
        }

        if (ShapeOwner.Of(result.Entity) is { } collider)
        {
            AddToAll(MakeSweepHit(result.PointB, result.Normal, result.Lambda, collider));
        }

        return false;
    }

    private void AddToAll(in RaycastHit hit)
    {
        var all = queryAll!;
        if (allIndex.TryGetValue(hit.Collider, out var index))
        {
            if (hit.Distance < all[index].Distance)
            {
                all[index] = hit;
            }

            return;
        }

        allIndex.Add(hit.Collider, all.Count);
        all.Add(hit);
    }

    private static RaycastHit MakeHit(Vector3 point, Vector3 normal, float distance, Collider collider) =>
        new(point, normal, distance, collider, collider.AttachedRigidbody);

    /// <summary>Jitter2's sweep normal points from the sphere to the surface; ours points back out of it.</summary>
    private RaycastHit MakeSweepHit(JVector pointB, JVector normal, float lambda, Collider collider)
    {
        var n = normal.ToV();
        var lengthSquared = n.LengthSquared();
        if (lambda == 0f && lengthSquared == 0f)
        {
            return new RaycastHit(queryOrigin, -queryDirection, 0f, collider, collider.AttachedRigidbody);
        }

        var outward = lengthSquared > 0f ? -n / MathF.Sqrt(lengthSquared) : -queryDirection;
        return new RaycastHit(pointB.ToV(), outward, lambda, collider, collider.AttachedRigidbody);
    }

    // A comparer object would be boxed and wrapped in a fresh delegate on every sort of two or more
    // hits; one cached delegate sorts the same way (the same algorithm underneath) and allocates nothing.
    private static readonly Comparison<RaycastHit> ByDistance = static (x, y) => x.Distance.CompareTo(y.Distance);
}
