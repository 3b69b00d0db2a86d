using Canopy.Engine.Core;

namespace Canopy.Engine.Physics;

/// <summary>A collision volume on a scene object.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger { get; set; }
}
