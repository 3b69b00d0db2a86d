using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Engine.Physics;

/// <summary>
/// What a ray or sphere cast hit. <see cref="Normal"/> is a unit vector pointing out of the hit
/// surface toward the caster. For a sphere cast that starts already touching a collider the hit is
/// at distance 0, <see cref="Point"/> is the cast origin and <see cref="Normal"/> is the reverse of
/// the cast direction. Only a default (empty) record has a null <see cref="Collider"/>.
/// </summary>
public readonly struct RaycastHit
{
    private readonly Rigidbody? rigidbody;

    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider, Rigidbody? body)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
        rigidbody = body;
    }

    /// <summary>World point of the hit (for a sphere cast: the touching point on the hit surface).</summary>
    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    /// <summary>How far along the cast the hit is (for a sphere cast: how far the centre travelled).</summary>
    public float Distance { get; }

    public Collider Collider { get; }

    /// <summary>The body the collider was attached to when hit, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => rigidbody;

    /// <summary>The body's object when the collider belongs to a body, otherwise the collider's own object.</summary>
    public SceneObject Object => rigidbody?.Object ?? Collider?.Object!;

    public Transform Transform => Object.Transform;

    public override string ToString() => Collider is null ? "no hit" : $"{Collider.Object.Name} at {Point} (distance {Distance}, normal {Normal})";
}
