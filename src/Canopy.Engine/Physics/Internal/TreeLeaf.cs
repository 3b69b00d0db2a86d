using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Canopy.Engine.Physics.Internal;

/// <summary>The pre-filter of the engine's tree walks, in line: a leaf's shape when it is ours, on a layer in the mask, and no trigger unless triggers are wanted.</summary>
internal static class TreeLeaf
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RigidBodyShape? Shape(IDynamicTreeProxy proxy, int mask, bool triggers)
    {
        RigidBodyShape shape;
        Collider owner;
        if (proxy is ColliderTriangle t)
        {
            if (t.IsTrigger && !triggers)
            {
                return null;
            }

            shape = t;
            owner = t.Owner;
        }
        else if (proxy is ColliderShape s)
        {
            if (s.IsTrigger && !triggers)
            {
                return null;
            }

            shape = s;
            owner = s.Owner;
        }
        else
        {
            return null;
        }

        return (mask & (1 << owner.Object.Layer)) != 0 ? shape : null;
    }
}
