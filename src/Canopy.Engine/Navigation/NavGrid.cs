using System.Numerics;

namespace Canopy.Engine.Navigation;

/// <summary>
/// The baked walkable surface: a square grid of columns over the XZ plane, each holding zero or
/// more walkable cells stacked at different heights (ground under a bridge, say). Every cell
/// keeps the plane of the surface it was sampled on, its area, its links to the neighbouring
/// cells an agent can step to, and the connected region it belongs to.
/// </summary>
internal sealed class NavGrid
{
    /// <summary>Neighbour offsets: the four sides first (+X, +Z, −X, −Z), then the diagonals.</summary>
    public static readonly int[] Dx = [1, 0, -1, 0, 1, -1, -1, 1];

    public static readonly int[] Dz = [0, 1, 0, -1, 1, 1, -1, -1];

    private readonly int[] columnStart;
    private readonly float[] height;
    private readonly float[] slopeX;
    private readonly float[] slopeZ;
    private readonly byte[] area;
    private readonly int[] links;
    private readonly int[] region;
    private readonly int[] cellColumn;
    private readonly ushort[] cellX;
    private readonly ushort[] cellZ;

    public NavGrid(
        float originX,
        float originZ,
        float cellSize,
        int columns,
        int rows,
        int[] columnStart,
        float[] height,
        float[] slopeX,
        float[] slopeZ,
        byte[] area,
        int[] links,
        int[] region,
        int[] cellColumn,
        int regionCount)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Columns = columns;
        Rows = rows;
        this.columnStart = columnStart;
        this.height = height;
        this.slopeX = slopeX;
        this.slopeZ = slopeZ;
        this.area = area;
        this.links = links;
        this.region = region;
        this.cellColumn = cellColumn;
        RegionCount = regionCount;
        MinHeight = float.PositiveInfinity;
        MaxHeight = float.NegativeInfinity;
        for (var c = 0; c < height.Length; c++)
        {
            // The plane strays from the centre height by at most this within the cell's square.
            var rise = (MathF.Abs(slopeX[c]) + MathF.Abs(slopeZ[c])) * cellSize * 0.5f;
            MinHeight = MathF.Min(MinHeight, height[c] - rise);
            MaxHeight = MathF.Max(MaxHeight, height[c] + rise);
        }

        cellX = new ushort[cellColumn.Length];
        cellZ = new ushort[cellColumn.Length];
        for (var c = 0; c < cellColumn.Length; c++)
        {
            cellX[c] = (ushort)(cellColumn[c] % columns);
            cellZ[c] = (ushort)(cellColumn[c] / columns);
        }
    }

    public float OriginX { get; }

    public float OriginZ { get; }

    public float CellSize { get; }

    public int Columns { get; }

    public int Rows { get; }

    public int CellCount => height.Length;

    public int RegionCount { get; }

    /// <summary>Lowest and highest surface heights anywhere on the grid, bounding how near any cell can be vertically.</summary>
    public float MinHeight { get; }

    public float MaxHeight { get; }

    public static int DirectionOf(int dx, int dz) => (dx, dz) switch
    {
        (1, 0) => 0,
        (0, 1) => 1,
        (-1, 0) => 2,
        (0, -1) => 3,
        (1, 1) => 4,
        (-1, 1) => 5,
        (-1, -1) => 6,
        _ => 7,
    };

    public int Link(int cell, int direction) => links[(cell * 8) + direction];

    public int Region(int cell) => region[cell];

    public int AreaMaskOf(int cell) => 1 << area[cell];

    public bool Accepts(int cell, int areaMask) => ((1 << area[cell]) & areaMask) != 0;

    public int ColumnX(int cell) => cellX[cell];

    public int ColumnZ(int cell) => cellZ[cell];

    /// <summary>Surface height of the cell's plane at a point of the XZ plane.</summary>
    public float HeightAt(int cell, float x, float z)
    {
        var c = cellColumn[cell];
        var cx = OriginX + (((c % Columns) + 0.5f) * CellSize);
        var cz = OriginZ + (((c / Columns) + 0.5f) * CellSize);
        return height[cell] + (slopeX[cell] * (x - cx)) + (slopeZ[cell] * (z - cz));
    }

    public Vector3 Centre(int cell)
    {
        var c = cellColumn[cell];
        return new Vector3(OriginX + (((c % Columns) + 0.5f) * CellSize), height[cell], OriginZ + (((c / Columns) + 0.5f) * CellSize));
    }

    public Vector3 Normal(int cell) => Vector3.Normalize(new Vector3(-slopeX[cell], 1f, -slopeZ[cell]));

    /// <summary>The point of the cell's surface at (x, z).</summary>
    public Vector3 SurfacePoint(int cell, float x, float z) => new(x, HeightAt(cell, x, z), z);

    /// <summary>Column index under (x, z), or −1 outside the grid.</summary>
    public int ColumnAt(float x, float z)
    {
        var fx = (x - OriginX) / CellSize;
        var fz = (z - OriginZ) / CellSize;
        if (!(fx >= 0f && fz >= 0f && fx < Columns && fz < Rows))
        {
            return -1;
        }

        return ((int)fz * Columns) + (int)fx;
    }

    /// <summary>
    /// The cell under <paramref name="p"/> whose surface is nearest in height, if it is within
    /// <paramref name="tolerance"/>; otherwise −1.
    /// </summary>
    public int Locate(Vector3 p, float tolerance, int areaMask = NavAreas.All)
    {
        var col = ColumnAt(p.X, p.Z);
        if (col < 0)
        {
            return -1;
        }

        var best = -1;
        var bestErr = tolerance;
        for (var c = columnStart[col]; c < columnStart[col + 1]; c++)
        {
            if (!Accepts(c, areaMask))
            {
                continue;
            }

            var err = MathF.Abs(HeightAt(c, p.X, p.Z) - p.Y);
            if (err <= bestErr)
            {
                bestErr = err;
                best = c;
            }
        }

        return best;
    }

    /// <summary>
    /// The cell holding the point of the walkable surface nearest to <paramref name="p"/> within
    /// <paramref name="maxDistance"/>, searched in square rings of columns outward; −1 if none.
    /// </summary>
    public int Nearest(Vector3 p, float maxDistance, int areaMask, out Vector3 point)
    {
        point = default;
        if (!(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            return -1;
        }

        // Nothing to find when the grid's rectangle itself is out of reach.
        var gapX = MathF.Max(MathF.Max(OriginX - p.X, p.X - (OriginX + (Columns * CellSize))), 0f);
        var gapZ = MathF.Max(MathF.Max(OriginZ - p.Z, p.Z - (OriginZ + (Rows * CellSize))), 0f);
        if ((gapX * gapX) + (gapZ * gapZ) > maxDistance * maxDistance)
        {
            return -1;
        }

        var ci = (long)MathF.Floor((p.X - OriginX) / CellSize);
        var cj = (long)MathF.Floor((p.Z - OriginZ) / CellSize);

        // Rings nearer than the grid hold no column; rings beyond the radius or the far side of the grid hold none we want.
        var outside = Math.Max(Math.Max(-ci, ci - (Columns - 1)), Math.Max(-cj, cj - (Rows - 1)));
        var firstRing = Math.Max(0L, outside);
        var lastRing = Math.Min((long)MathF.Ceiling(maxDistance / CellSize) + 1L, firstRing + Columns + Rows);
        var best = -1;
        var bestSq = maxDistance * maxDistance;
        var vertical = MathF.Max(MathF.Max(MinHeight - p.Y, p.Y - MaxHeight), 0f);
        var verticalSq = vertical * vertical;

        for (var r = firstRing; r <= lastRing; r++)
        {
            // Every column of ring r is at least (r − 1) cells away horizontally, and no cell is
            // nearer vertically than the span of heights allows.
            var ringMin = (r - 1) * CellSize;
            if (r > 1 && (ringMin * ringMin) + verticalSq > bestSq)
            {
                break;
            }

            ScanRow(cj - r, ci - r, ci + r, p, areaMask, ref best, ref bestSq, ref point);
            if (r > 0)
            {
                ScanRow(cj + r, ci - r, ci + r, p, areaMask, ref best, ref bestSq, ref point);
                ScanColumn(ci - r, cj - r + 1, cj + r - 1, p, areaMask, ref best, ref bestSq, ref point);
                ScanColumn(ci + r, cj - r + 1, cj + r - 1, p, areaMask, ref best, ref bestSq, ref point);
            }
        }

        return best;
    }

    /// <summary>
    /// Whether an agent can walk the straight line from (ax, az) in <paramref name="fromCell"/>
    /// to (bx, bz) in <paramref name="toCell"/>.
    /// </summary>
    public bool LineOfSight(int fromCell, float ax, float az, int toCell, float bx, float bz, int areaMask) =>
        Walk(fromCell, ax, az, bx, bz, areaMask) == toCell;

    /// <summary>
    /// Follows the straight line from (ax, az) in <paramref name="fromCell"/> to (bx, bz) and
    /// returns the cell it ends in, or −1 where it is broken: every column the line crosses must
    /// be entered through a link, so ledges, gaps and obstacles stop it. A line through an exact
    /// corner needs the diagonal link, which itself needs both side cells.
    /// </summary>
    public int Walk(int fromCell, float ax, float az, float bx, float bz, int areaMask)
    {
        var target = ColumnAt(bx, bz);
        if (target < 0)
        {
            return -1;
        }

        var i = ColumnX(fromCell);
        var j = ColumnZ(fromCell);
        var ti = target % Columns;
        var tj = target / Columns;
        var cell = fromCell;
        if (i == ti && j == tj)
        {
            return cell;
        }

        var gax = (ax - OriginX) / CellSize;
        var gaz = (az - OriginZ) / CellSize;
        var dx = ((bx - OriginX) / CellSize) - gax;
        var dz = ((bz - OriginZ) / CellSize) - gaz;
        var stepX = Math.Sign(ti - i);
        var stepZ = Math.Sign(tj - j);
        var tDeltaX = stepX != 0 && dx != 0f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 && dz != 0f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 && dx > 0f ? (i + 1 - gax) / dx : stepX < 0 && dx < 0f ? (gax - i) / -dx : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 && dz > 0f ? (j + 1 - gaz) / dz : stepZ < 0 && dz < 0f ? (gaz - j) / -dz : float.PositiveInfinity;
        var guard = Math.Abs(ti - i) + Math.Abs(tj - j) + 2;

        while ((i != ti || j != tj) && guard-- > 0)
        {
            // Never step past the goal's row or column: a goal on a cell edge is reached exactly.
            var canX = i != ti;
            var canZ = j != tj;
            int dir;
            if (canX && canZ && MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                dir = DirectionOf(stepX, stepZ);
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                i += stepX;
                j += stepZ;
            }
            else if (canX && (!canZ || tMaxX < tMaxZ))
            {
                dir = stepX > 0 ? 0 : 2;
                tMaxX += tDeltaX;
                i += stepX;
            }
            else
            {
                dir = stepZ > 0 ? 1 : 3;
                tMaxZ += tDeltaZ;
                j += stepZ;
            }

            var next = links[(cell * 8) + dir];
            if (next < 0 || !Accepts(next, areaMask))
            {
                return -1;
            }

            cell = next;
        }

        return i == ti && j == tj ? cell : -1;
    }

    private void ScanRow(long j, long fromI, long toI, Vector3 p, int areaMask, ref int best, ref float bestSq, ref Vector3 point)
    {
        if (j < 0 || j >= Rows)
        {
            return;
        }

        var end = Math.Min(toI, Columns - 1L);
        for (var i = Math.Max(fromI, 0L); i <= end; i++)
        {
            TryColumn((int)i, (int)j, p, areaMask, ref best, ref bestSq, ref point);
        }
    }

    private void ScanColumn(long i, long fromJ, long toJ, Vector3 p, int areaMask, ref int best, ref float bestSq, ref Vector3 point)
    {
        if (i < 0 || i >= Columns)
        {
            return;
        }

        var end = Math.Min(toJ, Rows - 1L);
        for (var j = Math.Max(fromJ, 0L); j <= end; j++)
        {
            TryColumn((int)i, (int)j, p, areaMask, ref best, ref bestSq, ref point);
        }
    }

    private void TryColumn(int i, int j, Vector3 p, int areaMask, ref int best, ref float bestSq, ref Vector3 point)
    {
        var col = (j * Columns) + i;
        var minX = OriginX + (i * CellSize);
        var minZ = OriginZ + (j * CellSize);

        // A cell owns its lower edges; keep points a hair short of the upper ones so they locate back to it.
        var inset = CellSize * 1e-4f;
        var half = CellSize * 0.5f;
        for (var c = columnStart[col]; c < columnStart[col + 1]; c++)
        {
            if (!Accepts(c, areaMask))
            {
                continue;
            }

            // Only the cell's centre is known to keep the agent's clearance; toward a side with no
            // neighbour (an obstacle, a ledge, the edge) the point goes no further than the centre.
            var lo = links[(c * 8) + 2] >= 0 ? minX : minX + half;
            var hi = links[c * 8] >= 0 ? minX + CellSize - inset : minX + half;
            var x = Math.Clamp(p.X, lo, hi);
            lo = links[(c * 8) + 3] >= 0 ? minZ : minZ + half;
            hi = links[(c * 8) + 1] >= 0 ? minZ + CellSize - inset : minZ + half;
            var z = Math.Clamp(p.Z, lo, hi);
            var q = new Vector3(x, HeightAt(c, x, z), z);
            var sq = Vector3.DistanceSquared(p, q);
            if (sq < bestSq || (best < 0 && sq <= bestSq))
            {
                bestSq = sq;
                best = c;
                point = q;
            }
        }
    }
}
