/*
 * Folds a scene's fixed solid colliders into one 64-bit number, in the manner of the FNV-1a hash.
 * Of walks four collider types in a set order, filters their components, and feeds each value
 * through the Mix overloads, which carry the running hash along. The result depends on order as
 * well as content, so the same colliders listed differently give another print.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game.Content;

/// <summary>
/// A fingerprint of a scene's static solid colliders on a layer mask: their kind, layer, pose,
/// size and (for meshes) every vertex. Two scenes with the same print give a navigation bake the
/// same answers, so a recorded bake may be replayed.
/// </summary>
public static class StaticWorldPrint
{
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(Scene scene, int layerMask)
    {
        var h = 14695981039346656037UL;
        foreach (var type in (ReadOnlySpan<Type>)[typeof(MeshCollider), typeof(BoxCollider), typeof(SphereCollider), typeof(CapsuleCollider)])
        {
            foreach (var component in scene.ComponentsOfType(type))
            {
                // Leaves out whatever is not solid, fixed scenery: colliders outside the world,
                // triggers, those attached to a rigidbody, and layers off the mask.
                if (component is not Collider c || !c.IsInWorld || c.IsTrigger || c.AttachedRigidbody is not null || !Layers.Contains(layerMask, c.Layer))
                {
                    continue;
                }

                // The name length marks the kind: 12 for mesh, 11 for box, 14 for sphere, 15 for
                // capsule. A new type needs a length of its own, a place in the list above and a
                // case below.
                h = Mix(h, (ulong)type.Name.Length);
                h = Mix(h, (ulong)c.Layer);
                var t = c.Transform;
                h = Mix(h, t.Position);
                h = Mix(h, t.LossyScale);
                var q = t.Rotation;
                h = Mix(h, new Vector3(q.X, q.Y, q.Z));
                h = Mix(h, BitConverter.SingleToUInt32Bits(q.W));
                switch (c)
                {
                    case BoxCollider b:
                        h = Mix(Mix(h, b.Size), b.Center);
                        break;
                    case SphereCollider s:
                        h = Mix(Mix(h, BitConverter.SingleToUInt32Bits(s.Radius)), s.Center);
                        break;
                    case CapsuleCollider k:
                        h = Mix(Mix(Mix(h, BitConverter.SingleToUInt32Bits(k.Radius)), BitConverter.SingleToUInt32Bits(k.Height)), k.Center);
                        break;
                    case MeshCollider m:
                        h = Mix(h, (ulong)m.Indices.Count);
                        foreach (var v in m.Vertices)
                        {
                            h = Mix(h, v);
                        }

                        break;
                }
            }
        }

        return h;
    }

    /// <summary>
    /// Uses the exact float bits, so even the smallest movement changes the print, and 0 differs
    /// from -0.
    /// </summary>
    private static ulong Mix(ulong h, Vector3 v) =>
        Mix(Mix(Mix(h, BitConverter.SingleToUInt32Bits(v.X)), BitConverter.SingleToUInt32Bits(v.Y)), BitConverter.SingleToUInt32Bits(v.Z));

    /// <summary>
    /// The exclusive or must come before the multiplication, which spreads each value over the
    /// higher bits and wraps on overflow.
    /// </summary>
    private static ulong Mix(ulong h, ulong value) => (h ^ value) * Prime;
}
