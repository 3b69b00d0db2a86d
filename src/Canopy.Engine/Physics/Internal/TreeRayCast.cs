using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Canopy.Engine.Physics.Internal;

/// <summary>
/// Jitter2's nearest-hit ray query, walked over the same tree in the same order with the same
/// arithmetic, so it finds the very hit Jitter2 finds, only sooner. The slab test of a node's two
/// children divides all twelve box planes in two vector divisions (Jitter2 divides one plane at a
/// time); the lanes are the same IEEE divisions, and the comparisons that follow are Jitter2's, in
/// its order. Our layer and trigger filters and the look-out-of-a-shape rule are tested in line, on
/// the sealed shape types, where Jitter2 calls a delegate after an interface cast. The stack lives
/// on the call's own stack; a tree too tall for it is left to Jitter2.
/// </summary>
internal static class TreeRayCast
{
    private const int StackSize = 128;

    /// <summary>Whether the walk is faster than Jitter2's here: without hardware vectors it is right but slow, and callers use Jitter2's query.</summary>
    public static bool Supported => Vector256.IsHardwareAccelerated;

    /// <summary>
    /// The nearest accepted hit with lambda below <paramref name="maxLambda"/>, as
    /// <see cref="DynamicTree.RayCast(JVector, JVector, float, DynamicTree.RayCastFilterPre?, DynamicTree.RayCastFilterPost?, out IDynamicTreeProxy?, out JVector, out float)"/>
    /// would report it with a pre-filter passing our shapes of a layer in <paramref name="mask"/>
    /// (triggers only when <paramref name="triggers"/>) and a post-filter refusing a hit at lambda 0
    /// with no normal. Returns false with <paramref name="complete"/> false when the tree is too tall
    /// to walk here.
    /// </summary>
    public static bool Nearest(DynamicTree tree, in JVector origin, in JVector direction, float maxLambda, int mask, bool triggers,
        out IDynamicTreeProxy? proxy, out JVector normal, out float lambda, out bool complete)
    {
        proxy = null;
        normal = default;
        lambda = maxLambda;
        complete = true;
        var root = tree.Root;
        if (root == DynamicTree.NullNode)
        {
            return false;
        }

        var nodes = tree.Nodes;
        if (nodes[root].Height >= StackSize - 1)
        {
            complete = false;
            return false;
        }

        var slabs = new Slabs(origin, direction);
        Span<int> stack = stackalloc int[StackSize];
        var top = 0;
        stack[top++] = root;
        var found = false;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.IsLeaf)
            {
                if (TestLeaf(node.Proxy!, origin, direction, mask, triggers, lambda, out var n, out var l))
                {
                    proxy = node.Proxy;
                    normal = n;
                    lambda = l;
                    found = true;
                }

                continue;
            }

            var left = node.Left;
            var right = node.Right;
            var enters = slabs.Enter(nodes[left].ExpandedBox, nodes[right].ExpandedBox, out var enter, out var enter2);
            var hitLeft = (enters & 1) != 0;
            var hitRight = (enters & 2) != 0;
            if (enter > lambda)
            {
                hitLeft = false;
            }

            if (enter2 > lambda)
            {
                hitRight = false;
            }

            if (hitLeft && hitRight)
            {
                if (enter < enter2)
                {
                    stack[top++] = right;
                    stack[top++] = left;
                }
                else
                {
                    stack[top++] = left;
                    stack[top++] = right;
                }

                continue;
            }

            if (hitLeft)
            {
                stack[top++] = left;
            }

            if (hitRight)
            {
                stack[top++] = right;
            }
        }

        return found;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TestLeaf(IDynamicTreeProxy proxy, in JVector origin, in JVector direction, int mask, bool triggers, float best, out JVector normal, out float lambda)
    {
        RigidBodyShape shape;
        Collider owner;
        if (proxy is ColliderTriangle t)
        {
            if (t.IsTrigger && !triggers)
            {
                Unsafe.SkipInit(out normal);
                Unsafe.SkipInit(out lambda);
                return false;
            }

            shape = t;
            owner = t.Owner;
        }
        else if (proxy is ColliderShape s)
        {
            if (s.IsTrigger && !triggers)
            {
                Unsafe.SkipInit(out normal);
                Unsafe.SkipInit(out lambda);
                return false;
            }

            shape = s;
            owner = s.Owner;
        }
        else
        {
            Unsafe.SkipInit(out normal);
            Unsafe.SkipInit(out lambda);
            return false;
        }

        if ((mask & (1 << owner.Object.Layer)) == 0)
        {
            Unsafe.SkipInit(out normal);
            Unsafe.SkipInit(out lambda);
            return false;
        }

        // An origin inside a convex shape reports lambda 0 with no normal: look out of it instead.
        return shape.RayCast(in origin, in direction, out normal, out lambda) && lambda < best
            && !(lambda == 0f && normal.LengthSquared() == 0f);
    }

    /// <summary>
    /// Jitter2's slab test of a ray against two boxes at once. Per axis it takes the entry and exit
    /// parameters (swapped so the entry is the smaller) and narrows [0, float.MaxValue] by them; an
    /// axis along which the ray barely moves is passed when the origin lies between its planes, and
    /// a parameter that is not a number narrows nothing. Narrowing axis by axis and stopping at the
    /// first empty interval, as Jitter2 does, gives the same answer and entry as taking the largest
    /// entry and the smallest exit of all axes at once, which is what the lanes do here.
    /// </summary>
    private readonly struct Slabs
    {
        // Jitter2's own threshold on the squared direction component.
        private const float FlatAxis = 1e-24f;

        private readonly Vector256<float> origin;
        private readonly Vector256<float> direction;
        private readonly Vector256<float> sloped;
        private readonly Vector256<float> notFlat;
        private readonly bool anyFlat;

        public Slabs(in JVector o, in JVector d)
        {
            origin = Vector256.Create(o.X, o.Y, o.Z, 0f, o.X, o.Y, o.Z, 0f);
            direction = Vector256.Create(d.X, d.Y, d.Z, 1f, d.X, d.Y, d.Z, 1f);
            var flatX = d.X * d.X < FlatAxis;
            var flatY = d.Y * d.Y < FlatAxis;
            var flatZ = d.Z * d.Z < FlatAxis;
            anyFlat = flatX || flatY || flatZ;
            var x = flatX ? 0f : AllBits;
            var y = flatY ? 0f : AllBits;
            var z = flatZ ? 0f : AllBits;
            sloped = Vector256.Create(x, y, z, 0f, x, y, z, 0f);
            var fx = flatX ? 0f : AllBits;
            var fy = flatY ? 0f : AllBits;
            var fz = flatZ ? 0f : AllBits;
            notFlat = Vector256.Create(fx, fy, fz, AllBits, fx, fy, fz, AllBits);
        }

        private static float AllBits => BitConverter.Int32BitsToSingle(-1);

        /// <summary>Bit 0 set when the ray enters <paramref name="a"/>, bit 1 when it enters <paramref name="b"/>; the entry parameters as Jitter2 gives them.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Enter(in TreeBox a, in TreeBox b, out float enterA, out float enterB)
        {
            var min = Vector256.Create(a.VectorMin, b.VectorMin);
            var max = Vector256.Create(a.VectorMax, b.VectorMax);
            var t1 = (min - origin) / direction;
            var t2 = (max - origin) / direction;
            var swap = Vector256.GreaterThan(t1, t2);
            var near = Vector256.ConditionalSelect(swap, t2, t1);
            var far = Vector256.ConditionalSelect(swap, t1, t2);
            near = Vector256.ConditionalSelect(sloped & Vector256.Equals(near, near), near, Vector256<float>.Zero);
            far = Vector256.ConditionalSelect(sloped & Vector256.Equals(far, far), far, Vector256.Create(float.MaxValue));
            var enter = Vector256.MaxNative(near, Vector256.Shuffle(near, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6)));
            enter = Vector256.MaxNative(enter, Vector256.Shuffle(enter, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)));
            var exit = Vector256.MinNative(far, Vector256.Shuffle(far, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6)));
            exit = Vector256.MinNative(exit, Vector256.Shuffle(exit, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)));
            enterA = enter.ToScalar();
            enterB = enter.GetElement(4);
            var open = Vector256.LessThanOrEqual(enter, exit).ExtractMostSignificantBits();
            var hits = (int)((open & 1u) | ((open >> 3) & 2u));
            if (anyFlat)
            {
                var inside = Vector256.GreaterThanOrEqual(origin, min) & Vector256.LessThanOrEqual(origin, max);
                var ok = (inside | notFlat).ExtractMostSignificantBits();
                if ((ok & 0x0Fu) != 0x0Fu)
                {
                    hits &= ~1;
                }

                if ((ok & 0xF0u) != 0xF0u)
                {
                    hits &= ~2;
                }
            }

            return hits;
        }
    }
}
