using System.Numerics;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// The layout every palette texture shares, so that one mesh works with any palette (a skin is
/// another palette on the same mesh). A 64 × 64 point-filtered texture: the top half holds 32
/// solid cells (8 columns × 4 rows of 8 × 8 pixels, slot = row × 8 + column), the bottom half
/// one 64 × 32 pattern area (stripes, patches, bark) that meshes sample with coordinates
/// projected from their surface. Texture coordinate v = 0 is the top row.
/// </summary>
public static class PaletteLayout
{
    public const int Size = 64;
    public const int Columns = 8;
    public const int Rows = 4;
    public const int CellSize = 8;
    public const int SlotCount = Columns * Rows;
    public const int PatternTop = Rows * CellSize;
    public const int PatternHeight = Size - PatternTop;

    /// <summary>Texture coordinate of the centre of a solid slot.</summary>
    public static Vector2 SlotUv(int slot)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, SlotCount);
        var col = slot % Columns;
        var row = slot / Columns;
        return new Vector2(((col * CellSize) + (CellSize * 0.5f)) / Size, ((row * CellSize) + (CellSize * 0.5f)) / Size);
    }

    /// <summary>Texture coordinate of a point (u, v each 0..1, clamped) of the pattern area, kept half a pixel inside it.</summary>
    public static Vector2 PatternUv(float u, float v)
    {
        const float inset = 0.5f / Size;
        var x = Math.Clamp(u, 0f, 1f);
        var y = Math.Clamp(v, 0f, 1f);
        return new Vector2(inset + (x * (1f - (2 * inset))), ((PatternTop + 0.5f) / Size) + (y * ((PatternHeight - 1f) / Size)));
    }

    /// <summary>Starts a palette texture.</summary>
    public static PaletteBuilder Create(string name) => new(name);
}

/// <summary>Fills a palette texture: solid slots, then the pattern area.</summary>
public sealed class PaletteBuilder
{
    private readonly string name;
    private readonly Color32[] slots = new Color32[PaletteLayout.SlotCount];
    private Func<float, float, Color32>? pattern;

    internal PaletteBuilder(string name)
    {
        this.name = name;
        Array.Fill(slots, new Color32(255, 0, 255));
        slots[Slot.White] = Color32.White;
    }

    public PaletteBuilder Set(int slot, Color32 colour)
    {
        slots[slot] = colour;
        return this;
    }

    public PaletteBuilder Set(int slot, byte r, byte g, byte b) => Set(slot, new Color32(r, g, b));

    public Color32 Get(int slot) => slots[slot];

    /// <summary>Paints the pattern area: the function gets u, v (0..1 across and down the area).</summary>
    public PaletteBuilder Pattern(Func<float, float, Color32> painter)
    {
        pattern = painter;
        return this;
    }

    public Texture Build()
    {
        var tex = new Texture(name, PaletteLayout.Size, PaletteLayout.Size) { PointFilter = true };
        for (var s = 0; s < PaletteLayout.SlotCount; s++)
        {
            var x0 = (s % PaletteLayout.Columns) * PaletteLayout.CellSize;
            var y0 = (s / PaletteLayout.Columns) * PaletteLayout.CellSize;
            for (var y = 0; y < PaletteLayout.CellSize; y++)
            {
                for (var x = 0; x < PaletteLayout.CellSize; x++)
                {
                    tex[x0 + x, y0 + y] = slots[s];
                }
            }
        }

        for (var y = 0; y < PaletteLayout.PatternHeight; y++)
        {
            for (var x = 0; x < PaletteLayout.Size; x++)
            {
                var u = (x + 0.5f) / PaletteLayout.Size;
                var v = (y + 0.5f) / PaletteLayout.PatternHeight;
                tex[x, PaletteLayout.PatternTop + y] = pattern?.Invoke(u, v) ?? slots[Slot.Main];
            }
        }

        tex.MarkChanged();
        return tex;
    }
}
