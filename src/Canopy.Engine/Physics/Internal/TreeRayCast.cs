using System.Runtime.CompilerServices;
using Jitter2.Collision;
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

        var slabs = new TreeSlabs(origin, direction);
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
            TreeSlabs.PushEntered(stack, ref top, left, right, enters, enter, enter2, lambda);
        }

        return found;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TestLeaf(IDynamicTreeProxy proxy, in JVector origin, in JVector direction, int mask, bool triggers, float best, out JVector normal, out float lambda)
    {
        if (TreeLeaf.Shape(proxy, mask, triggers) is not { } shape)
        {
            Unsafe.SkipInit(out normal);
            Unsafe.SkipInit(out lambda);
            return false;
        }

        // An origin inside a convex shape reports lambda 0 with no normal: look out of it instead.
        return shape.RayCast(in origin, in direction, out normal, out lambda) && lambda < best
            && !(lambda == 0f && normal.LengthSquared() == 0f);
    }
}
