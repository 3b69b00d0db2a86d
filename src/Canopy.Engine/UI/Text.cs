using Canopy.Engine.Core;

namespace Canopy.Engine.UI;

/// <summary>A text label drawn inside its layout rectangle.</summary>
public sealed class Text : Component
{
    private string value = string.Empty;

    /// <summary>The text shown. Null is stored as the empty string.</summary>
    public string Value
    {
        get => value;
        set => this.value = value ?? string.Empty;
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 40;

    /// <summary>The size drawn, in pixels, on a canvas of <paramref name="canvasScale"/>: the font size with the player's text scale (larger text).</summary>
    public float PixelSize(float canvasScale) => FontSize * canvasScale * (Object is null ? 1f : Engine.Display.TextScale);

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Wrap onto several lines to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Draw a soft dark outline so the text reads over the 3D view.</summary>
    public bool Outline { get; set; } = true;
}
