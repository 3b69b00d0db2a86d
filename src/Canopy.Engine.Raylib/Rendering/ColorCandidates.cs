namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// The merged chunks the colour pass may draw, by what decides whether a frame draws them: first
/// those without levels of detail, then each level-of-detail cell's chunks level by level. A frame
/// then looks only at the level each cell shows, a third of those chunks, instead of walking every
/// chunk to pass over the levels not shown. Built once per merge.
/// </summary>
internal sealed class ColorCandidates
{
    private const int Levels = 3;
    private int[] order = [];
    private int[] starts = [];
    private int[] fill = [];
    private int always;

    /// <summary>The merge these were built for (<see cref="StaticBatcher.Rebuilds"/>), or −1.</summary>
    public int Merge { get; private set; } = -1;

    /// <summary>How many views they were built from.</summary>
    public int Views { get; private set; }

    /// <summary>Whether these were built for that merge of that many views.</summary>
    public bool For(int merge, int views) => Merge == merge && Views == views;

    /// <summary>Forgets the merge (a new scene's merges may count on from the same number).</summary>
    public void Forget() => Merge = -1;

    /// <summary>Colour chunks without levels of detail (drawn by their band's own test), as indices of the views.</summary>
    public ReadOnlySpan<int> Unbanded => order.AsSpan(0, always);

    /// <summary>The colour chunks of level-of-detail cell <paramref name="cell"/> at <paramref name="level"/>.</summary>
    public ReadOnlySpan<int> At(int cell, int level)
    {
        var b = 1 + (cell * Levels) + level;
        return order.AsSpan(starts[b], starts[b + 1] - starts[b]);
    }

    /// <summary>Sorts the views (a counting sort, each bucket in view order) for merge <paramref name="merge"/>.</summary>
    public void Build(ReadOnlySpan<StaticBatcher.ChunkView> views, int cells, int merge)
    {
        Merge = merge;
        Views = views.Length;
        var buckets = 1 + (cells * Levels);
        if (starts.Length < buckets + 1)
        {
            starts = new int[buckets + 1];
            fill = new int[buckets];
        }

        if (order.Length < views.Length)
        {
            order = new int[views.Length];
        }

        Array.Clear(starts, 0, buckets + 1);
        for (var i = 0; i < views.Length; i++)
        {
            if (Bucket(in views[i]) is var b and >= 0)
            {
                starts[b + 1]++;
            }
        }

        for (var b = 0; b < buckets; b++)
        {
            starts[b + 1] += starts[b];
        }

        Array.Copy(starts, fill, buckets);
        for (var i = 0; i < views.Length; i++)
        {
            if (Bucket(in views[i]) is var b and >= 0)
            {
                order[fill[b]++] = i;
            }
        }

        always = starts[1];
    }

    /// <summary>The bucket of a chunk: −1 when it draws no colour, 0 without levels, else its cell's level.</summary>
    private static int Bucket(in StaticBatcher.ChunkView v) =>
        !v.DrawsColor ? -1
        : v.Band != StaticBatcher.Band.Level ? 0
        : 1 + (v.Lod!.Index * Levels) + v.Level;
}
