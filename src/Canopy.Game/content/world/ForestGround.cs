using System.Numerics;

namespace Canopy.Game.Content;

/// <summary>
/// The relief sampled on the terrain grid: the heights the ground mesh and its collider are made
/// of, and the height of that triangulated surface anywhere. Vertex i = z·N + x sits at
/// (origin.x + x·cell, height, origin.z + z·cell); each cell is split along the diagonal from
/// (x+1, z) to (x, z+1), as the collider's triangles are.
/// </summary>
public sealed class ForestGround
{
    /// <summary>Cells per side of the terrain grid.</summary>
    public const int Cells = 128;

    public const float Cell = ForestPlan.Size / Cells;

    public const int VerticesPerSide = Cells + 1;

    private readonly float[] heights;

    public ForestGround(ForestRelief relief)
    {
        ArgumentNullException.ThrowIfNull(relief);
        Relief = relief;
        heights = new float[VerticesPerSide * VerticesPerSide];
        for (var z = 0; z < VerticesPerSide; z++)
        {
            for (var x = 0; x < VerticesPerSide; x++)
            {
                heights[(z * VerticesPerSide) + x] = relief.Height(X(x), Z(z));
            }
        }
    }

    public ForestRelief Relief { get; }

    public static Vector3 Origin => new(-ForestPlan.Half, 0f, -ForestPlan.Half);

    public static float X(int column) => -ForestPlan.Half + (column * Cell);

    public static float Z(int row) => -ForestPlan.Half + (row * Cell);

    public float VertexHeight(int column, int row) => heights[(row * VerticesPerSide) + column];

    public Vector3 Vertex(int column, int row) => new(X(column), VertexHeight(column, row), Z(row));

    /// <summary>Height of the triangulated ground at (x, z), clamped to the map's edge.</summary>
    public float HeightAt(float x, float z)
    {
        var gx = Math.Clamp((x + ForestPlan.Half) / Cell, 0f, Cells - 1e-4f);
        var gz = Math.Clamp((z + ForestPlan.Half) / Cell, 0f, Cells - 1e-4f);
        var cx = (int)gx;
        var cz = (int)gz;
        var fx = gx - cx;
        var fz = gz - cz;
        var h00 = VertexHeight(cx, cz);
        var h10 = VertexHeight(cx + 1, cz);
        var h01 = VertexHeight(cx, cz + 1);
        var h11 = VertexHeight(cx + 1, cz + 1);
        return fx + fz <= 1f
            ? h00 + ((h10 - h00) * fx) + ((h01 - h00) * fz)
            : h11 + ((h01 - h11) * (1f - fx)) + ((h10 - h11) * (1f - fz));
    }

    /// <summary>The point on the ground under (x, z).</summary>
    public Vector3 At(float x, float z) => new(x, HeightAt(x, z), z);

    public Vector3 At(Vector2 p) => At(p.X, p.Y);

    /// <summary>True when all four corners of the cell lie under the water surface: the cell belongs to a water bed.</summary>
    public bool IsBedCell(int column, int row)
    {
        var limit = ForestPlan.WaterLevel - 0.02f;
        return VertexHeight(column, row) < limit && VertexHeight(column + 1, row) < limit
            && VertexHeight(column, row + 1) < limit && VertexHeight(column + 1, row + 1) < limit;
    }

    /// <summary>
    /// The ground's collision triangles in two sets: dry land, and the beds of the pond, the stream
    /// and the east pool (touching a bed means being in the water). Cells beyond
    /// <paramref name="reach"/> of the centre on either axis (out of everyone's way, behind the
    /// play area's walls) are left out.
    /// </summary>
    public (int[] Land, int[] Bed) SplitTriangles(float reach = ForestPlan.Half)
    {
        var land = new List<int>(Cells * Cells * 6);
        var bed = new List<int>();
        const int n = VerticesPerSide;
        for (var z = 0; z < Cells; z++)
        {
            for (var x = 0; x < Cells; x++)
            {
                if (MathF.Abs(X(x) + (Cell * 0.5f)) > reach || MathF.Abs(Z(z) + (Cell * 0.5f)) > reach)
                {
                    continue;
                }

                var i = (z * n) + x;
                var into = IsBedCell(x, z) ? bed : land;
                into.Add(i);
                into.Add(i + n);
                into.Add(i + 1);
                into.Add(i + 1);
                into.Add(i + n);
                into.Add(i + n + 1);
            }
        }

        return ([.. land], [.. bed]);
    }

    /// <summary>Every vertex of the grid in world space.</summary>
    public Vector3[] Vertices()
    {
        var v = new Vector3[heights.Length];
        for (var z = 0; z < VerticesPerSide; z++)
        {
            for (var x = 0; x < VerticesPerSide; x++)
            {
                v[(z * VerticesPerSide) + x] = Vertex(x, z);
            }
        }

        return v;
    }
}
