using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Services;

namespace Canopy.Engine.UI;

/// <summary>What a shown UI element is, for layout checks and for keeping markers clear of the HUD.</summary>
public enum UIElementKind
{
    Panel,
    Button,
    Label,
    Badge,
    Slider,
    Key,
}

/// <summary>One drawn element and the pixels it covers (a label covers its laid-out lines, not its whole rectangle; its text size in pixels after fitting).</summary>
public readonly record struct UIElement(SceneObject Object, UIElementKind Kind, PixelRect Rect, float TextSize = 0f);

/// <summary>
/// The shown UI of a scene as the window draws it, in drawing order: every panel, button (and its
/// key badge), slider, on-screen key and label, each with the pixels it covers on the current
/// screen, and last the banner strip when one shows. Labels are laid out with <see cref="TextLayout"/> in the room the renderer gives them,
/// so a label covers exactly the lines the window draws. Reuses its lists: collecting allocates
/// nothing once warm.
/// </summary>
public sealed class UIElements : IUIVisitor
{
    private readonly List<Canvas> canvases = [];
    private readonly List<BannerAd> banners = [];
    private readonly List<UIElement> items = [];
    private readonly TextLayout layout = new();
    private ITextMeasure face = null!;
    private int screenHeight;

    public IReadOnlyList<UIElement> Items => items;

    /// <summary>
    /// Collects the scene's shown elements for its current screen size; from <paramref name="walk"/>
    /// when given (a walk of the scene's UI as it stands), else by walking the UI.
    /// </summary>
    public void Collect(Scene scene, ITextMeasure measure, UIWalkRecord? walk = null)
    {
        items.Clear();
        face = measure;
        screenHeight = scene.Engine.Screen.Height;
        if (walk is not null)
        {
            walk.Replay(this);
        }
        else
        {
            UIInputTree.CollectCanvases(scene, canvases);
            for (var i = 0; i < canvases.Count; i++)
            {
                UIInputTree.Walk(canvases[i], this);
            }
        }

        // The banner strip is drawn by the window over the canvases: it counts as a panel.
        banners.Clear();
        scene.FindAll(banners);
        for (var i = 0; i < banners.Count; i++)
        {
            if (banners[i].IsShowing)
            {
                items.Add(new UIElement(banners[i].Object, UIElementKind.Panel, BannerAd.ScreenRect(scene.Engine.Screen.Width, screenHeight)));
                break;
            }
        }
    }

    void IUIVisitor.Visit(SceneObject obj, in UIParts parts, UIRectangle rect, Canvas canvas)
    {
        var scale = canvas.Scale;
        var r = PixelRect.FromCanvas(rect, scale, screenHeight);
        if (r.IsEmpty)
        {
            return;
        }

        var button = parts.Button;
        if (button is not null && button.IsActiveAndEnabled)
        {
            items.Add(new UIElement(obj, UIElementKind.Button, r));
            if (button.ShownShortcut != Key.None)
            {
                items.Add(new UIElement(obj, UIElementKind.Badge, ButtonBadge.Box(button, r, scale, face)));
            }
        }
        else if (parts.Image is { } image && image.IsActiveAndEnabled && image.Color.A > 0)
        {
            items.Add(new UIElement(obj, UIElementKind.Panel, r));
        }

        if (parts.Slider is { } slider && slider.IsActiveAndEnabled)
        {
            items.Add(new UIElement(obj, UIElementKind.Slider, r));
        }

        if (parts.Key is { } key && key.IsActiveAndEnabled)
        {
            items.Add(new UIElement(obj, UIElementKind.Key, r));
        }

        if (parts.Text is { } text && text.IsActiveAndEnabled && text.Value.Length > 0)
        {
            layout.Fit(face, text.Value, ButtonBadge.LabelRoom(text, r, scale, face), text.PixelSize(scale), text.Alignment, text.Wrap);
            items.Add(new UIElement(obj, UIElementKind.Label, layout.Ink, layout.Size));
        }
    }
}
