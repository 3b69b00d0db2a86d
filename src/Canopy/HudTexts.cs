using Canopy.Engine.Core;
using Canopy.Engine.UI;

namespace Canopy;

/// <summary>
/// The texts a player sees on the UI: every shown, non-empty label (button captions included,
/// they are labels on the button), in the order the UI is drawn. A label is shown when its
/// canvas and every object above it are active, its component is enabled and its rectangle has
/// an area, which is what the window draws.
/// </summary>
internal sealed class HudTexts : IUIVisitor
{
    private readonly List<string> texts = [];

    public static IReadOnlyList<string> Capture(Scene? scene)
    {
        if (scene is null)
        {
            return [];
        }

        var collector = new HudTexts();
        var canvases = new List<Canvas>();
        UIInputTree.CollectCanvases(scene, canvases);
        foreach (var c in canvases)
        {
            UIInputTree.Walk(c, collector);
        }

        return collector.texts;
    }

    void IUIVisitor.Visit(SceneObject obj, in UIParts parts, UIRectangle rect, Canvas canvas)
    {
        if (parts.Text is { } text && text.IsActiveAndEnabled && text.Value.Length > 0 && rect.Size.X > 0 && rect.Size.Y > 0)
        {
            texts.Add(text.Value);
        }
    }
}
