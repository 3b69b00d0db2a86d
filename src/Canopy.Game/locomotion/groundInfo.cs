using System.Numerics;

namespace Canopy.Game;

/// <summary>Result of one ground check of the locomotion body; copied by value.</summary>
public readonly struct groundInfo
{
    /// <summary>True when a probe hit a walkable surface.</summary>
    public readonly bool isGrounded;

    /// <summary>Unit normal of the surface hit; world up when nothing was hit.</summary>
    public readonly Vector3 groundNormal;

    /// <summary>Collider centre to hit point minus the collider radius; positive infinity when nothing was hit.</summary>
    public readonly float distanceToGround;

    public readonly RayType rayType;

    public groundInfo(bool isGrd, Vector3 normal, float dist, RayType m_rayType)
    {
        isGrounded = isGrd;
        groundNormal = normal;
        distanceToGround = dist;
        rayType = m_rayType;
    }
}
