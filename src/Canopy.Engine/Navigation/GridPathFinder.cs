using System.Numerics;

namespace Canopy.Engine.Navigation;

/// <summary>
/// A* over the grid's cells (eight neighbours, octile distance), with a binary heap that keeps
/// superseded entries and skips them when they surface (cheaper than tracking heap positions),
/// and per-cell state stamped by a search generation, so a query clears nothing and allocates
/// nothing once its buffers have grown. The cell path is then pulled straight: a corner is kept
/// only where the line from the previous corner stops being walkable.
/// </summary>
internal sealed class GridPathFinder
{
    private const float DiagonalCost = 1.41421356f;

    /// <summary>
    /// Over-weighting the estimate trades a little optimality for far fewer expansions: on a
    /// wooded 200 × 200 map a corner-to-corner search expands a quarter of the cells it would at
    /// weight 1, and the straightened path comes out about 1% longer (never more than 25%).
    /// </summary>
    private const float HeuristicWeight = 1.25f;

    private readonly NavGrid grid;
    private readonly Node[] nodes;
    private HeapEntry[] heap;
    private int heapCount;
    private int generation;
    private int[] cells = new int[256];
    private int cellCount;

    public GridPathFinder(NavGrid grid)
    {
        this.grid = grid;
        nodes = new Node[grid.CellCount];
        heap = new HeapEntry[Math.Max(16, grid.CellCount / 4)];
    }

    /// <summary>Cells expanded by the last search (for measuring).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Finds the cheapest cell path; false when the goal is in another region or behind excluded areas.</summary>
    public bool Search(int start, int goal, int areaMask)
    {
        cellCount = 0;
        LastExpanded = 0;
        if (grid.Region(start) != grid.Region(goal) || !grid.Accepts(start, areaMask) || !grid.Accepts(goal, areaMask))
        {
            return false;
        }

        NextGeneration();
        var gx = grid.ColumnX(goal);
        var gz = grid.ColumnZ(goal);
        heapCount = 0;
        Touch(start, 0f, -1, gx, gz);
        Push(nodes[start].F, start);

        while (heapCount > 0)
        {
            var (fc, c) = Pop();
            ref var node = ref nodes[c];
            if (node.Closed || fc > node.F)
            {
                continue;
            }

            node.Closed = true;
            LastExpanded++;
            if (c == goal)
            {
                Collect(goal);
                return true;
            }

            var gc = node.G;
            for (var d = 0; d < 8; d++)
            {
                var o = grid.Link(c, d);
                if (o < 0 || !grid.Accepts(o, areaMask))
                {
                    continue;
                }

                var cost = gc + (d < 4 ? 1f : DiagonalCost);
                ref var next = ref nodes[o];
                if (next.Stamp == generation)
                {
                    if (next.Closed || cost >= next.G)
                    {
                        continue;
                    }

                    next.F -= next.G - cost;
                    next.G = cost;
                    next.Parent = c;
                }
                else
                {
                    Touch(o, cost, c, gx, gz);
                }

                Push(next.F, o);
            }
        }

        return false;
    }

    /// <summary>
    /// Writes the straightened path of the last successful search into <paramref name="path"/>,
    /// from <paramref name="startPoint"/> (in the start cell) to <paramref name="endPoint"/> (in the goal cell).
    /// From each corner the next is the farthest path cell found in a straight walk: probing
    /// 1, 2, 4, 8... cells ahead and then halving the gap keeps long open runs cheap.
    /// </summary>
    public void WriteCorners(Vector3 startPoint, Vector3 endPoint, int areaMask, NavPath path)
    {
        path.Clear();
        path.Add(startPoint);
        var last = cellCount - 1;
        var anchor = 0;
        var ax = startPoint.X;
        var az = startPoint.Z;
        while (anchor < last)
        {
            var good = anchor + 1;
            var bad = -1;
            for (var step = 1; ; step *= 2)
            {
                var probe = Math.Min(good + step, last);
                if (probe == good)
                {
                    break;
                }

                if (InSight(anchor, ax, az, probe, endPoint, areaMask))
                {
                    good = probe;
                }
                else
                {
                    bad = probe;
                    break;
                }
            }

            while (bad - good > 1)
            {
                var mid = (good + bad) >> 1;
                if (InSight(anchor, ax, az, mid, endPoint, areaMask))
                {
                    good = mid;
                }
                else
                {
                    bad = mid;
                }
            }

            if (good == last)
            {
                break;
            }

            var corner = grid.Centre(cells[good]);
            path.Add(corner);
            anchor = good;
            ax = corner.X;
            az = corner.Z;
        }

        path.Add(endPoint);
        path.Status = NavPathStatus.Complete;
    }

    private bool InSight(int anchor, float ax, float az, int k, Vector3 endPoint, int areaMask)
    {
        var t = k == cellCount - 1 ? endPoint : grid.Centre(cells[k]);
        return grid.LineOfSight(cells[anchor], ax, az, cells[k], t.X, t.Z, areaMask);
    }

    private void Touch(int c, float cost, int from, int gx, int gz)
    {
        ref var node = ref nodes[c];
        node.Stamp = generation;
        node.Closed = false;
        node.G = cost;
        node.Parent = from;
        var dx = Math.Abs(grid.ColumnX(c) - gx);
        var dz = Math.Abs(grid.ColumnZ(c) - gz);
        var h = dx + dz + ((DiagonalCost - 2f) * Math.Min(dx, dz));
        node.F = cost + (h * HeuristicWeight);
    }

    private void Collect(int goal)
    {
        var n = 0;
        for (var c = goal; c >= 0; c = nodes[c].Parent)
        {
            n++;
        }

        if (cells.Length < n)
        {
            cells = new int[Math.Max(n, cells.Length * 2)];
        }

        cellCount = n;
        for (var c = goal; c >= 0; c = nodes[c].Parent)
        {
            cells[--n] = c;
        }
    }

    private void NextGeneration()
    {
        if (generation == int.MaxValue)
        {
            Array.Clear(nodes);
            generation = 0;
        }

        generation++;
    }

    private void Push(float f, int c)
    {
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
        }

        var i = heapCount++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (heap[p].F <= f)
            {
                break;
            }

            heap[i] = heap[p];
            i = p;
        }

        heap[i] = new HeapEntry(f, c);
    }

    private (float F, int Cell) Pop()
    {
        var top = heap[0];
        var e = heap[--heapCount];
        var i = 0;
        while (true)
        {
            var l = (i * 2) + 1;
            if (l >= heapCount)
            {
                break;
            }

            var r = l + 1;
            var m = r < heapCount && heap[r].F < heap[l].F ? r : l;
            if (heap[m].F >= e.F)
            {
                break;
            }

            heap[i] = heap[m];
            i = m;
        }

        heap[i] = e;
        return (top.F, top.Cell);
    }

    /// <summary>Search state of one cell, kept together so a visit touches one cache line.</summary>
    private struct Node
    {
        public float G;
        public float F;
        public int Parent;
        public int Stamp;
        public bool Closed;
    }

    private struct HeapEntry(float f, int cell)
    {
        public float F = f;
        public int Cell = cell;
    }
}
