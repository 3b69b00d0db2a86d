/*
 * Turns sampler answers into the flat arrays a NavGrid is made of. Build samples each row of
 * columns into its own RowSamples, joins the rows in index order, then has Link, LabelRegions and
 * RemoveIslands work on the result in that order: regions spread along finished links, and small
 * regions can be dropped only once labelled. A cell is just an index shared by the height, slope,
 * area, column and region arrays, with eight link slots starting at index × 8, so a step that
 * renumbers cells must rewrite all of them together. No state outlives a call.
 */
using System.Numerics;

namespace Canopy.Engine.Navigation;

/// <summary>
/// Bakes a <see cref="NavGrid"/>: casts down each column to find the surfaces stacked in it,
/// keeps those flat enough and clear of obstacles, links neighbours an agent can step between,
/// and labels the connected regions so unreachable goals are refused without a search.
/// </summary>
internal static class NavGridBuilder
{
    /// <summary>Most surfaces looked at in one column (thick solids cost one cast per agent height).</summary>
    private const int MaxCastsPerColumn = 16;

    public static NavGrid Build(NavBakeSettings s, IWalkableSampler sampler)
    {
        // Comes before anything is allocated: it caps columns × rows at 16 million, so the index
        // arithmetic below stays within int, and limits areas to 0..31, so they fit a byte. Bad
        // settings throw ArgumentException here.
        s.Validate();
        var cols = s.Columns;
        var rows = s.Rows;
        var cs = s.CellSize;
        var minCos = MathF.Cos(s.MaxSlope * MathF.PI / 180f);
        // The clearance capsule starts this far above the surface, so the surface itself and
        // ledges low enough to step on do not count as obstacles. With the defaults the lift is
        // min(0.4, 0.8) = 0.4 and the capsule is max(1.2, 0.8) = 1.2 tall, so its top is still 1.6
        // above the ground. The second maximum keeps it at least as tall as its two round ends.
        var lift = MathF.Min(s.MaxStepHeight, s.AgentHeight * 0.5f);
        var capsuleHeight = MathF.Max(s.AgentHeight - lift, 2f * s.AgentRadius);
        var samples = new RowSamples[rows];

        // Writes only its own RowSamples and slot j of samples, so rows can run at once and finish
        // in any order without a lock.
        void SampleRow(int j)
        {
            var row = new RowSamples(cols);
            var z = s.Min.Z + ((j + 0.5f) * cs);
            for (var i = 0; i < cols; i++)
            {
                var x = s.Min.X + ((i + 0.5f) * cs);
                row.ColumnStart[i] = row.Height.Count;
                var top = s.Max.Y;
                // Each pass casts from one agent height below the last hit, so a column's surfaces
                // are stored from the top down. The 1e-3 taken off top makes the start move down
                // even when a hit is reported at the cast's origin.
                for (var n = 0; n < MaxCastsPerColumn && top > s.Min.Y; n++)
                {
                    if (!sampler.CastDown(new Vector3(x, top, z), top - s.Min.Y, out var p, out var normal) || p.Y < s.Min.Y)
                    {
                        break;
                    }

                    // The normal need not have unit length, since its Y is compared with minCos
                    // times that length. Requiring Y above zero rejects zero normals and ceilings,
                    // and keeps the divisions below defined. The costlier overlap query runs only
                    // for surfaces that pass.
                    if (normal.Y > 0f && normal.Y >= minCos * normal.Length()
                        && !sampler.Blocked(p + new Vector3(0f, lift, 0f), s.AgentRadius, capsuleHeight))
                    {
                        row.Height.Add(p.Y);
                        // Height gained per unit of X on the surface's plane: a normal of (-0.6,
                        // 0.8, 0) gives 0.75.
                        row.SlopeX.Add(-normal.X / normal.Y);
                        row.SlopeZ.Add(-normal.Z / normal.Y);
                        row.Area.Add(AreaAt(s, p));
                    }

                    // A surface closer than the agent's height below this one has no room above it.
                    top = MathF.Min(p.Y, top - 1e-3f) - s.AgentHeight;
                }
            }

            row.ColumnStart[cols] = row.Height.Count;
            samples[j] = row;
        }

        if (sampler.SupportsParallelQueries)
        {
            // Returns only when all rows are done, so the totals below see every slot filled.
            Parallel.For(0, rows, SampleRow);
        }
        else
        {
            for (var j = 0; j < rows; j++)
            {
                SampleRow(j);
            }
        }

        var total = 0;
        foreach (var row in samples)
        {
            total += row.Height.Count;
        }

        var columnStart = new int[(cols * rows) + 1];
        var height = new float[total];
        var slopeX = new float[total];
        var slopeZ = new float[total];
        var area = new byte[total];
        var cellColumn = new int[total];
        var at = 0;
        for (var j = 0; j < rows; j++)
        {
            var row = samples[j];
            for (var i = 0; i < cols; i++)
            {
                var col = (j * cols) + i;
                // Turns an offset within the row into a global one: with 100 cells in earlier
                // rows, a row offset of 3 becomes 103. For that, at must not advance until the
                // whole row is copied.
                columnStart[col] = at + row.ColumnStart[i];
                for (var c = row.ColumnStart[i]; c < row.ColumnStart[i + 1]; c++)
                {
                    cellColumn[at + c] = col;
                }
            }

            row.Height.CopyTo(height, at);
            row.SlopeX.CopyTo(slopeX, at);
            row.SlopeZ.CopyTo(slopeZ, at);
            row.Area.CopyTo(area, at);
            at += row.Height.Count;
        }

        // The extra last entry lets the final column be read as columnStart[col] to
        // columnStart[col + 1] like any other; an empty column has two equal entries.
        columnStart[cols * rows] = total;
        var set = new CellSet(columnStart, height, slopeX, slopeZ, area, cellColumn);
        var links = Link(s, cols, rows, set);
        var region = LabelRegions(links, set.Height.Length, out var regionCount);
        // Area converted to cells, rounded up: 1 square unit at cell size 0.5 is 4 cells, so
        // regions of 1 to 3 cells go. At 1 or less nothing could be dropped, as a region has at
        // least one cell.
        var minCells = (int)MathF.Ceiling(s.MinRegionArea / (cs * cs));
        if (minCells > 1)
        {
            (set, links, region, regionCount) = RemoveIslands(set, links, region, regionCount, minCells);
        }

        return new NavGrid(s.Min.X, s.Min.Z, cs, cols, rows, set.ColumnStart, set.Height, set.SlopeX, set.SlopeZ, set.Area, links, region, set.CellColumn, regionCount);
    }

    /// <summary>
    /// Drops regions of fewer than <paramref name="minCells"/> cells (tops of posts, walls and
    /// stumps), so nearest-point queries do not land on them.
    /// </summary>
    private static (CellSet, int[], int[], int) RemoveIslands(CellSet set, int[] links, int[] region, int regionCount, int minCells)
    {
        var n = set.Height.Length;
        var size = new int[regionCount];
        foreach (var r in region)
        {
            size[r]++;
        }

        var newRegion = new int[regionCount];
        var kept = 0;
        for (var r = 0; r < regionCount; r++)
        {
            // Kept regions are renumbered without holes: sizes 10, 2, 7 with a minimum of 4 become
            // 0, -1, 1.
            newRegion[r] = size[r] >= minCells ? kept++ : -1;
        }

        if (kept == regionCount)
        {
            return (set, links, region, regionCount);
        }

        // New indices are given in old cell order, the same order in which the copy loop below
        // advances k, so newIndex[c] equals k when c is copied. The table must be complete first,
        // because links also point to cells later in the order.
        var newIndex = new int[n];
        var count = 0;
        for (var c = 0; c < n; c++)
        {
            newIndex[c] = newRegion[region[c]] >= 0 ? count++ : -1;
        }

        var columns = set.ColumnStart.Length - 1;
        var columnStart = new int[columns + 1];
        var h = new float[count];
        var sx = new float[count];
        var sz = new float[count];
        var area = new byte[count];
        var cellColumn = new int[count];
        var newLinks = new int[count * 8];
        var newRegions = new int[count];
        var k = 0;
        for (var col = 0; col < columns; col++)
        {
            columnStart[col] = k;
            for (var c = set.ColumnStart[col]; c < set.ColumnStart[col + 1]; c++)
            {
                if (newIndex[c] < 0)
                {
                    continue;
                }

                h[k] = set.Height[c];
                sx[k] = set.SlopeX[c];
                sz[k] = set.SlopeZ[c];
                area[k] = set.Area[c];
                cellColumn[k] = col;
                newRegions[k] = newRegion[region[c]];
                for (var d = 0; d < 8; d++)
                {
                    var o = links[(c * 8) + d];
                    // Links never leave a region, so a kept cell's neighbours are kept too and
                    // their new index is valid.
                    newLinks[(k * 8) + d] = o >= 0 ? newIndex[o] : -1;
                }

                k++;
            }
        }

        columnStart[columns] = k;
        return (new CellSet(columnStart, h, sx, sz, area, cellColumn), newLinks, newRegions, kept);
    }

    /// <summary>
    /// Runs through the whole list without stopping at a match, so if boxes of area 2 and then 5
    /// both hold the point, the result is 5.
    /// </summary>
    private static byte AreaAt(NavBakeSettings s, Vector3 p)
    {
        var result = NavAreas.Walkable;
        foreach (var v in s.Areas)
        {
            if (v.Contains(p))
            {
                result = v.Area;
            }
        }

        return (byte)result;
    }

    /// <summary>
    /// Returns eight slots per cell in the direction order of NavGrid.Dx and Dz, with -1 for no
    /// link. The passes depend on each other: diagonals are derived from side links, so those must
    /// be pruned first.
    /// </summary>
    private static int[] Link(NavBakeSettings s, int cols, int rows, CellSet set)
    {
        var (columnStart, h, sx, sz, cellColumn) = (set.ColumnStart, set.Height, set.SlopeX, set.SlopeZ, set.CellColumn);
        var n = h.Length;
        var links = new int[n * 8];
        Array.Fill(links, -1);
        var cs = s.CellSize;
        // Quick bound on the height difference of two cell centres: one step plus the climb of the
        // steepest slope across a cell, by default 0.4 + 0.5 × tan 40° ≈ 0.82. A pair beyond it
        // could not pass the plane test below.
        var maxRise = s.MaxStepHeight + (cs * MathF.Tan(s.MaxSlope * MathF.PI / 180f));

        // Sides: pick the neighbouring cell whose surface continues this one within a step.
        for (var c = 0; c < n; c++)
        {
            var i = cellColumn[c] % cols;
            var j = cellColumn[c] / cols;
            for (var d = 0; d < 4; d++)
            {
                var ni = i + NavGrid.Dx[d];
                var nj = j + NavGrid.Dz[d];
                if (ni < 0 || nj < 0 || ni >= cols || nj >= rows)
                {
                    continue;
                }

                var ncol = (nj * cols) + ni;
                var best = -1;
                var bestRise = float.PositiveInfinity;
                var ox = NavGrid.Dx[d] * cs;
                var oz = NavGrid.Dz[d] * cs;
                for (var o = columnStart[ncol]; o < columnStart[ncol + 1]; o++)
                {
                    var rise = MathF.Abs(h[o] - h[c]);
                    if (rise > maxRise || rise >= bestRise)
                    {
                        continue;
                    }

                    // Compare each surface's plane carried over to the other cell: a smooth slope
                    // continues, a ledge leaves a gap as tall as the ledge.
                    var gapFromHere = MathF.Abs(h[c] + (sx[c] * ox) + (sz[c] * oz) - h[o]);
                    var gapFromThere = MathF.Abs(h[o] - (sx[o] * ox) - (sz[o] * oz) - h[c]);
                    // One fitting plane is enough. Flat cells 0.5 apart in height leave a gap of
                    // 0.5 both ways and stay unlinked at a step of 0.4, while centres 0.4 apart on
                    // a slope of 0.8 with 0.5 cells leave none. Since bestRise changes only here,
                    // the candidate nearest in height among those that fit wins.
                    if (MathF.Min(gapFromHere, gapFromThere) <= s.MaxStepHeight)
                    {
                        best = o;
                        bestRise = rise;
                    }
                }

                links[(c * 8) + d] = best;
            }
        }

        // Keep only links both cells agree on.
        var keep = new bool[n * 4];
        for (var c = 0; c < n; c++)
        {
            for (var d = 0; d < 4; d++)
            {
                var o = links[(c * 8) + d];
                // (d + 2) & 3 is the opposite side, e.g. 3 (−Z) gives 1 (+Z). Two stacked cells
                // can both pick the same neighbour, which picks only one back; the other link is
                // dropped, leaving side links symmetric.
                keep[(c * 4) + d] = o >= 0 && links[(o * 8) + ((d + 2) & 3)] == c;
            }
        }

        for (var c = 0; c < n; c++)
        {
            for (var d = 0; d < 4; d++)
            {
                if (!keep[(c * 4) + d])
                {
                    links[(c * 8) + d] = -1;
                }
            }
        }

        // Diagonals only where both side cells lead to the same corner cell: no cutting corners.
        for (var c = 0; c < n; c++)
        {
            for (var d = 4; d < 8; d++)
            {
                var sideX = links[(c * 8) + (NavGrid.Dx[d] > 0 ? 0 : 2)];
                var sideZ = links[(c * 8) + (NavGrid.Dz[d] > 0 ? 1 : 3)];
                if (sideX < 0 || sideZ < 0)
                {
                    continue;
                }

                // Goes around the square both ways, X then Z and Z then X. Where surfaces are
                // stacked the two routes can end on different levels of the corner column, and
                // then there is no diagonal.
                var viaX = links[(sideX * 8) + (NavGrid.Dz[d] > 0 ? 1 : 3)];
                var viaZ = links[(sideZ * 8) + (NavGrid.Dx[d] > 0 ? 0 : 2)];
                if (viaX >= 0 && viaX == viaZ)
                {
                    links[(c * 8) + d] = viaX;
                }
            }
        }

        return links;
    }

    /// <summary>
    /// Flood fill from each unlabelled cell in index order. It relies on side links being
    /// symmetric; with one-way links the labels would depend on which cell came first.
    /// </summary>
    private static int[] LabelRegions(int[] links, int n, out int count)
    {
        var region = new int[n];
        Array.Fill(region, -1);
        var queue = new int[n];
        count = 0;
        for (var seed = 0; seed < n; seed++)
        {
            if (region[seed] >= 0)
            {
                continue;
            }

            var head = 0;
            var tail = 0;
            queue[tail++] = seed;
            // Labelled when queued, not when taken out, so no cell is queued twice and a queue of
            // n entries cannot overflow.
            region[seed] = count;
            while (head < tail)
            {
                var c = queue[head++];
                // Sides are enough: a diagonal exists only where side links already join the same
                // two cells.
                for (var d = 0; d < 4; d++)
                {
                    var o = links[(c * 8) + d];
                    if (o >= 0 && region[o] < 0)
                    {
                        region[o] = count;
                        queue[tail++] = o;
                    }
                }
            }

            count++;
        }

        return region;
    }

    /// <summary>
    /// ColumnStart has one entry more than there are columns; the other arrays have one per cell
    /// and share its index.
    /// </summary>
    private sealed record CellSet(int[] ColumnStart, float[] Height, float[] SlopeX, float[] SlopeZ, byte[] Area, int[] CellColumn);

    /// <summary>The surfaces found in one row of columns.</summary>
    private sealed class RowSamples(int columns)
    {
        public readonly int[] ColumnStart = new int[columns + 1];
        public readonly GrowList<float> Height = new(columns);
        public readonly GrowList<float> SlopeX = new(columns);
        public readonly GrowList<float> SlopeZ = new(columns);
        public readonly GrowList<byte> Area = new(columns);
    }

    /// <summary>A growable array sized up front for one surface per column, the common case.</summary>
    private sealed class GrowList<T>(int capacity)
    {
        /// <summary>
        /// The minimum of 16 also keeps the array from being empty, which doubling could never
        /// grow.
        /// </summary>
        private T[] items = new T[Math.Max(16, capacity)];

        public int Count { get; private set; }

        public void Add(T item)
        {
            if (Count == items.Length)
            {
                Array.Resize(ref items, items.Length * 2);
            }

            items[Count++] = item;
        }

        /// <summary>
        /// Copies only the filled part; the target needs room for Count items from at onward, or
        /// the span copy throws.
        /// </summary>
        public void CopyTo(T[] target, int at) => items.AsSpan(0, Count).CopyTo(target.AsSpan(at));
    }
}
