using Canopy.Engine.Core;

namespace Canopy.Engine.Services;

/// <summary>How a marker is drawn.</summary>
public enum MarkerStyle
{
    /// <summary>A pointer over the object on screen, an arrow at the screen edge when it is not.</summary>
    Guide,

    /// <summary>A ring round the object with its label beside it, only while the object is on screen.</summary>
    Prompt,

    /// <summary>Only the label, centred over the object, while the object is on screen (a name plate).</summary>
    Caption,
}

/// <summary>The symbol a guide marker carries over its pointer, so markers differ by more than their colour.</summary>
public enum MarkerSymbol
{
    Circle = 0,
    Square = 1,
    Diamond = 2,
    Triangle = 3,
}

/// <summary>
/// Marks a guide object: the window draws a marker over it when it is on screen and an arrow at
/// the screen edge pointing toward it when it is not (or, as a prompt, a ring and its label). Shown
/// while the object is active.
/// </summary>
public sealed class ObjectiveMarker : Component
{
    public Color Color { get; set; } = Color.Red;

    /// <summary>Height above the object's position where the marker floats.</summary>
    public float Height { get; set; } = 1.5f;

    public string Label { get; set; } = string.Empty;

    public MarkerStyle Style { get; set; } = MarkerStyle.Guide;

    /// <summary>A caption further than this many metres from the camera is not drawn; 0 draws it at any distance.</summary>
    public float ShowWithin { get; set; }

    /// <summary>The symbol over the pointer; always drawn.</summary>
    public MarkerSymbol Symbol { get; set; }

    /// <summary>
    /// The colour a shape takes in the colour-blind-safe palette: blue, orange, vermilion and
    /// yellow, which stay apart for the common kinds of colour blindness.
    /// </summary>
    public static Color SafeColor(MarkerSymbol symbol) => symbol switch
    {
        MarkerSymbol.Square => new Color(0.9f, 0.62f, 0f),
        MarkerSymbol.Diamond => new Color(0.84f, 0.37f, 0f),
        MarkerSymbol.Triangle => new Color(0.94f, 0.89f, 0.26f),
        _ => new Color(0.34f, 0.71f, 0.91f),
    };

    /// <summary>The colour drawn: the marker's own, or its symbol's safe colour when <paramref name="safe"/>.</summary>
    public Color ShownColor(bool safe) => safe ? SafeColor(Symbol) : Color;

    /// <summary>The side the edge arrow turns to, kept by the backend between frames (see <see cref="EdgeArrow"/>).</summary>
    public int EdgeSide { get; set; }
}
