namespace Canopy.Engine.Physics.Internal;

/// <summary>Dictionary key for two colliders; equality by identity, order as given.</summary>
internal readonly struct ColliderPair(Collider a, Collider b) : IEquatable<ColliderPair>
{
    public readonly Collider A = a;
    public readonly Collider B = b;

    /// <summary>The pair in a fixed order, so that (a, b) and (b, a) meet in one entry.</summary>
    public static ColliderPair Ordered(Collider a, Collider b) => a.Id < b.Id ? new(a, b) : new(b, a);

    public bool Involves(Collider c) => ReferenceEquals(A, c) || ReferenceEquals(B, c);

    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);

    public override int GetHashCode() => HashCode.Combine(A.Id, B.Id);
}
