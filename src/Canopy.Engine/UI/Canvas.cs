using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Engine.UI;

/// <summary>
/// Root of a UI tree. Layout happens in canvas units: the reference resolution scaled to the
/// screen, matching width and height half each, so the UI keeps its proportions at any window size.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 matches the screen width, 1 the height; in between blends the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases with a higher order are drawn on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>Still drawn and clicked while the engine hides the UI (the photo mode's own hint).</summary>
    public bool ShownWhenUIHidden { get; set; }

    /// <summary>Pixels per canvas unit for a screen of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        var w = Math.Max(1, screenWidth) / ReferenceResolution.X;
        var h = Math.Max(1, screenHeight) / ReferenceResolution.Y;
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var blend = MathF.Pow(2f, (MathF.Log2(w) * (1f - m)) + (MathF.Log2(h) * m));
        return KeepsReferenceHeight ? MathF.Min(blend, h) : blend;
    }

    /// <summary>
    /// Never fewer canvas units tall than the reference: a window wider than the reference's
    /// shape (21:9) only adds width, so a layout made for the reference's height still fits.
    /// Narrower windows are unaffected (the blend is already below the height's scale there).
    /// </summary>
    public bool KeepsReferenceHeight { get; set; }

    /// <summary>Whether the player's UI scale (<see cref="Options.DisplayPreferences.UiScale"/>) sizes this canvas too.</summary>
    public bool FollowsUiScale { get; set; }

    /// <summary>
    /// The smallest bounds, in canvas units, at which this canvas's layout is known to hold: the
    /// player's UI scale enlarges the canvas only as far as its bounds stay at least this big
    /// (zero: no limit). Shrinking is never limited.
    /// </summary>
    public Vector2 LayoutMinimum { get; set; }

    public float Scale
    {
        get
        {
            var w = Engine.Screen.Width;
            var h = Engine.Screen.Height;
            var fit = ScaleFor(w, h);
            if (!FollowsUiScale)
            {
                return fit;
            }

            var ui = Engine.Display.UiScale;
            if (LayoutMinimum.X > 0)
            {
                ui = MathF.Min(ui, MathF.Max(1f, Math.Max(1, w) / fit / LayoutMinimum.X));
            }

            if (LayoutMinimum.Y > 0)
            {
                ui = MathF.Min(ui, MathF.Max(1f, Math.Max(1, h) / fit / LayoutMinimum.Y));
            }

            return fit * ui;
        }
    }

    /// <summary>The canvas's own rectangle in canvas units (origin bottom-left, y up).</summary>
    public UIRectangle Bounds
    {
        get
        {
            var s = Scale;
            return new UIRectangle(Vector2.Zero, new Vector2(Engine.Screen.Width / s, Engine.Screen.Height / s));
        }
    }
}
