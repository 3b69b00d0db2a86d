using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Canopy.Engine.Physics.Internal;

/// <summary>
/// Jitter2's first-hit sphere sweep, walked as <see cref="TreeRayCast"/> walks rays: the same
/// tree, order and arithmetic (each child's box grown by the sphere's box and entered by the
/// centre's ray, <see cref="TreeSlabs"/>), and at a leaf the same sweep test Jitter2 calls, with
/// our layer and trigger filters in line. A later hit at the same parameter replaces an earlier
/// one, as in Jitter2.
/// </summary>
internal static class TreeSphereCast
{
    private const int StackSize = 128;

    /// <summary>
    /// The first accepted hit of a sphere of <paramref name="radius"/> swept from
    /// <paramref name="position"/> along <paramref name="direction"/> up to <paramref name="maxLambda"/>,
    /// as <see cref="DynamicTree.SweepCastSphere(float, in JVector, in JVector, float, DynamicTree.SweepCastFilterPre?, DynamicTree.SweepCastFilterPost?, out IDynamicTreeProxy?, out JVector, out JVector, out JVector, out float)"/>
    /// reports it with a pre-filter passing our shapes of a layer in <paramref name="mask"/>
    /// (triggers only when <paramref name="triggers"/>) and no post-filter. Returns false with
    /// <paramref name="complete"/> false when the tree is too tall to walk here.
    /// </summary>
    public static bool First(DynamicTree tree, float radius, in JVector position, in JVector direction, float maxLambda, int mask, bool triggers,
        out IDynamicTreeProxy? proxy, out JVector pointB, out JVector normal, out float lambda, out bool complete)
    {
        proxy = null;
        pointB = default;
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

        var sphere = SupportPrimitives.CreateSphere(radius);
        var orientation = JQuaternion.Identity;
        ShapeHelper.CalculateBoundingBox(in sphere, in orientation, in position, out var box);
        var half = (box.Max - box.Min) * 0.5f;
        var centre = (box.Max + box.Min) * 0.5f;
        var slabs = new TreeSlabs(centre, direction, half);
        Span<int> stack = stackalloc int[StackSize];
        var top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.IsLeaf)
            {
                if (TreeLeaf.Shape(node.Proxy!, mask, triggers) is { } shape
                    && shape.Sweep(in sphere, in orientation, in position, in direction, out _, out var b, out var n, out var l)
                    && !(l > lambda))
                {
                    proxy = node.Proxy;
                    pointB = b;
                    normal = n;
                    lambda = l;
                }

                continue;
            }

            var left = node.Left;
            var right = node.Right;
            var enters = slabs.Enter(nodes[left].ExpandedBox, nodes[right].ExpandedBox, out var enter, out var enter2);
            TreeSlabs.PushEntered(stack, ref top, left, right, enters, enter, enter2, lambda);
        }

        return proxy is not null;
    }
}
