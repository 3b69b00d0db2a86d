using System.Numerics;
using System.Text;
using Canopy.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Canopy.Engine.Raylib.UI;

/// <summary>
/// The UI typeface (DejaVu Sans shipped in assets/fonts) with text layout: alignment inside a
/// rectangle, word wrap, shrinking to fit and a soft outline. Works on spans, so drawing a label
/// allocates nothing. Must be created after the window opened (the atlas is a GPU texture).
/// </summary>
internal sealed class UiFont : IDisposable
{
    private const int AtlasSize = 64;
    private readonly List<LineSpan> lines = [];
    private readonly bool owned;

    // Glyph slot per Basic Multilingual Plane codepoint: raylib's own lookup is a linear search.
    private readonly ushort[] glyphOf = new ushort[0x10000];
    private float[] advances = [];
    private Rectangle[] sources = [];
    private Vector2[] offsets = [];

    public UiFont(string? path)
    {
        if (path is not null && File.Exists(path))
        {
            var cps = Codepoints();
            Font = LoadFontEx(path, AtlasSize, cps, cps.Length);
            owned = Font.Texture.Id != 0;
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

    /// <summary>Looks for assets/fonts/DejaVuSans.ttf next to the program, then in the folders above it.</summary>
    public static string? FindShipped()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "assets", "fonts", "DejaVuSans.ttf");
            if (File.Exists(p))
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>Width of a single line at a pixel size.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        var scale = size / Font.BaseSize;
        for (var i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var r, out var used);
            i += used;
            w += Advance(r.Value) * scale;
        }

        return w;
    }

    /// <summary>
    /// Draws text inside a pixel rectangle (top-left origin). Lines wrap at spaces when
    /// <paramref name="wrap"/> is set; text that would overflow the height is shrunk down to 60%.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Rectangle rect, float size, TextAlignment align, bool wrap, bool outline, Color color)
    {
        if (text.IsEmpty || size < 1 || color.A == 0)
        {
            return;
        }

        var lineHeight = size * 1.18f;
        for (var attempt = 0; attempt < 4; attempt++)
        {
            Layout(text, size, wrap ? rect.Width : float.MaxValue);
            lineHeight = size * 1.18f;
            if (lines.Count * lineHeight <= rect.Height * 1.05f || attempt == 3)
            {
                break;
            }

            size *= 0.86f;
        }

        var total = lines.Count * lineHeight;
        var col = (int)align % 3;
        var row = (int)align / 3;
        var y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - total) * 0.5f),
            _ => rect.Y + rect.Height - total,
        };

        var shadow = new Color((byte)12, (byte)18, (byte)14, (byte)(color.A * 0.8f));
        var o = MathF.Max(1f, size * 0.055f);
        foreach (var line in lines)
        {
            var x = col switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - line.Width) * 0.5f),
                _ => rect.X + rect.Width - line.Width,
            };
            var lineText = text.Slice(line.Start, line.Length);
            if (outline)
            {
                DrawLine(lineText, new Vector2(x + o, y + o), size, shadow);
                DrawLine(lineText, new Vector2(x - o, y + o), size, shadow);
                DrawLine(lineText, new Vector2(x + o, y - o), size, shadow);
                DrawLine(lineText, new Vector2(x - o, y - o), size, shadow);
            }

            DrawLine(lineText, new Vector2(x, y), size, color);
            y += lineHeight;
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

    private float Advance(int codepoint) => advances.Length == 0 ? 0 : advances[Glyph(codepoint)];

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

    private void Layout(ReadOnlySpan<char> text, float size, float maxWidth)
    {
        lines.Clear();
        var scale = size / Font.BaseSize;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < text.Length;)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                lines.Add(new LineSpan(start, i - start, width));
                i++;
                start = i;
                width = 0;
                lastSpace = -1;
                continue;
            }

            Rune.DecodeFromUtf16(text[i..], out var r, out var used);
            var adv = Advance(r.Value) * scale;
            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            else if (width + adv > maxWidth && lastSpace > start)
            {
                lines.Add(new LineSpan(start, lastSpace - start, widthAtSpace));
                start = lastSpace + 1;
                width -= widthAtSpace + (Advance(' ') * scale);
                lastSpace = -1;
            }

            width += adv;
            i += used;
        }

        lines.Add(new LineSpan(start, text.Length - start, width));
    }

    private readonly record struct LineSpan(int Start, int Length, float Width);
}
