using Canopy.Engine.Core;

namespace Canopy.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's world pose.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>A hint that the object never moves, so the backend may merge it with its neighbours.</summary>
    public bool IsStatic { get; set; }
}
