using Canopy.Engine.Core;

namespace Canopy.Engine.Rendering;

/// <summary>
/// A view into the scene from its object's pose (looking along +Z). The renderer draws through
/// the enabled, active camera with the highest <see cref="Depth"/> (the first one on a tie).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 600f;

    public float Depth { get; set; }

    /// <summary>Colour behind everything (the sky's horizon colour when a sky is drawn).</summary>
    public Color Background { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>The camera the renderer uses for this scene, or null.</summary>
    public static Camera? Main(Scene scene)
    {
        Camera? best = null;
        var all = scene.ComponentsOfType(typeof(Camera));

        // Indexing, not foreach: the renderer asks every frame and an interface enumerator would allocate.
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is Camera cam && cam.IsActiveAndEnabled && (best is null || cam.Depth > best.Depth))
            {
                best = cam;
            }
        }

        return best;
    }
}
