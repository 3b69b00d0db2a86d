using Canopy.Engine.Core;

namespace Canopy.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's world pose.</summary>
public sealed class MeshRenderer : Component
{
    private float fade = 1f;

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>
    /// How much of the surface is drawn, 0 to 1: below 1 the backend drops that share of its pixels
    /// in an even dither (a see-through fade with no sorting), at 0 it draws nothing but still casts
    /// its shadow. Used to see past scenery that stands in the camera's way.
    /// </summary>
    public float Fade
    {
        get => fade;
        set => fade = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A hint that the object never moves, so the backend may merge it with its neighbours.</summary>
    public bool IsStatic { get; set; }
}
