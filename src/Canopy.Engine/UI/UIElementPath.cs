using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Engine.UI;

/// <summary>
/// Names a UI element by the names of its objects from its canvas object down, '/'-separated
/// ("HudCanvas/Screens/Play/Pause"). Only shown elements are found: the canvas enabled and
/// every object on the way active. Where siblings share a name, the first shown one whose
/// subtree holds the rest of the path wins.
/// </summary>
public static class UIElementPath
{
    /// <summary>The shown element at <paramref name="path"/>, or null.</summary>
    public static SceneObject? Find(Scene scene, string path)
    {
        var parts = path.Split('/');
        var canvases = new List<Canvas>();
        UIInputTree.CollectCanvases(scene, canvases);
        foreach (var c in canvases)
        {
            if (c.Object.Name == parts[0] && Descend(c.Object, parts, 1) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The centre of a UI element in window pixels (top-left origin), as the pointer would touch it.</summary>
    public static Vector2 CentrePixels(SceneObject element)
    {
        var canvas = element.GetComponentInParent<Canvas>() ?? throw new ArgumentException($"'{element.Name}' is not on a canvas.", nameof(element));
        var rect = UIRect.WorldRect(element);
        var centre = rect.Min + (rect.Size * 0.5f);
        var scale = canvas.Scale;
        return new Vector2(centre.X * scale, element.Scene.Engine.Screen.Height - (centre.Y * scale));
    }

    /// <summary>The path of names from the element's canvas object down to it.</summary>
    public static string Of(SceneObject element)
    {
        var names = new List<string>();
        for (var o = element; o is not null; o = o.Parent)
        {
            names.Add(o.Name);
            if (o.GetComponent<Canvas>() is not null && (o.Parent is null || o.Parent.GetComponentInParent<Canvas>() is null))
            {
                break;
            }
        }

        names.Reverse();
        return string.Join('/', names);
    }

    private static SceneObject? Descend(SceneObject at, string[] parts, int index)
    {
        if (index == parts.Length)
        {
            return at;
        }

        var children = at.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (child.Name == parts[index] && child.ActiveInHierarchy && !child.IsDestroyed && Descend(child, parts, index + 1) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
