using System.Text;

namespace Canopy.Engine.UI;

/// <summary>
/// How a label's text sits in its rectangle, shared by the window (which draws it) and headless
/// code (which needs its room): lines broken at spaces to the width when wrapping, the size shrunk
/// in steps of 14% (at most three times) while the lines overflow the height, then aligned. Works
/// in pixels with the origin top-left; reuses its line list, so laying out allocates nothing.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line height as a share of the text size.</summary>
    public const float LineSpacing = 1.18f;

    private readonly List<Line> lines = [];

    /// <summary>One laid-out line: where it starts in the text, its length and its width in pixels.</summary>
    public readonly record struct Line(int Start, int Length, float Width);

    public IReadOnlyList<Line> Lines => lines;

    /// <summary>Text size after shrinking, in pixels.</summary>
    public float Size { get; private set; }

    public float LineHeight => Size * LineSpacing;

    /// <summary>Where the first line starts (top-left of the text block).</summary>
    public float Top { get; private set; }

    /// <summary>The rectangle the laid-out lines take (their widths, the line heights).</summary>
    public PixelRect Ink { get; private set; }

    /// <summary>Width of a single line at a pixel size.</summary>
    public static float Measure(ITextMeasure face, ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        var scale = size / face.BaseSize;
        for (var i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var r, out var used);
            i += used;
            w += face.Advance(r.Value) * scale;
        }

        return w;
    }

    /// <summary>Lays the text out in a pixel rectangle, a size smaller at a time (up to three) while it is too tall or a word is too wide; afterwards <see cref="Lines"/>, <see cref="Size"/> and <see cref="Ink"/> describe it.</summary>
    public void Fit(ITextMeasure face, ReadOnlySpan<char> text, PixelRect rect, float size, TextAlignment align, bool wrap)
    {
        for (var attempt = 0; attempt < 4; attempt++)
        {
            Break(face, text, size, wrap ? rect.Width : float.MaxValue);

            // Too tall, or a word wider than the box (a number cannot wrap): a size smaller.
            if ((lines.Count * size * LineSpacing <= rect.Height * 1.05f && Widest() <= rect.Width * 1.05f) || attempt == 3)
            {
                break;
            }

            size *= 0.86f;
        }

        Size = size;
        var total = lines.Count * LineHeight;
        var row = (int)align / 3;
        Top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - total) * 0.5f),
            _ => rect.Y + rect.Height - total,
        };

        var left = float.MaxValue;
        var right = float.MinValue;
        foreach (var line in lines)
        {
            var x = LineX(line, rect, align);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + line.Width);
        }

        Ink = new PixelRect(left, Top, MathF.Max(0, right - left), total);
    }

    /// <summary>Where a line starts across the rectangle for the alignment.</summary>
    public static float LineX(Line line, PixelRect rect, TextAlignment align) => ((int)align % 3) switch
    {
        0 => rect.X,
        1 => rect.X + ((rect.Width - line.Width) * 0.5f),
        _ => rect.X + rect.Width - line.Width,
    };

    private float Widest()
    {
        var widest = 0f;
        foreach (var line in lines)
        {
            widest = MathF.Max(widest, line.Width);
        }

        return widest;
    }

    private void Break(ITextMeasure face, ReadOnlySpan<char> text, float size, float maxWidth)
    {
        lines.Clear();
        var scale = size / face.BaseSize;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < text.Length;)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                lines.Add(new Line(start, i - start, width));
                i++;
                start = i;
                width = 0;
                lastSpace = -1;
                continue;
            }

            Rune.DecodeFromUtf16(text[i..], out var r, out var used);
            var adv = face.Advance(r.Value) * scale;
            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            else if (width + adv > maxWidth && lastSpace > start)
            {
                lines.Add(new Line(start, lastSpace - start, widthAtSpace));
                start = lastSpace + 1;
                width -= widthAtSpace + (face.Advance(' ') * scale);
                lastSpace = -1;
            }

            width += adv;
            i += used;
        }

        lines.Add(new Line(start, text.Length - start, width));
    }
}
