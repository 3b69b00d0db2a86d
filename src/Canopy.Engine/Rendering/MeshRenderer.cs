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

    /// <summary>A coarser model of the same shape, drawn instead of <see cref="Mesh"/> beyond <see cref="FarDistance"/>.</summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Metres from the camera (at the normal view distance) beyond which <see cref="FarMesh"/> is drawn.</summary>
    public float FarDistance { get; set; } = 40f;

    /// <summary>A crude stand-in of a few dozen triangles (a silhouette), drawn beyond <see cref="DistantDistance"/>.</summary>
    public Mesh? DistantMesh { get; set; }

    /// <summary>Metres from the camera (at the normal view distance) beyond which <see cref="DistantMesh"/> is drawn.</summary>
    public float DistantDistance { get; set; } = 65f;

    /// <summary>
    /// Metres from the camera (at the normal view distance) where a small prop has faded out
    /// entirely: it shrinks into its own origin over the last quarter of the way and is not drawn
    /// beyond. 0: drawn as far as the camera sees.
    /// </summary>
    public float FadeDistance { get; set; }
}
