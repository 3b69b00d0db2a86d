using System.Numerics;
using Canopy.Engine.Core;

namespace Raycasting;

/// <summary>
/// A point that is either a world point or, with a parent, a point in the parent's local frame that
/// follows the parent's pose and scale. A parent that has been destroyed counts as none: the stored
/// local coordinates are then read as world coordinates.
/// </summary>
public class PositionRelative
{
    private Vector3 position;
    private SceneObject? parent;

    /// <summary>A world point with no parent.</summary>
    public PositionRelative(Vector3 m_position)
    {
        position = m_position;
    }

    /// <summary>Attaches to <paramref name="m_parent"/> and stores the world point <paramref name="m_position"/> in its frame.</summary>
    public PositionRelative(Vector3 m_position, SceneObject? m_parent)
    {
        parent = m_parent;
        setWorldPosition(m_position);
    }

    public Vector3 getWorldPosition()
    {
        var p = getParent();
        return p is null ? position : p.Transform.TransformPoint(position);
    }

    public void setWorldPosition(Vector3 m_position)
    {
        var p = getParent();
        position = p is null ? m_position : p.Transform.InverseTransformPoint(m_position);
    }

    /// <summary>The raw stored point (local to the parent when there is one).</summary>
    public Vector3 getLocalPosition() => position;

    public void setLocalPosition(Vector3 m_position) => position = m_position;

    /// <summary>The parent, or null when there is none or it has been destroyed.</summary>
    public SceneObject? getParent() => parent is { IsDestroyed: false } ? parent : null;

    /// <summary>Changes the parent; the world point stays where it was.</summary>
    public void setParent(SceneObject? m_parent)
    {
        var world = getWorldPosition();
        parent = m_parent;
        setWorldPosition(world);
    }
}
