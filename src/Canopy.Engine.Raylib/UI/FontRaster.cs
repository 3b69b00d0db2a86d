using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Canopy.Engine.Raylib.UI;

/// <summary>
/// A typeface's glyphs rasterised and packed into an atlas image, as the window library's own font
/// loading does but without its last step, the upload: no GPU is involved, so this runs on a worker
/// while the window opens. The UI font takes it over (and frees it) when it uploads the atlas.
/// </summary>
internal sealed unsafe class FontRaster : IDisposable
{
    /// <summary>Padding round each glyph in the atlas, as the window library pads its own.</summary>
    public const int Padding = 4;

    private FontRaster(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int size)
    {
        Glyphs = glyphs;
        Recs = recs;
        Atlas = atlas;
        Count = count;
        Size = size;
    }

    public GlyphInfo* Glyphs { get; private set; }

    public Rectangle* Recs { get; private set; }

    public Image Atlas { get; private set; }

    public int Count { get; }

    public int Size { get; }

    /// <summary>Rasterises the typeface at <paramref name="path"/>; null when it is missing or unreadable.</summary>
    public static FontRaster? Make(string? path, int size, int[] codepoints)
    {
        if (path is null || !File.Exists(path))
        {
            return null;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            glyphs = LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);

        // Each glyph's own image is cut from the packed atlas, as the window library does.
        for (var i = 0; i < codepoints.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = ImageFromImage(atlas, recs[i]);
        }

        return new FontRaster(glyphs, recs, atlas, codepoints.Length, size);
    }

    /// <summary>Hands the glyph data over (the font frees it from now on); the atlas image stays here until disposed.</summary>
    public Font TakeFont(Texture2D texture)
    {
        var font = new Font { BaseSize = Size, GlyphCount = Count, GlyphPadding = Padding, Texture = texture, Recs = Recs, Glyphs = Glyphs };
        Glyphs = null;
        Recs = null;
        return font;
    }

    public void Dispose()
    {
        if (Atlas.Data != null)
        {
            UnloadImage(Atlas);
            Atlas = default;
        }

        if (Glyphs != null)
        {
            UnloadFontData(Glyphs, Count);
            Glyphs = null;
        }

        if (Recs != null)
        {
            MemFree(Recs);
            Recs = null;
        }
    }
}
