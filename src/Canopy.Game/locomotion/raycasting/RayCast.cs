/*
 * Turns the two stored points of a cast into physics ray queries and a development line. Each
 * query first looks up the scene, then reads both world points anew, so ends that follow moving
 * objects are current at the time of the call. The constructors only hand their arguments to the
 * base, which keeps the points and their parents.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Raycasting;

/// <summary>A ray from the origin to the end.</summary>
public class RayCast : Cast
{
    public RayCast()
    {
    }

    public RayCast(Vector3 m_origin, Vector3 m_direction, float m_distance)
        : base(m_origin, m_direction, m_distance)
    {
    }

    public RayCast(Vector3 m_origin, Vector3 m_end)
        : base(m_origin, m_end)
    {
    }

    public RayCast(Vector3 m_origin, Vector3 m_direction, float m_distance, SceneObject? m_parentOrigin, SceneObject? m_parentEnd)
        : base(m_origin, m_direction, m_distance, m_parentOrigin, m_parentEnd)
    {
    }

    public RayCast(Vector3 m_origin, Vector3 m_end, SceneObject? m_parentOrigin, SceneObject? m_parentEnd)
        : base(m_origin, m_end, m_parentOrigin, m_parentEnd)
    {
    }

    public override bool castRay(out RaycastHit hitInfo, int layerMask = Layers.DefaultRaycastLayers, QueryTriggers q = QueryTriggers.UseGlobal)
    {
        // Set before the scene check, so the early return hands back a default hit.
        hitInfo = default;
        var scene = getScene();
        if (scene is null)
        {
            return false;
        }

        var from = getOrigin();
        var direction = getEnd() - from;
        // The range is the distance between the two points, passed separately from the
        // unnormalised direction.
        return scene.Physics().Raycast(from, direction, out hitInfo, direction.Length(), layerMask, q);
    }

    public override RaycastHit[] castRayAll(int layerMask = Layers.DefaultRaycastLayers, QueryTriggers q = QueryTriggers.UseGlobal)
    {
        var scene = getScene();
        if (scene is null)
        {
            return [];
        }

        var from = getOrigin();
        var direction = getEnd() - from;
        var hits = hitBuffer();
        scene.Physics().RaycastAll(from, direction, hits, direction.Length(), layerMask, q);
        // Copies the hits out and empties the reusable list, so a later cast cannot alter the
        // returned array.
        return toArray(hits);
    }

    public override void draw(Color col, float duration = 0f)
    {
        var dev = getScene()?.Dev;
        if (dev is { Enabled: true })
        {
            dev.DrawLine(getOrigin(), getEnd(), col, duration);
        }
    }
}
