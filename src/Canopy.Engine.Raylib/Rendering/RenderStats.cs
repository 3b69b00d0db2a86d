namespace Canopy.Engine.Raylib.Rendering;

/// <summary>What the last frame cost the GPU side: draw calls by pass, objects and triangles drawn.</summary>
public sealed class RenderStats
{
    /// <summary>Colour-pass draws of the last frame plus the draws of the last shadow-map redraw.</summary>
    public int DrawCalls => ColorDrawCalls + ShadowDrawCalls;

    public int ColorDrawCalls { get; internal set; }

    public int ShadowDrawCalls { get; internal set; }

    /// <summary>Renderers that passed culling in the colour pass (merged ones counted one by one).</summary>
    public int VisibleRenderers { get; internal set; }

    public int CulledRenderers { get; internal set; }

    public int Triangles { get; internal set; }

    /// <summary>Triangles drawn into the shadow map in its last redraw (cached static depth: the moving casters drawn over it).</summary>
    public int ShadowTriangles { get; internal set; }

    /// <summary>Triangles drawn into any shadow map during the last frame (static and moving casters).</summary>
    public int ShadowFrameTriangles { get; internal set; }

    /// <summary>How many times the cached static shadow depth has been drawn (in full, or the last of its slices) since the renderer started.</summary>
    public int StaticShadowRedraws { get; internal set; }

    /// <summary>Of those, the ones drawn in full at once because what the cache held could be wrong (a merge, a mask, the view distance, a new scene).</summary>
    public int StaticShadowInvalidations { get; internal set; }

    public int StaticChunks { get; internal set; }

    /// <summary>How many times the merged static chunks have been rebuilt since the renderer started.</summary>
    public int StaticRebuilds { get; internal set; }

    /// <summary>Merged members masked out of their chunks (drawn apart because their look changed, or switched off).</summary>
    public int MaskedMembers { get; internal set; }

    public bool ShadowMapActive { get; internal set; }

    /// <summary>True when the last frame redrew the shadow map (the shadow figures are from the last redraw).</summary>
    public bool ShadowRedrawn { get; internal set; }

    /// <summary>Milliseconds the last frame spent issuing the 3D scene (culling, shadow and colour passes; the driver's vertex work happens here).</summary>
    public double SceneMilliseconds { get; private set; }

    /// <summary>Milliseconds the last frame spent drawing the UI and overlays.</summary>
    public double UiMilliseconds { get; private set; }

    /// <summary>Milliseconds the last frame waited to present (a software rasteriser finishes its pixels here).</summary>
    public double PresentMilliseconds { get; private set; }

    internal void SetTimes(long start, long scene, long ui, long presented)
    {
        var k = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        SceneMilliseconds = (scene - start) * k;
        UiMilliseconds = (ui - scene) * k;
        PresentMilliseconds = (presented - ui) * k;
    }

    internal void Reset()
    {
        ColorDrawCalls = VisibleRenderers = CulledRenderers = Triangles = ShadowFrameTriangles = 0;
        ShadowRedrawn = false;
    }

    internal void ResetShadow()
    {
        ShadowDrawCalls = ShadowTriangles = 0;
        ShadowRedrawn = true;
    }
}
