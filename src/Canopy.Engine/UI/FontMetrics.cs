/*
 * Turns the bytes of a TrueType file into a lookup from codepoint to advance, then answers each
 * measurement from that lookup alone. Parse finds the tables it needs through the font's
 * directory, takes codepoint-to-glyph pairs from CharacterMap and converts each glyph's width to
 * whole atlas pixels. Load reads the file for it, and the shared face is searched for and loaded
 * on first use.
 */
using System.Buffers.Binary;

namespace Canopy.Engine.UI;

/// <summary>
/// The advances of a TrueType face read straight from its file (character map, horizontal
/// metrics), rounded as the window's glyph atlas rounds them: each advance scaled to the atlas
/// size by the face's ascent-to-descent height and cut to whole pixels. So text laid out
/// headless takes exactly the room the window gives it. A codepoint the face lacks measures as '?'.
/// </summary>
public sealed class FontMetrics : ITextMeasure
{
    /// <summary>Pixel size of the window's glyph atlas.</summary>
    public const int AtlasSize = 64;

    private const string ShippedName = "DejaVuSans.ttf";

    /// <summary>
    /// The first outcome is kept for the life of the process, even null: a font put in place after
    /// the first use is not picked up.
    /// </summary>
    private static readonly Lazy<FontMetrics?> ShippedFace = new(() => FindShipped() is { } p ? Load(p) : null);

    private readonly Dictionary<int, float> advanceOf;
    private readonly float fallback;

    private FontMetrics(Dictionary<int, float> advances)
    {
        advanceOf = advances;
        // A face without '?' still gives unknown characters room: half the atlas size, 32 pixels.
        fallback = advances.TryGetValue('?', out var q) ? q : AtlasSize * 0.5f;
    }

    public float BaseSize => AtlasSize;

    /// <summary>The game's own face (assets/fonts next to the program or above it), or null when it is not there.</summary>
    public static FontMetrics? Shipped => ShippedFace.Value;

    /// <summary>Looks for assets/fonts/DejaVuSans.ttf next to the program, then in the folders above it.</summary>
    public static string? FindShipped()
    {
        // The nearest folder wins, and the walk ends above the root, where Parent is null.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "assets", "fonts", ShippedName);
            if (File.Exists(p))
            {
                return p;
            }
        }

        return null;
    }

    public static FontMetrics Load(string path) => Parse(File.ReadAllBytes(path));

    public static FontMetrics Parse(ReadOnlySpan<byte> font)
    {
        var hhea = Table(font, "hhea");
        var hmtx = Table(font, "hmtx");
        var cmap = Table(font, "cmap");
        var ascent = I16(font, hhea + 4);
        var descent = I16(font, hhea + 6);
        var metrics = U16(font, hhea + 34);
        // Descent is normally negative, so subtracting it adds the two heights: 1900 and -500 give
        // 2400 font units, a scale of 64 / 2400.
        var scale = (float)AtlasSize / (ascent - descent);

        var advances = new Dictionary<int, float>();
        foreach (var (codepoint, glyph) in CharacterMap(font, cmap))
        {
            // Only the first glyphs have their own 4-byte entry; the rest share the last advance.
            // With 100 entries, glyph 250 reads slot 99.
            var slot = Math.Min(glyph, metrics - 1);
            var width = U16(font, hmtx + (slot * 4));
            // The cast cuts rather than rounds: 32.8 becomes 32. Rounding here would make headless
            // widths drift from the window's.
            advances[codepoint] = (int)(width * scale);
        }

        return new FontMetrics(advances);
    }

    public float Advance(int codepoint) => advanceOf.TryGetValue(codepoint, out var a) ? a : fallback;

    /// <summary>The codepoint-to-glyph pairs of the best Unicode subtable (format 12, else format 4).</summary>
    private static List<(int Codepoint, int Glyph)> CharacterMap(ReadOnlySpan<byte> font, int cmap)
    {
        var count = U16(font, cmap + 2);
        int format4 = -1, format12 = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + (i * 8);
            var platform = U16(font, rec);
            var encoding = U16(font, rec + 2);
            // Subtable offsets count from the start of cmap, not of the file.
            var at = cmap + (int)U32(font, rec + 4);
            var format = U16(font, at);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }

            if (format == 12)
            {
                format12 = at;
            }
            else if (format == 4)
            {
                format4 = at;
            }
        }

        var pairs = new List<(int, int)>();
        // Format 12 is preferred because it reaches codepoints above 0xFFFF, which format 4's
        // 16-bit fields cannot hold.
        if (format12 >= 0)
        {
            var groups = (int)U32(font, format12 + 12);
            for (var g = 0; g < groups; g++)
            {
                var rec = format12 + 16 + (g * 12);
                var start = (int)U32(font, rec);
                var end = (int)U32(font, rec + 4);
                var glyph = (int)U32(font, rec + 8);
                for (var c = start; c <= end && c < 0x110000; c++)
                {
                    // Glyphs run in step with codepoints: a group starting at 65 with glyph 36
                    // maps 67 to 38.
                    pairs.Add((c, glyph + (c - start)));
                }
            }

            return pairs;
        }

        if (format4 < 0)
        {
            throw new InvalidDataException("The font has no Unicode character map.");
        }

        var segments = U16(font, format4 + 6) / 2;
        var ends = format4 + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var offsets = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            var end = U16(font, ends + (s * 2));
            var start = U16(font, starts + (s * 2));
            var delta = I16(font, deltas + (s * 2));
            var rangeAt = offsets + (s * 2);
            var range = U16(font, rangeAt);
            // 0xFFFF only closes the segment list, so it is not taken as a character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0)
                {
                    // The sum wraps at 16 bits: codepoint 65 with delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own position in the file, hence
                    // rangeAt in the sum.
                    var g = U16(font, rangeAt + range + ((c - start) * 2));
                    // Zero means no glyph and must skip the delta, which would turn it into a real
                    // one.
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }

                // Leaving out missing glyphs lets Advance fall back to the width of '?'.
                if (glyph != 0)
                {
                    pairs.Add((c, glyph));
                }
            }
        }

        return pairs;
    }

    private static int Table(ReadOnlySpan<byte> font, string tag)
    {
        var count = U16(font, 4);
        for (var i = 0; i < count; i++)
        {
            // Directory records of 16 bytes follow a 12-byte header; each starts with its tag and
            // holds the table's file offset at byte 8.
            var rec = 12 + (i * 16);
            if (font[rec] == tag[0] && font[rec + 1] == tag[1] && font[rec + 2] == tag[2] && font[rec + 3] == tag[3])
            {
                return (int)U32(font, rec + 8);
            }
        }

        throw new InvalidDataException($"The font has no '{tag}' table.");
    }

    /// <summary>
    /// TrueType numbers are big-endian. Reading past the end throws, so a truncated file fails to
    /// load instead of giving wrong widths.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);

    private static int I16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt16BigEndian(b[at..]);

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
}
