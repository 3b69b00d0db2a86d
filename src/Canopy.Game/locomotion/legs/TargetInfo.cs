using System.Numerics;

namespace Canopy.Game;

/// <summary>Where a foot should go: a world point, the surface normal there, and whether it lies on a surface.</summary>
public struct TargetInfo
{
    /// <summary>World point the end effector should reach.</summary>
    public Vector3 position;

    /// <summary>Surface normal at <see cref="position"/>.</summary>
    public Vector3 normal;

    /// <summary>True for a point on a surface (a landed foot); false for a point in the air (a swing or a fallback).</summary>
    public bool grounded;

    public TargetInfo(Vector3 m_position, Vector3 m_normal, bool m_grounded)
    {
        position = m_position;
        normal = m_normal;
        grounded = m_grounded;
    }
}
