/*
 * Sweeps a sphere between the two stored points of a cast, as a physics query or as development
 * lines. The radius is kept in the origin parent's units and turned into a world radius on each
 * use, so queries and drawing both go through getRadius rather than the field. Scene, world points
 * and hit list come from the base and are read afresh for each call.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Raycasting;

/// <summary>
/// A sphere swept from the origin to the end. With an origin parent the radius is stored in that
/// parent's units along its Z axis, so it grows and shrinks with the parent's Z scale.
/// </summary>
public class SphereCast : Cast
{
    private const int DrawnSpheres = 5;
    private const int CircleSegments = 12;

    protected float radius;

    /// <summary>A zero-length cast at the world origin with radius 1.</summary>
    public SphereCast()
    {
        radius = 1f;
    }

    public SphereCast(float m_radius)
    {
        radius = m_radius;
    }

    public SphereCast(Vector3 m_origin, Vector3 m_direction, float m_distance, float m_radius)
        : base(m_origin, m_direction, m_distance)
    {
        // With no origin parent, stored and world radius are the same, so no conversion is needed.
        radius = m_radius;
    }

    public SphereCast(Vector3 m_origin, Vector3 m_end, float m_radius)
        : base(m_origin, m_end)
    {
        radius = m_radius;
    }

    public SphereCast(Vector3 m_origin, Vector3 m_direction, float m_distance, float m_radius, SceneObject? m_parentOrigin, SceneObject? m_parentEnd)
        : base(m_origin, m_direction, m_distance, m_parentOrigin, m_parentEnd)
    {
        // Runs after the base constructor has attached the origin, since the conversion needs that
        // parent's scale.
        setRadius(m_radius);
    }

    public SphereCast(Vector3 m_origin, Vector3 m_end, float m_radius, SceneObject? m_parentOrigin, SceneObject? m_parentEnd)
        : base(m_origin, m_end, m_parentOrigin, m_parentEnd)
    {
        setRadius(m_radius);
    }

    /// <summary>The world radius: the stored radius, times the origin parent's world Z scale when there is one.</summary>
    public float getRadius()
    {
        var p = origin.getParent();
        return p is null ? radius : radius * p.Transform.LossyScale.Z;
    }

    public void setRadius(float m_radius)
    {
        var p = origin.getParent();
        var z = p?.Transform.LossyScale.Z ?? 1f;
        // Divides by the scale that getRadius multiplies by: a world radius of 0.5 under a Z scale
        // of 2 is stored as 0.25, reads back as 0.5, and becomes 1 if the scale grows to 4. A zero
        // scale cannot be divided by, so the value is then stored as given.
        radius = p is null || z == 0f ? m_radius : m_radius / z;
    }

    public override bool castRay(out RaycastHit hitInfo, int layerMask = Layers.DefaultRaycastLayers, QueryTriggers q = QueryTriggers.UseGlobal)
    {
        hitInfo = default;
        var scene = getScene();
        if (scene is null)
        {
            return false;
        }

        var from = getOrigin();
        var direction = getEnd() - from;
        return scene.Physics().SphereCast(from, getRadius(), direction, out hitInfo, direction.Length(), layerMask, q);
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
        scene.Physics().SphereCastAll(from, getRadius(), direction, hits, direction.Length(), layerMask, q);
        return toArray(hits);
    }

    /// <summary>Five wire spheres evenly spaced from the origin to the end.</summary>
    public override void draw(Color col, float duration = 0f)
    {
        var dev = getScene()?.Dev;
        if (dev is not { Enabled: true })
        {
            return;
        }

        var from = getOrigin();
        var to = getEnd();
        var r = getRadius();
        for (var i = 0; i < DrawnSpheres; i++)
        {
            // The fractions are 0, 0.25, 0.5, 0.75 and 1, so the first and last spheres sit on the
            // end points. Without the float cast, integer division would put the first four at the
            // origin.
            var centre = Vector3.Lerp(from, to, i / (float)(DrawnSpheres - 1));
            drawCircle(dev, centre, Vector3.UnitX, Vector3.UnitY, r, col, duration);
            drawCircle(dev, centre, Vector3.UnitY, Vector3.UnitZ, r, col, duration);
            drawCircle(dev, centre, Vector3.UnitZ, Vector3.UnitX, r, col, duration);
        }
    }

    /// <summary>
    /// Draws a closed polygon in the plane of u and v, which must be perpendicular unit vectors for
    /// it to be round.
    /// </summary>
    private static void drawCircle(DevDraw dev, Vector3 centre, Vector3 u, Vector3 v, float r, Color col, float duration)
    {
        var previous = centre + (u * r);
        for (var k = 1; k <= CircleSegments; k++)
        {
            // Steps of 30 degrees: k = 3 lands on centre + v * r, and k = 12 returns to the
            // starting point and closes the loop.
            var a = k * MathF.Tau / CircleSegments;
            var next = centre + (((u * MathF.Cos(a)) + (v * MathF.Sin(a))) * r);
            dev.DrawLine(previous, next, col, duration);
            previous = next;
        }
    }
}
