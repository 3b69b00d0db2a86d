using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>
/// The climbable part of a tree or post as a vertical cylinder in the tree's own frame:
/// centre, radius and height (a capsule of the same radius and overall height fits it as well).
/// </summary>
public readonly record struct TrunkShape(Vector3 Centre, float Radius, float Height)
{
    public Vector3 Bottom => Centre - new Vector3(0, Height * 0.5f, 0);

    public Vector3 Top => Centre + new Vector3(0, Height * 0.5f, 0);
}

/// <summary>Carries a scenery object's collision shapes (in its local frame) for whoever adds the physics.</summary>
public sealed class ColliderData : Component
{
    /// <summary>Trunks, posts: vertical cylinders.</summary>
    public List<TrunkShape> Cylinders { get; } = [];

    /// <summary>Walls, houses, logs: boxes given by centre, full size and rotation.</summary>
    public List<BoxShape> Boxes { get; } = [];
}

/// <summary>An oriented box in an object's local frame.</summary>
public readonly record struct BoxShape(Vector3 Centre, Vector3 Size, Quaternion Rotation);
