using Canopy.Engine.Core;

namespace Canopy.Engine.Physics;

/// <summary>A physical contact between two colliders, as seen from one of them.</summary>
public readonly record struct Contact(Collider Collider, Collider Other)
{
    public SceneObject OtherObject => Other.Object;
}
