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

    /// <summary>The side the edge arrow turns to, kept by the backend between frames (see <see cref="EdgeArrow"/>).</summary>
    public int EdgeSide { get; set; }
}
