using System.Numerics;
using Canopy.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Canopy.Engine.Physics.Internal;

/// <summary>
/// One Jitter2 body and the scene object whose transform it mirrors: either a <see cref="Rigidbody"/>
/// with the colliders attached to it, or the private body of a static collider.
/// </summary>
internal sealed class BodySlot(RigidBody body, SceneObject anchor, Rigidbody? owner, long createdAtStep)
{
    public readonly RigidBody Body = body;

    /// <summary>The object whose world pose is the body's pose.</summary>
    public readonly SceneObject Anchor = anchor;

    /// <summary>The body component, or null for a static collider's own body.</summary>
    public readonly Rigidbody? Owner = owner;

    public readonly List<Collider> Colliders = [];

    /// <summary>The step count when the slot was made; a static body moved before any step is simply placed.</summary>
    public readonly long CreatedAtStep = createdAtStep;

    /// <summary>Index in the world's slot list.</summary>
    public int Index = -1;

    /// <summary>The anchor's transform version the body was last synchronised with.</summary>
    public int Version;

    /// <summary>The body pose as last read from or written to Jitter2.</summary>
    public JVector Position;

    public JQuaternion Orientation;

    /// <summary>Where a kinematic body is being driven to (its transform's pose).</summary>
    public Vector3 TargetPosition;

    public Quaternion TargetRotation = Quaternion.Identity;

    /// <summary>True while a kinematic body still moves toward its target.</summary>
    public bool Chasing;

    /// <summary>A static collider's body that code has moved: it is kinematic from then on.</summary>
    public bool MovedByCode;

    /// <summary>Mass and inertia need recomputing (shapes or mass changed).</summary>
    public bool MassDirty;

    public bool IsDynamic => Owner is { IsKinematic: false };

    /// <summary>A static collider nobody has moved; pairs of two such never report trigger overlaps.</summary>
    public bool IsPureStatic => Owner is null && !MovedByCode;
}
