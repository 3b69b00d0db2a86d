using System.Numerics;

namespace Canopy.Engine.Navigation;

/// <summary>
/// A* over the grid's cells (eight neighbours, octile distance), with an indexed binary heap and
/// per-cell state stamped by a search generation, so a query clears nothing and allocates
/// nothing once its buffers have grown. The cell path is then pulled straight: a corner is kept
/// only where the line from the previous corner stops being walkable.
/// </summary>
internal sealed class GridPathFinder
{
    private const float DiagonalCost = 1.41421356f;

    /// <summary>Slightly over-weighting the estimate breaks ties toward the goal and saves expansions.</summary>
    private const float HeuristicWeight = 1.001f;

    private readonly NavGrid grid;
    private readonly float[] g;
    private readonly float[] f;
    private readonly int[] parent;
    private readonly int[] stamp;
    private readonly int[] heapIndex;
    private readonly int[] heap;
    private int heapCount;
    private int generation;
    private int[] cells = new int[256];
    private int cellCount;

    public GridPathFinder(NavGrid grid)
    {
        this.grid = grid;
        var n = grid.CellCount;
        g = new float[n];
        f = new float[n];
        parent = new int[n];
        stamp = new int[n];
        heapIndex = new int[n];
        heap = new int[Math.Max(1, n)];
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
        Push(start);

        while (heapCount > 0)
        {
            var c = Pop();
            heapIndex[c] = -1;
            LastExpanded++;
            if (c == goal)
            {
                Collect(goal);
                return true;
            }

            var gc = g[c];
            for (var d = 0; d < 8; d++)
            {
                var o = grid.Link(c, d);
                if (o < 0 || !grid.Accepts(o, areaMask))
                {
                    continue;
                }

                var cost = gc + (d < 4 ? 1f : DiagonalCost);
                if (stamp[o] == generation)
                {
                    if (heapIndex[o] < 0 || cost >= g[o])
                    {
                        continue;
                    }

                    f[o] -= g[o] - cost;
                    g[o] = cost;
                    parent[o] = c;
                    SiftUp(heapIndex[o]);
                }
                else
                {
                    Touch(o, cost, c, gx, gz);
                    Push(o);
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Writes the straightened path of the last successful search into <paramref name="path"/>,
    /// from <paramref name="startPoint"/> (in the start cell) to <paramref name="endPoint"/> (in the goal cell).
    /// </summary>
    public void WriteCorners(Vector3 startPoint, Vector3 endPoint, int areaMask, NavPath path)
    {
        path.Clear();
        path.Add(startPoint);
        var anchor = cells[0];
        var ax = startPoint.X;
        var az = startPoint.Z;
        for (var k = 1; k < cellCount; k++)
        {
            var target = cells[k];
            var last = k == cellCount - 1;
            var t = last ? endPoint : grid.Centre(target);
            if (grid.LineOfSight(anchor, ax, az, target, t.X, t.Z, areaMask))
            {
                continue;
            }

            anchor = cells[k - 1];
            var corner = grid.Centre(anchor);
            path.Add(corner);
            ax = corner.X;
            az = corner.Z;
        }

        path.Add(endPoint);
        path.Status = NavPathStatus.Complete;
    }

    private void Touch(int c, float cost, int from, int gx, int gz)
    {
        stamp[c] = generation;
        g[c] = cost;
        parent[c] = from;
        var dx = Math.Abs(grid.ColumnX(c) - gx);
        var dz = Math.Abs(grid.ColumnZ(c) - gz);
        var h = dx + dz + ((DiagonalCost - 2f) * Math.Min(dx, dz));
        f[c] = cost + (h * HeuristicWeight);
    }

    private void Collect(int goal)
    {
        var n = 0;
        for (var c = goal; c >= 0; c = parent[c])
        {
            n++;
        }

        if (cells.Length < n)
        {
            cells = new int[Math.Max(n, cells.Length * 2)];
        }

        cellCount = n;
        for (var c = goal; c >= 0; c = parent[c])
        {
            cells[--n] = c;
        }
    }

    private void NextGeneration()
    {
        if (generation == int.MaxValue)
        {
            Array.Clear(stamp);
            generation = 0;
        }

        generation++;
    }

    private void Push(int c)
    {
        heap[heapCount] = c;
        heapIndex[c] = heapCount;
        heapCount++;
        SiftUp(heapCount - 1);
    }

    private int Pop()
    {
        var top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapIndex[heap[0]] = 0;
            SiftDown(0);
        }

        return top;
    }

    private void SiftUp(int i)
    {
        var c = heap[i];
        var fc = f[c];
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            var pc = heap[p];
            if (f[pc] <= fc)
            {
                break;
            }

            heap[i] = pc;
            heapIndex[pc] = i;
            i = p;
        }

        heap[i] = c;
        heapIndex[c] = i;
    }

    private void SiftDown(int i)
    {
        var c = heap[i];
        var fc = f[c];
        while (true)
        {
            var l = (i * 2) + 1;
            if (l >= heapCount)
            {
                break;
            }

            var r = l + 1;
            var m = r < heapCount && f[heap[r]] < f[heap[l]] ? r : l;
            if (f[heap[m]] >= fc)
            {
                break;
            }

            heap[i] = heap[m];
            heapIndex[heap[i]] = i;
            i = m;
        }

        heap[i] = c;
        heapIndex[c] = i;
    }
}
