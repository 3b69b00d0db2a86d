using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Raycasting;

/// <summary>
/// A cast stored as two points, each of which may follow a scene object. Direction and length are
/// always derived from the two world points. The cast queries the physics world of the scene its
/// origin's parent (else its end's parent) lives in, or the scene given with <see cref="setScene"/>;
/// with none of these it hits nothing and draws nothing.
/// </summary>
public abstract class Cast
{
    protected PositionRelative origin;
    protected PositionRelative end;

    private Scene? scene;
    private List<RaycastHit>? scratch;

    /// <summary>Origin and end both at the world origin, no parents.</summary>
    public Cast()
    {
        origin = new PositionRelative(Vector3.Zero);
        end = new PositionRelative(Vector3.Zero);
    }

    /// <summary>From <paramref name="m_origin"/> along the normalised direction for <paramref name="m_distance"/>.</summary>
    public Cast(Vector3 m_origin, Vector3 m_direction, float m_distance)
    {
        origin = new PositionRelative(m_origin);
        end = new PositionRelative(m_origin + (MathX.SafeNormalize(m_direction) * m_distance));
    }

    public Cast(Vector3 m_origin, Vector3 m_end)
    {
        origin = new PositionRelative(m_origin);
        end = new PositionRelative(m_end);
    }

    /// <summary>The direction form with each end attached to an object (either may be null); the points given are world points.</summary>
    public Cast(Vector3 m_origin, Vector3 m_direction, float m_distance, SceneObject? m_parentOrigin, SceneObject? m_parentEnd)
    {
        origin = new PositionRelative(m_origin, m_parentOrigin);
        end = new PositionRelative(m_origin + (MathX.SafeNormalize(m_direction) * m_distance), m_parentEnd);
    }

    public Cast(Vector3 m_origin, Vector3 m_end, SceneObject? m_parentOrigin, SceneObject? m_parentEnd)
    {
        origin = new PositionRelative(m_origin, m_parentOrigin);
        end = new PositionRelative(m_end, m_parentEnd);
    }

    public Vector3 getOrigin() => origin.getWorldPosition();

    public Vector3 getEnd() => end.getWorldPosition();

    /// <summary>World end − world origin, not normalised.</summary>
    public Vector3 getDirection() => end.getWorldPosition() - origin.getWorldPosition();

    public float getDistance() => getDirection().Length();

    public void setOrigin(Vector3 m_Origin) => origin.setWorldPosition(m_Origin);

    public void setEnd(Vector3 m_end) => end.setWorldPosition(m_end);

    public void setParentOrigin(SceneObject? m_parent) => origin.setParent(m_parent);

    public void setParentEnd(SceneObject? m_parent) => end.setParent(m_parent);

    /// <summary>Moves the end so the cast is <paramref name="m_distance"/> long; the direction does not change.</summary>
    public void setDistance(float m_distance)
    {
        var from = origin.getWorldPosition();
        end.setWorldPosition(from + (MathX.SafeNormalize(end.getWorldPosition() - from) * m_distance));
    }

    /// <summary>The scene queried when neither end has a parent.</summary>
    public void setScene(Scene? m_scene) => scene = m_scene;

    /// <summary>The scene the cast queries now, or null.</summary>
    public Scene? getScene()
    {
        var s = origin.getParent()?.Scene ?? end.getParent()?.Scene ?? scene;
        return s is { IsUnloaded: false } ? s : null;
    }

    /// <summary>Casts once; the first hit goes to <paramref name="hitInfo"/>.</summary>
    public abstract bool castRay(out RaycastHit hitInfo, int layerMask = Layers.DefaultRaycastLayers, QueryTriggers q = QueryTriggers.UseGlobal);

    /// <summary>Every hit along the cast, nearest first, in a fresh array (an empty one is shared).</summary>
    public abstract RaycastHit[] castRayAll(int layerMask = Layers.DefaultRaycastLayers, QueryTriggers q = QueryTriggers.UseGlobal);

    /// <summary>Development lines for the cast; no effect on play.</summary>
    public abstract void draw(Color col, float duration = 0f);

    /// <summary>This cast's reusable hit list.</summary>
    protected List<RaycastHit> hitBuffer() => scratch ??= [];

    protected static RaycastHit[] toArray(List<RaycastHit> hits)
    {
        var result = hits.Count == 0 ? [] : hits.ToArray();
        hits.Clear();
        return result;
    }
}
