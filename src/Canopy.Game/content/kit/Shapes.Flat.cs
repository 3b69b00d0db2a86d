/*
 * Generates raw shapes (bevelled boxes, extruded outlines and flat grids) as vertices plus
 * triangles that index them. Each builder fills a new Shape and keeps no state between calls.
 * Triangle order is the contract throughout: cross(b − a, c − a) must point outwards, because
 * MeshBuilder derives its face normals from it. Extrude gets its caps from Triangulate, which
 * clips ears with the help of the signed-area, turn and containment tests below it.
 */
using System.Numerics;

namespace Canopy.Game.Content;

public static partial class Shapes
{
    /// <summary>
    /// A box of the given full size centred on the origin, its edges cut by <paramref name="bevel"/>
    /// (0 for sharp edges). Each face is a 3 × 3 grid: the flat middle, edge strips and corners.
    /// </summary>
    public static Shape Box(Vector3 size, float bevel = 0f)
    {
        var h = size * 0.5f;
        // Limiting the bevel to the smallest half extent keeps inner from going negative, which
        // the point clamp below relies on.
        var b = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var inner = h - new Vector3(b);
        var shape = new Shape();

        // (normal, first tangent, second tangent) with first × second = normal.
        ReadOnlySpan<(Vector3 N, Vector3 T1, Vector3 T2)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (n, t1, t2) in faces)
        {
            var start = shape.Positions.Count;
            for (var i = 0; i < 4; i++)
            {
                for (var j = 0; j < 4; j++)
                {
                    // n * n drops the sign of the normal, so the dot product is the positive half
                    // extent and the outer n restores the side.
                    var p = (n * Vector3.Dot(n * n, h)) + (t1 * Along(t1, h, inner, i)) + (t2 * Along(t2, h, inner, j));
                    var q = Vector3.Clamp(p, -inner, inner);
                    var d = p - q;
                    // Pulls edge and corner points onto a radius b around the inner box. For size
                    // 2 and bevel 0.2, (1, 1, 0.8) has q = (0.8, 0.8, 0.8) and lands near (0.94,
                    // 0.94, 0.8). Neighbouring faces compute the same point, so their borders
                    // meet. With no bevel d is zero and cannot be normalised, so p stays.
                    shape.Add(d.LengthSquared() > 1e-12f ? q + (Vector3.Normalize(d) * b) : p);
                }
            }

            for (var i = 0; i < 3; i++)
            {
                for (var j = 0; j < 3; j++)
                {
                    var a = start + (i * 4) + j;
                    // a + 4 steps along t1 and a + 1 along t2, so the quad faces t1 × t2 = n.
                    shape.Quad(a, a + 4, a + 1, a + 5);
                }
            }
        }

        return shape;

        static float Along(Vector3 axis, Vector3 half, Vector3 inner, int step)
        {
            var full = MathF.Abs(Vector3.Dot(axis, half));
            var cut = MathF.Abs(Vector3.Dot(axis, inner));
            return step switch
            {
                0 => -full,
                1 => -cut,
                2 => cut,
                _ => full,
            };
        }
    }

    /// <summary>
    /// A flat outline (counter-clockwise seen from +Z, may be concave) extruded from
    /// z = −depth/2 to +depth/2, with both caps.
    /// </summary>
    public static Shape Extrude(IReadOnlyList<Vector2> outline, float depth)
    {
        var shape = new Shape();
        var n = outline.Count;
        var z0 = -depth * 0.5f;
        var z1 = depth * 0.5f;
        var back = shape.Positions.Count;
        foreach (var p in outline)
        {
            shape.Add(new Vector3(p, z0));
        }

        var front = shape.Positions.Count;
        foreach (var p in outline)
        {
            shape.Add(new Vector3(p, z1));
        }

        for (var i = 0; i < n; i++)
        {
            var i1 = (i + 1) % n;
            // Edge direction × +Z points outwards only for a counter-clockwise outline, so the
            // sides depend on the caller's order.
            shape.Quad(back + i, back + i1, front + i, front + i1);
        }

        foreach (var (a, b, c) in Triangulate(outline))
        {
            shape.Triangle(front + a, front + b, front + c);
            // Swapping b and c turns the back cap towards −Z.
            shape.Triangle(back + a, back + c, back + b);
        }

        return shape;
    }

    /// <summary>
    /// A regular grid in the XZ plane centred on the origin facing +Y, with vertex i = z·N + x
    /// (N = cellsX + 1) and triangles (i, i+N, i+1), (i+1, i+N, i+N+1).
    /// </summary>
    public static Shape Grid(int cellsX, int cellsZ, float sizeX, float sizeZ)
    {
        var shape = new Shape();
        var n = cellsX + 1;
        for (var z = 0; z <= cellsZ; z++)
        {
            for (var x = 0; x <= cellsX; x++)
            {
                // Both cell counts must be at least 1, since zero would divide 0 by 0 and give
                // NaN.
                shape.Add(new Vector3(((x / (float)cellsX) - 0.5f) * sizeX, 0, ((z / (float)cellsZ) - 0.5f) * sizeZ));
            }
        }

        for (var z = 0; z < cellsZ; z++)
        {
            for (var x = 0; x < cellsX; x++)
            {
                var i = (z * n) + x;
                shape.Triangle(i, i + n, i + 1);
                shape.Triangle(i + 1, i + n, i + n + 1);
            }
        }

        return shape;
    }

    /// <summary>Ear-clipping triangulation of a simple polygon; triangles come out counter-clockwise like the polygon.</summary>
    public static List<(int A, int B, int C)> Triangulate(IReadOnlyList<Vector2> polygon)
    {
        var result = new List<(int, int, int)>();
        var idx = new List<int>();
        for (var i = 0; i < polygon.Count; i++)
        {
            idx.Add(i);
        }

        // Reversing the indices rather than the points makes a clockwise polygon yield
        // counter-clockwise triangles that still refer to the caller's numbering.
        if (SignedArea(polygon) < 0)
        {
            idx.Reverse();
        }

        // A pass removes one corner or ends the loop, so n points take n − 3 passes.
        var guard = 0;
        while (idx.Count > 3 && guard++ < 10_000)
        {
            var clipped = false;
            for (var i = 0; i < idx.Count; i++)
            {
                var a = idx[(i + idx.Count - 1) % idx.Count];
                var b = idx[i];
                var c = idx[(i + 1) % idx.Count];
                // Skips reflex or straight corners and ears that contain another corner. In (0,0),
                // (2,0), (2,2), (1,1), (0,2), corners 0 and 1 are refused because (1,1) lies on
                // their cutting edge, so (1, 2, 3) is clipped first.
                if (Cross(polygon[a], polygon[b], polygon[c]) <= 1e-9f || AnyInside(polygon, idx, a, b, c))
                {
                    continue;
                }

                result.Add((a, b, c));
                idx.RemoveAt(i);
                clipped = true;
                break;
            }

            if (!clipped)
            {
                break;
            }
        }

        if (idx.Count == 3)
        {
            result.Add((idx[0], idx[1], idx[2]));
        }

        return result;
    }

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise order.
    /// </summary>
    private static float SignedArea(IReadOnlyList<Vector2> p)
    {
        var a = 0f;
        for (var i = 0; i < p.Count; i++)
        {
            var q = p[(i + 1) % p.Count];
            a += (p[i].X * q.Y) - (q.X * p[i].Y);
        }

        return a * 0.5f;
    }

    /// <summary>
    /// Twice the signed area of a, b, c: positive for a left turn, zero when they are in line.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    private static bool AnyInside(IReadOnlyList<Vector2> p, List<int> idx, int a, int b, int c)
    {
        foreach (var i in idx)
        {
            if (i == a || i == b || i == c)
            {
                continue;
            }

            var q = p[i];
            // Points on an edge count as inside. Corners are skipped by index, so another point at
            // the same position as a corner also blocks the ear.
            if (Cross(p[a], p[b], q) >= 0 && Cross(p[b], p[c], q) >= 0 && Cross(p[c], p[a], q) >= 0)
            {
                return true;
            }
        }

        return false;
    }
}
