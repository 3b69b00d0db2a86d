using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Engine.UI;

/// <summary>
/// A layout rectangle: anchors (fractions of the parent rectangle), a pivot, the anchored
/// position (from the anchor reference point to the pivot) and a size delta, all in canvas units
/// with y up. Objects without one fill their parent.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Anchors this rectangle at a point of the parent (0..1 each), with a fixed size.</summary>
    public UIRect At(float anchorX, float anchorY, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = new Vector2(anchorX, anchorY);
        Pivot = pivot ?? new Vector2(anchorX, anchorY);
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent with the given insets.</summary>
    public UIRect Fill(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>The rectangle this one occupies inside <paramref name="parent"/>.</summary>
    public UIRectangle Resolve(UIRectangle parent)
    {
        var aMin = parent.Min + (parent.Size * AnchorMin);
        var aMax = parent.Min + (parent.Size * AnchorMax);
        var size = aMax - aMin + SizeDelta;
        var reference = aMin + ((aMax - aMin) * Pivot);
        var pivotPoint = reference + AnchoredPosition;
        return new UIRectangle(pivotPoint - (size * Pivot), size);
    }

    /// <summary>Resolves an object's rectangle by walking up to its canvas.</summary>
    public static UIRectangle WorldRect(SceneObject obj)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is not null)
        {
            return canvas.Bounds;
        }

        var parent = obj.Parent;
        var parentRect = parent is null ? new UIRectangle(Vector2.Zero, new Vector2(obj.Scene.Engine.Screen.Width, obj.Scene.Engine.Screen.Height)) : WorldRect(parent);
        var rect = obj.GetComponent<UIRect>();
        return rect is null ? parentRect : rect.Resolve(parentRect);
    }
}
