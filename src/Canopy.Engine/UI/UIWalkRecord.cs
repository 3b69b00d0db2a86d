using Canopy.Engine.Core;

namespace Canopy.Engine.UI;

/// <summary>
/// One walk of a scene's shown UI (<see cref="UIInputTree"/>), kept so that visitors that run one
/// after another while the tree stands still (the markers' layout, then the renderer, within one
/// frame's drawing) share a single walk. Reuses its list: recording allocates nothing once warm.
/// </summary>
public sealed class UIWalkRecord : IUIVisitor
{
    private readonly List<Canvas> canvases = [];
    private readonly List<Visit> visits = [];

    /// <summary>Walks the scene's canvases in drawing order and keeps every visit.</summary>
    public void Record(Scene scene)
    {
        visits.Clear();
        UIInputTree.CollectCanvases(scene, canvases);
        for (var i = 0; i < canvases.Count; i++)
        {
            UIInputTree.Walk(canvases[i], this);
        }
    }

    /// <summary>Gives <paramref name="visitor"/> the recorded visits in their order.</summary>
    public void Replay(IUIVisitor visitor)
    {
        for (var i = 0; i < visits.Count; i++)
        {
            var v = visits[i];
            visitor.Visit(v.Object, v.Parts, v.Rect, v.Canvas);
        }
    }

    void IUIVisitor.Visit(SceneObject obj, in UIParts parts, UIRectangle rect, Canvas canvas) => visits.Add(new Visit(obj, parts, rect, canvas));

    private readonly record struct Visit(SceneObject Object, UIParts Parts, UIRectangle Rect, Canvas Canvas);
}
