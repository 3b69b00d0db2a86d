/*
 * Shared colours for the scene builders and UiKit, whose labels fall back to Ink and buttons to
 * Leaf; a change to a value here recolours all its users.
 */
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>The UI colours: forest greens, bark browns and a warm acorn accent.</summary>
internal static class Palette
{
    public static readonly Color Ink = new(0.16f, 0.13f, 0.09f);
    /// <summary>
    /// Weighted brightness is about 0.95, above the 0.5 limit in UiKit.NeedsOutline, so labels in
    /// this colour get an outline.
    /// </summary>
    public static readonly Color Cream = new(0.98f, 0.95f, 0.86f);
    /// <summary>
    /// Cream's red, green and blue at 0.94 alpha; change both together to keep them matching.
    /// </summary>
    public static readonly Color Card = new(0.98f, 0.95f, 0.86f, 0.94f);
    public static readonly Color Shade = new(0.05f, 0.09f, 0.05f, 0.6f);
    public static readonly Color Forest = new(0.13f, 0.3f, 0.17f);
    public static readonly Color Leaf = new(0.3f, 0.62f, 0.28f);
    public static readonly Color Bark = new(0.55f, 0.36f, 0.2f);
    public static readonly Color Acorn = new(0.92f, 0.62f, 0.18f);
    public static readonly Color Berry = new(0.78f, 0.27f, 0.24f);
    public static readonly Color Sky = new(0.3f, 0.55f, 0.8f);
    public static readonly Color Track = new(0.1f, 0.14f, 0.1f, 0.75f);
    public static readonly Color Gold = new(1f, 0.83f, 0.25f);
    public static readonly Color Message = new(0.1f, 0.14f, 0.1f, 0.88f);
}
