namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// Index ranges gathered for one multi-draw (<see cref="GlMultiDraw"/>): counts and byte
/// offsets side by side, kept between frames so gathering allocates nothing once grown.
/// </summary>
internal sealed unsafe class DrawRanges
{
    private int[] counts = new int[16];
    private nint[] offsets = new nint[16];

    public int Count { get; private set; }

    /// <summary>The indices of all the ranges.</summary>
    public int Indices { get; private set; }

    public void Clear() => (Count, Indices) = (0, 0);

    /// <summary>Makes room for <paramref name="ranges"/> ranges, so gathering them allocates nothing.</summary>
    public void Reserve(int ranges)
    {
        if (counts.Length < ranges)
        {
            Array.Resize(ref counts, ranges);
            Array.Resize(ref offsets, ranges);
        }
    }

    /// <summary>Adds <paramref name="count"/> indices from byte <paramref name="offset"/> of the element buffer; a range that starts where the last ends extends it.</summary>
    public void Add(nint offset, int count)
    {
        Indices += count;
        if (Count > 0 && offsets[Count - 1] + (counts[Count - 1] * sizeof(uint)) == offset)
        {
            counts[Count - 1] += count;
            return;
        }

        if (Count == counts.Length)
        {
            Array.Resize(ref counts, Count * 2);
            Array.Resize(ref offsets, Count * 2);
        }

        counts[Count] = count;
        offsets[Count] = offset;
        Count++;
    }

    /// <summary>Draws the ranges from the bound vertex array.</summary>
    public void Draw()
    {
        fixed (int* c = counts)
        fixed (nint* o = offsets)
        {
            GlMultiDraw.Draw(c, o, Count);
        }
    }
}
