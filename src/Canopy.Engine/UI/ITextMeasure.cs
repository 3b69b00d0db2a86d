namespace Canopy.Engine.UI;

/// <summary>Glyph advances of a typeface: how far the pen moves for each character at the face's base size.</summary>
public interface ITextMeasure
{
    /// <summary>Pixel size the advances are given for.</summary>
    float BaseSize { get; }

    /// <summary>Advance of a codepoint at <see cref="BaseSize"/>, in pixels.</summary>
    float Advance(int codepoint);
}
