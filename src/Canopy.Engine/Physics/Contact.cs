using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Engine.Physics;

/// <summary>
/// A physical contact between two colliders, as seen from one of them (<see cref="Collider"/>).
/// <see cref="Point"/> is a world point where they touch and <see cref="Normal"/> a unit vector out
/// of <see cref="Other"/>'s surface toward <see cref="Collider"/> (the way this side is pushed). Both
/// are the latest values the solver had; on an exit they are those of the last step in contact.
/// The bodies are the ones the colliders belonged to when the contact began.
/// </summary>
public readonly record struct Contact(Collider Collider, Collider Other, Vector3 Point, Vector3 Normal)
{
    /// <summary>The body this side's collider belongs to, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; init; }

    public Rigidbody? OtherRigidbody { get; init; }

    /// <summary>The other side's body object when it has a body, otherwise its collider's object.</summary>
    public SceneObject OtherObject => OtherRigidbody?.Object ?? Other.Object;
}
