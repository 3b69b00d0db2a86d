namespace Canopy.Engine.Raylib.Rendering;

/// <summary>What the last frame cost the GPU side: draw calls by pass, objects and triangles drawn.</summary>
public sealed class RenderStats
{
    public int DrawCalls => ColorDrawCalls + ShadowDrawCalls;

    public int ColorDrawCalls { get; internal set; }

    public int ShadowDrawCalls { get; internal set; }

    /// <summary>Renderers that passed culling in the colour pass (merged ones counted one by one).</summary>
    public int VisibleRenderers { get; internal set; }

    public int CulledRenderers { get; internal set; }

    public int Triangles { get; internal set; }

    public int StaticChunks { get; internal set; }

    public bool ShadowMapActive { get; internal set; }

    internal void Reset()
    {
        ColorDrawCalls = ShadowDrawCalls = VisibleRenderers = CulledRenderers = Triangles = 0;
    }
}
