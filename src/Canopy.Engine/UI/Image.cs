using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Engine.UI;

/// <summary>
/// A coloured (optionally textured) rectangle. As a fill bar it shows <see cref="FillAmount"/>,
/// which is always kept within 0..1 whatever is written to it.
/// </summary>
public sealed class Image : Component
{
    private float fill = 1f;

    public Color Color { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Corner radius in canvas units (0 for square corners).</summary>
    public float CornerRadius { get; set; }

    /// <summary>The shown share 0..1; values outside are clamped, NaN reads as 0.</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
