using Canopy.Engine.Input;

namespace Canopy.Engine.UI;

/// <summary>
/// Where a button's shortcut badge ("[E]") goes: at the right end of the button, centred on its
/// height, and how much of the button it keeps for itself, so the button's own label is laid out
/// in the rest and never runs under the badge. Shared by the window and headless layout checks.
/// </summary>
public static class ButtonBadge
{
    /// <summary>Badge text size in pixels for a button of this height on a canvas of this scale.</summary>
    public static float TextSize(PixelRect button, float scale) => MathF.Max(11, MathF.Min(26 * scale, button.Height * 0.34f));

    /// <summary>The badge's box inside the button, or an empty box when the button has no shortcut.</summary>
    public static PixelRect Box(Button button, PixelRect rect, float scale, ITextMeasure face)
    {
        if (button.ShownShortcut == Key.None)
        {
            return default;
        }

        var size = TextSize(rect, scale);
        var w = TextLayout.Measure(face, KeyNames.Badge(button.ShownShortcut), size) + (size * 0.5f);
        var h = size * 1.2f;
        return new PixelRect(rect.Right - w - (size * 0.4f), rect.Y + ((rect.Height - h) * 0.5f), w, h);
    }

    /// <summary>
    /// The rectangle a label placed directly on a button may use: it stops short of the button's
    /// badge (a button without a shortcut leaves the label its own rectangle).
    /// </summary>
    public static PixelRect LabelRoom(PixelRect label, Button button, PixelRect buttonRect, float scale, ITextMeasure face)
    {
        if (button.ShownShortcut == Key.None)
        {
            return label;
        }

        var badge = Box(button, buttonRect, scale, face);
        var right = MathF.Min(label.Right, badge.X - (TextSize(buttonRect, scale) * 0.3f));
        return label with { Width = MathF.Max(0, right - label.X) };
    }

    /// <summary>The rectangle a label may use inside its own: clear of its button's badge when it sits directly on a button.</summary>
    public static PixelRect LabelRoom(Text label, PixelRect rect, float scale, ITextMeasure face)
    {
        if (label.Object.GetComponent<Button>() is not null || label.Object.Parent?.GetComponent<Button>() is not { ShownShortcut: not Key.None } button)
        {
            return rect;
        }

        var buttonRect = PixelRect.FromCanvas(UIRect.WorldRect(button.Object), scale, label.Scene.Engine.Screen.Height);
        return LabelRoom(rect, button, buttonRect, scale, face);
    }
}
