using Canopy.Engine.Core;

namespace Canopy.Engine.Rendering;

/// <summary>
/// A soft dark disc under its object, drawn when there are no sun shadows (turned off, or no
/// shadow maps on the machine): the object's origin is its feet, and the disc lies across the
/// object's up axis, so a climber's disc lies on the bark it clings to.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Radius in the object's own units (its scale applies).</summary>
    public float Radius { get; set; } = 0.5f;
}
