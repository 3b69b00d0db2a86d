using System.Numerics;
using System.Text;
using Canopy.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Canopy.Engine.Raylib.UI;

/// <summary>
/// The UI typeface (DejaVu Sans shipped in assets/fonts) drawn with the engine's text layout
/// (<see cref="TextLayout"/>: alignment inside a rectangle, word wrap, shrinking to fit) and a soft
/// outline. Works on spans, so drawing a label allocates nothing. Must be created after the window
/// opened (the atlas is a GPU texture); the glyphs may be rasterised before, on another thread.
/// </summary>
internal sealed class UiFont : IDisposable, ITextMeasure
{
    private const int AtlasSize = FontMetrics.AtlasSize;
    private readonly TextLayout layout = new();
    private readonly bool owned;

    // Glyph slot per Basic Multilingual Plane codepoint: raylib's own lookup is a linear search.
    private readonly ushort[] glyphOf = new ushort[0x10000];
    private float[] advances = [];
    private Rectangle[] sources = [];
    private Vector2[] offsets = [];

    public UiFont(string? path)
        : this(Rasterise(path))
    {
    }

    /// <summary>Uploads an atlas rasterised beforehand (see <see cref="Rasterise"/>), taking the raster over; null gives the built-in font.</summary>
    public UiFont(FontRaster? raster)
    {
        if (raster is not null)
        {
            var texture = LoadTextureFromImage(raster.Atlas);
            if (texture.Id != 0)
            {
                Font = raster.TakeFont(texture);
                owned = true;
            }

            raster.Dispose();
        }

        if (!owned)
        {
            Font = GetFontDefault();
            BuildLookup();
            return;
        }

        // Bilinear without mipmaps: building the mip chain cost a seventh of the start, and text is
        // drawn near the atlas size, where the chain adds nothing.
        SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
        BuildLookup();
    }

    public Font Font;

    /// <summary>True when the shipped typeface loaded (otherwise raylib's built-in one is used).</summary>
    public bool IsShipped => owned;

    /// <summary>The UI's glyphs from the typeface at <paramref name="path"/> as an atlas image: CPU work only, so any thread may do it.</summary>
    public static FontRaster? Rasterise(string? path) => FontRaster.Make(path, AtlasSize, Codepoints());

    /// <summary>Looks for the shipped typeface next to the program, then in the folders above it.</summary>
    public static string? FindShipped() => FontMetrics.FindShipped();

    public float BaseSize => Font.BaseSize;

    /// <summary>Width of a single line at a pixel size.</summary>
    public float Measure(ReadOnlySpan<char> text, float size) => TextLayout.Measure(this, text, size);

    /// <summary>
    /// Draws text inside a pixel rectangle (top-left origin), laid out by <see cref="TextLayout"/>:
    /// lines wrap at spaces when <paramref name="wrap"/> is set; text that would overflow the
    /// height is shrunk down to 60%.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Rectangle rect, float size, TextAlignment align, bool wrap, bool outline, Color color)
    {
        if (text.IsEmpty || size < 1 || color.A == 0)
        {
            return;
        }

        var box = new PixelRect(rect.X, rect.Y, rect.Width, rect.Height);
        layout.Fit(this, text, box, size, align, wrap);
        size = layout.Size;
        var y = layout.Top;
        var shadow = new Color((byte)12, (byte)18, (byte)14, (byte)(color.A * 0.8f));
        var o = MathF.Max(1f, size * 0.055f);
        var lines = layout.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = TextLayout.LineX(line, box, align);
            var lineText = text.Slice(line.Start, line.Length);
            if (outline)
            {
                DrawLine(lineText, new Vector2(x + o, y + o), size, shadow);
                DrawLine(lineText, new Vector2(x - o, y + o), size, shadow);
                DrawLine(lineText, new Vector2(x + o, y - o), size, shadow);
                DrawLine(lineText, new Vector2(x - o, y - o), size, shadow);
            }

            DrawLine(lineText, new Vector2(x, y), size, color);
            y += layout.LineHeight;
        }
    }

    public void Dispose()
    {
        if (owned)
        {
            UnloadFont(Font);
        }
    }

    private static int[] Codepoints()
    {
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++)
        {
            set.Add(c);
        }

        for (var c = 160; c < 384; c++)
        {
            set.Add(c);
        }

        foreach (var c in "–—‘’“”•…€←↑→↓★☆♥✓✗×÷°·")
        {
            set.Add(c);
        }

        return [.. set];
    }

    private unsafe void BuildLookup()
    {
        var count = Font.GlyphCount;
        advances = new float[count];
        sources = new Rectangle[count];
        offsets = new Vector2[count];
        var pad = Font.GlyphPadding;
        for (var i = 0; i < count; i++)
        {
            var g = Font.Glyphs[i];
            var r = Font.Recs[i];
            advances[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;

            // Raylib leaves blank glyphs other than the space (the no-break space) without an
            // advance; the face's own metrics know it.
            if (advances[i] == 0 && owned && FontMetrics.Shipped is { } face)
            {
                advances[i] = face.Advance(g.Value);
            }
            sources[i] = new Rectangle(r.X - pad, r.Y - pad, r.Width + (2 * pad), r.Height + (2 * pad));
            offsets[i] = new Vector2(g.OffsetX - pad, g.OffsetY - pad);
        }

        var fallback = (ushort)Math.Max(0, GetGlyphIndex(Font, '?'));
        Array.Fill(glyphOf, fallback);
        for (var i = 0; i < count; i++)
        {
            var cp = Font.Glyphs[i].Value;
            if (cp is >= 0 and < 0x10000)
            {
                glyphOf[cp] = (ushort)i;
            }
        }
    }

    private int Glyph(int codepoint) => codepoint is >= 0 and < 0x10000 ? glyphOf[codepoint] : glyphOf['?'];

    public float Advance(int codepoint) => advances.Length == 0 ? 0 : advances[Glyph(codepoint)];

    private void DrawLine(ReadOnlySpan<char> text, Vector2 at, float size, Color color)
    {
        var scale = size / Font.BaseSize;
        for (var i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var r, out var used);
            i += used;
            var g = Glyph(r.Value);
            if (r.Value != ' ')
            {
                var src = sources[g];
                var dst = new Rectangle(at.X + (offsets[g].X * scale), at.Y + (offsets[g].Y * scale), src.Width * scale, src.Height * scale);
                DrawTexturePro(Font.Texture, src, dst, Vector2.Zero, 0, color);
            }

            at.X += advances[g] * scale;
        }
    }

}
