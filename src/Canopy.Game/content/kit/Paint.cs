using System.Numerics;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>How the builder colours the geometry it adds.</summary>
public enum Shading
{
    /// <summary>Every triangle shows its own facet (rocks, leaves, terrain).</summary>
    Flat = 0,

    /// <summary>Normals averaged across edges gentler than the crease angle (fur, fruit).</summary>
    Smooth = 1,
}

/// <summary>
/// Colour source for added geometry: a palette slot, a projection into the palette's pattern
/// area (0..1 coordinates from a model-space point), and/or a vertex colour from point and normal.
/// </summary>
public readonly struct Paint
{
    private Paint(int slot, Func<Vector3, Vector2>? pattern, Func<Vector3, Vector3, Color32>? colour)
    {
        SlotIndex = slot;
        PatternProjection = pattern;
        VertexColour = colour;
    }

    public int SlotIndex { get; }

    public Func<Vector3, Vector2>? PatternProjection { get; }

    public Func<Vector3, Vector3, Color32>? VertexColour { get; }

    public static implicit operator Paint(int slot) => Of(slot);

    public static Paint Of(int slot) => new(slot, null, null);

    /// <summary>Samples the pattern area at the coordinates the projection gives for each model-space point.</summary>
    public static Paint Pattern(Func<Vector3, Vector2> projection) => new(Slot.White, projection, null);

    /// <summary>Colours by vertex (per facet under flat shading) and samples a slot, white by default.</summary>
    public static Paint Vertex(Func<Vector3, Vector3, Color32> colour, int slot = Slot.White) => new(slot, null, colour);

    internal Vector2 Uv(Vector3 modelPoint)
    {
        if (PatternProjection is { } p)
        {
            var c = p(modelPoint);
            return PaletteLayout.PatternUv(c.X, c.Y);
        }

        return PaletteLayout.SlotUv(SlotIndex);
    }
}
