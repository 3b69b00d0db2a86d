using Canopy.Engine.Core;

namespace Canopy.Engine.UI;

/// <summary>Receives each shown UI object in drawing order (later objects are drawn on top), with its UI components.</summary>
public interface IUIVisitor
{
    void Visit(SceneObject obj, in UIParts parts, UIRectangle rect, Canvas canvas);
}

/// <summary>
/// The one drawing order of the UI, shared by the renderer and the pointer handling so that what
/// looks topmost is what gets the click: canvases by <see cref="Canvas.SortOrder"/> (ties keep
/// creation order), then each canvas depth first, an object before its children.
/// Inactive objects and everything below them are skipped.
/// </summary>
public static class UIInputTree
{
    /// <summary>Fills <paramref name="into"/> with the scene's enabled top-level canvases in drawing order.</summary>
    public static void CollectCanvases(Scene scene, List<Canvas> into)
    {
        into.Clear();
        var all = scene.ComponentsOfType(typeof(Canvas));
        var hidden = scene.Engine.UIHidden;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is Canvas c && c.IsActiveAndEnabled && (!hidden || c.ShownWhenUIHidden) && !HasCanvasAbove(c.Object))
            {
                into.Add(c);
            }
        }

        // Insertion sort: stable and allocation-free for the handful of canvases a scene has.
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].SortOrder > c.SortOrder)
            {
                into[j + 1] = into[j];
                j--;
            }

            into[j + 1] = c;
        }
    }

    /// <summary>Visits every shown object of the canvas, with its resolved rectangle in canvas units.</summary>
    public static void Walk(Canvas canvas, IUIVisitor visitor) => Walk(canvas.Object, canvas.Bounds, canvas, visitor, true);

    /// <summary>Converts a window pixel position (top-left origin) to canvas units (bottom-left origin, y up).</summary>
    public static System.Numerics.Vector2 ToCanvas(System.Numerics.Vector2 pixel, float scale, int screenHeight) =>
        new(pixel.X / scale, (screenHeight - pixel.Y) / scale);

    private static void Walk(SceneObject obj, UIRectangle parentRect, Canvas canvas, IUIVisitor visitor, bool isRoot)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        var parts = new UIParts(obj);
        var rect = parentRect;
        if (!isRoot && parts.Rect is { } r)
        {
            rect = r.Resolve(parentRect);
        }

        visitor.Visit(obj, parts, rect, canvas);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].Object, rect, canvas, visitor, false);
        }
    }

    private static bool HasCanvasAbove(SceneObject obj)
    {
        for (var p = obj.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is not null)
            {
                return true;
            }
        }

        return false;
    }
}
