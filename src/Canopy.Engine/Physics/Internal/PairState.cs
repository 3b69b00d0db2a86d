using System.Numerics;
using Canopy.Engine.Core;
using Jitter2.Dynamics;

namespace Canopy.Engine.Physics.Internal;

/// <summary>
/// The life of one touching pair of colliders (a trigger overlap or a physical contact): who is
/// involved, whether its enter has been delivered, and, for contacts, how many Jitter2 arbiters
/// (shape pairs) currently keep it alive. Pooled, so steady play allocates none.
/// </summary>
internal sealed class PairState
{
    public Collider A = null!;
    public Collider B = null!;

    /// <summary>The bodies each side belonged to when the pair began (null for static colliders).</summary>
    public Rigidbody? BodyA;
    public Rigidbody? BodyB;

    /// <summary>Live arbiters (contacts only).</summary>
    public int Count;

    /// <summary>Its enter has been delivered, so it owes an exit.</summary>
    public bool Reported;

    /// <summary>One of its colliders left the world; queued events for it are skipped.</summary>
    public bool Dead;

    /// <summary>The trigger scan that last found the overlap.</summary>
    public long SeenStep;

    /// <summary>An arbiter of this pair to read contact points from between steps.</summary>
    public ArbiterKey Sample;
    public bool HasSample;

    public Vector3 Point;

    /// <summary>Out of B's surface toward A.</summary>
    public Vector3 NormalTowardA;

    public void Init(Collider a, Collider b)
    {
        A = a;
        B = b;
        BodyA = a.AttachedRigidbody;
        BodyB = b.AttachedRigidbody;
        Count = 0;
        Reported = false;
        Dead = false;
        SeenStep = -1;
        HasSample = false;
        Point = default;
        NormalTowardA = default;
    }

    public SceneObject? BodyObjectA => BodyA is { } r && r.Object != A.Object ? r.Object : null;

    public SceneObject? BodyObjectB => BodyB is { } r && r.Object != B.Object ? r.Object : null;

    public void Clear()
    {
        A = null!;
        B = null!;
        BodyA = null;
        BodyB = null;
    }
}
