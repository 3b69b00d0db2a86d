/*
 * Copies an object tree in two passes that share one map from each source object, transform and
 * component to its copy. CloneNode builds the tree and fills the map; Remap then swaps mapped
 * references in the copied components' fields. The passes stay apart because a component on a
 * parent may refer to a child that is copied after it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Canopy.Engine.Core;

/// <summary>
/// Clones an object hierarchy with its components. Component fields that point into the source
/// hierarchy (objects, transforms, components, and arrays of them) are re-pointed at the copies;
/// references outside it are kept. Other reference fields are shared, as with a shallow copy.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Keyed by concrete component type, so the reflection walk is not repeated for each clone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// Scene.Instantiate holds a batch open around this call. Without one, AddComponent would run
    /// OnCreate and OnEnable before Remap, while fields still point into the source.
    /// </summary>
    public static SceneObject Clone(Scene scene, SceneObject source)
    {
        // Compares by identity, so an Equals override cannot make two distinct objects share an
        // entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clones = new List<Component>();
        var root = CloneNode(scene, source, null, map, clones);
        foreach (var c in clones)
        {
            Remap(c, map);
        }

        return root;
    }

    private static SceneObject CloneNode(Scene scene, SceneObject src, SceneObject? parent, Dictionary<object, object> map, List<Component> clones)
    {
        var dst = scene.CreateObject(src.Name, parent);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        dst.SetActive(src.ActiveSelf);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            // Gets no map entry, so a copied field that refers to it keeps the old reference.
            if (c.IsDestroyed)
            {
                continue;
            }

            var copy = c.CloneForTemplate();
            copy.ResetLifecycle();
            // AddComponent throws if the component already has an object.
            copy.Object = null!;
            map[c] = copy;
            clones.Add(copy);
            dst.AddComponent(copy);
        }

        foreach (var child in src.Transform.Children)
        {
            CloneNode(scene, child.Object, dst, map, clones);
        }

        return dst;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value is null)
            {
                continue;
            }

            if (value is Array arr)
            {
                // The field may still hold the source's own array; writing into that would
                // re-point the source as well.
                var copy = (Array)arr.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e is not null && map.TryGetValue(e, out var mapped))
                    {
                        copy.SetValue(mapped, i);
                    }
                }

                f.SetValue(c, copy);
            }
            else if (map.TryGetValue(value, out var mapped))
            {
                f.SetValue(c, mapped);
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // GetFields omits private fields of base types, so each level is read with DeclaredOnly.
        // Stopping before Component leaves its own fields, such as the owner, untouched.
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsReferenceLike(f.FieldType))
                {
                    list.Add(f);
                }
            }
        }

        return [.. list];
    });

    private static bool IsReferenceLike(Type t)
    {
        // Judged by element type: int[] comes down to int and is refused, so such a field stays as
        // CloneForTemplate left it.
        if (t.IsArray)
        {
            return IsReferenceLike(t.GetElementType()!);
        }

        return t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);
    }
}
