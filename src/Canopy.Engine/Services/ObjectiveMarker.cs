using Canopy.Engine.Core;

namespace Canopy.Engine.Services;

/// <summary>
/// Marks a guide object: the window draws a marker over it when it is on screen and an arrow at
/// the screen edge pointing toward it when it is not. Shown while the object is active.
/// </summary>
public sealed class ObjectiveMarker : Component
{
    public Color Color { get; set; } = Color.Red;

    /// <summary>Height above the object's position where the marker floats.</summary>
    public float Height { get; set; } = 1.5f;

    public string Label { get; set; } = string.Empty;

    /// <summary>The side the edge arrow turns to, kept by the backend between frames (see <see cref="EdgeArrow"/>).</summary>
    public int EdgeSide { get; set; }
}
