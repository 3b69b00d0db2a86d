using System.Numerics;
using Canopy.Engine.Physics;

namespace Canopy.Engine.Navigation;

/// <summary>
/// Answers the bake from the scene's physics world: down casts for the ground and upright capsule
/// sweeps for obstacles, against static colliders only (no rigid body up their parent chain) and
/// never against triggers. Moving bodies standing in the world at bake time are looked through;
/// keeping them off <see cref="LayerMask"/> saves the extra all-hits casts that costs.
/// </summary>
public sealed class PhysicsWalkableSampler : IWalkableSampler
{
    private static readonly Vector3 EdgeNudge = new(0.0031f, 0f, 0.0017f);

    private readonly PhysicsWorld physics;
    private readonly List<RaycastHit> hits = [];

    public PhysicsWalkableSampler(PhysicsWorld physics, int layerMask = Layers.DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(physics);
        this.physics = physics;
        LayerMask = layerMask;
    }

    /// <summary>Layers whose colliders are ground or obstacles.</summary>
    public int LayerMask { get; }

    public bool CastDown(Vector3 from, float maxDistance, out Vector3 point, out Vector3 normal)
    {
        // A ray exactly along the edge two triangles share can slip between them, and cell
        // centres land on the diagonals of a regularly spaced terrain; look again a hair aside.
        return FirstStatic(from, maxDistance, out point, out normal) || FirstStatic(from + EdgeNudge, maxDistance, out point, out normal);
    }

    public bool Blocked(Vector3 at, float radius, float height)
    {
        // Sweep the capsule's lower sphere up to where its upper one would be; a sweep that starts
        // touching something reports it at once.
        var start = at + new Vector3(0f, radius, 0f);
        var length = MathF.Max(height - (2f * radius), 1e-3f);
        if (!physics.SphereCast(start, radius, Vector3.UnitY, out var hit, length, LayerMask, QueryTriggers.Ignore))
        {
            return false;
        }

        if (hit.Rigidbody is null)
        {
            return true;
        }

        physics.SphereCastAll(start, radius, Vector3.UnitY, hits, length, LayerMask, QueryTriggers.Ignore);
        foreach (var h in hits)
        {
            if (h.Rigidbody is null)
            {
                return true;
            }
        }

        return false;
    }

    private bool FirstStatic(Vector3 from, float maxDistance, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        if (!physics.Raycast(from, -Vector3.UnitY, out var hit, maxDistance, LayerMask, QueryTriggers.Ignore))
        {
            return false;
        }

        if (hit.Rigidbody is null)
        {
            (point, normal) = (hit.Point, hit.Normal);
            return true;
        }

        // A creature stands there: look past it to the first static surface.
        physics.RaycastAll(from, -Vector3.UnitY, hits, maxDistance, LayerMask, QueryTriggers.Ignore);
        foreach (var h in hits)
        {
            if (h.Rigidbody is null)
            {
                (point, normal) = (h.Point, h.Normal);
                return true;
            }
        }

        return false;
    }
}

/// <summary>Bakes a scene's navigation from its physics world.</summary>
public static class PhysicsNavigationBake
{
    /// <summary>
    /// Bakes from the static colliders of the scene's physics world on <paramref name="layerMask"/>.
    /// Colliders join the world when they are enabled, so bake once the scene is running (from a
    /// start hook, say), not while it is being built.
    /// </summary>
    public static NavBakeResult BakeFromPhysics(this NavigationWorld navigation, NavBakeSettings settings, int layerMask = Layers.DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(navigation);
        var physics = navigation.Scene.Physics();
        physics.SyncTransforms();
        return navigation.Bake(settings, new PhysicsWalkableSampler(physics, layerMask));
    }
}
