using Canopy.Engine.Core;

namespace Canopy.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's world pose. Every change of a drawing setting
/// raises <see cref="Version"/>, so the backend can tell at a glance that nothing changed.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set => Set(ref field, value); }

    public Material? Material { get; set => Set(ref field, value); }

    public ShadowCastingMode ShadowCastingMode { get; set => Set(ref field, value); } = ShadowCastingMode.On;

    public bool ReceiveShadows { get; set => Set(ref field, value); } = true;

    /// <summary>
    /// How much of the surface is drawn, 0 to 1: below 1 the backend drops that share of its pixels
    /// in an even dither (a see-through fade with no sorting), at 0 it draws nothing but still casts
    /// its shadow. Used to see past scenery that stands in the camera's way.
    /// </summary>
    public float Fade { get; set => Set(ref field, Math.Clamp(value, 0f, 1f)); } = 1f;

    /// <summary>A hint that the object never moves, so the backend may merge it with its neighbours.</summary>
    public bool IsStatic
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                Version++;
                Object?.Scene.RaiseWatchVersion();
            }
        }
    }

    /// <summary>A coarser model of the same shape, drawn instead of <see cref="Mesh"/> beyond <see cref="FarDistance"/>.</summary>
    public Mesh? FarMesh { get; set => Set(ref field, value); }

    /// <summary>Metres from the camera (at the normal view distance) beyond which <see cref="FarMesh"/> is drawn.</summary>
    public float FarDistance { get; set => Set(ref field, value); } = 40f;

    /// <summary>A crude stand-in of a few dozen triangles (a silhouette), drawn beyond <see cref="DistantDistance"/>.</summary>
    public Mesh? DistantMesh { get; set => Set(ref field, value); }

    /// <summary>Metres from the camera (at the normal view distance) beyond which <see cref="DistantMesh"/> is drawn.</summary>
    public float DistantDistance { get; set => Set(ref field, value); } = 65f;

    /// <summary>
    /// Metres from the camera (at the normal view distance) where a small prop has faded out
    /// entirely: it shrinks into its own origin over the last quarter of the way and is not drawn
    /// beyond. 0: drawn as far as the camera sees.
    /// </summary>
    public float FadeDistance { get; set => Set(ref field, value); }

    /// <summary>
    /// Raised whenever one of the settings above changes (not the mesh's or material's contents,
    /// which have their own); a static renderer's change raises its scene's <see cref="Scene.WatchVersion"/> too.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned drawing state (such as how it was merged); engine code never reads it.</summary>
    public object? BackendData { get; set; }

    private void Set<T>(ref T slot, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(slot, value))
        {
            slot = value;
            Version++;
            if (IsStatic)
            {
                Object?.Scene.RaiseWatchVersion();
            }
        }
    }
}
