using System.Numerics;

namespace Canopy.Game.Content;

public static partial class Shapes
{
    /// <summary>
    /// Unit icosphere: 20 triangles, four times more per subdivision (80, 320). The even
    /// triangles make good rocks and leaf clumps once the points are pushed about by noise.
    /// </summary>
    public static Shape Icosphere(int subdivisions = 1)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var shape = new Shape();
        Vector3[] seed =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        foreach (var p in seed)
        {
            shape.Add(Vector3.Normalize(p));
        }

        // Indices into the seed points, so these faces hold only while the seeds are the first
        // twelve points added, in that order.
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var tris = new List<(int, int, int)>();
        for (var i = 0; i < faces.Length; i += 3)
        {
            tris.Add(Outward(shape, faces[i], faces[i + 1], faces[i + 2]));
        }

        for (var level = 0; level < subdivisions; level++)
        {
            // Neighbouring faces share an edge, so caching its midpoint keeps the surface welded:
            // 12 points become 42, then 162. A fresh cache serves each level, as the split edges
            // are not used again.
            var midpoints = new Dictionary<(int, int), int>();
            var next = new List<(int, int, int)>(tris.Count * 4);
            foreach (var (a, b, c) in tris)
            {
                var ab = Mid(a, b);
                var bc = Mid(b, c);
                var ca = Mid(c, a);
                // The four children keep their parent's winding, so Outward is not needed again.
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }

            tris = next;

            int Mid(int i, int j)
            {
                // Neighbours walk a shared edge in opposite directions; ordering the pair makes
                // (5, 0) and (0, 5) one key.
                var key = i < j ? (i, j) : (j, i);
                if (!midpoints.TryGetValue(key, out var m))
                {
                    m = shape.Add(Vector3.Normalize((shape.Positions[i] + shape.Positions[j]) * 0.5f));
                    midpoints[key] = m;
                }

                return m;
            }
        }

        foreach (var (a, b, c) in tris)
        {
            shape.Triangle(a, b, c);
        }

        return shape;
    }

    /// <summary>
    /// The unit icosahedron's outline seen along Z (a hexagon) with a point in front and behind:
    /// 12 triangles for its 20, the same shape from the front and the back (a far wall's stones).
    /// </summary>
    public static Shape Bipyramid()
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var shape = new Shape();
        Vector3[] ring = [new(-1, t, 0), new(1, t, 0), new(t, 0, 0), new(1, -t, 0), new(-1, -t, 0), new(-t, 0, 0)];
        // Brings the four (±1, ±t) corners to radius 1; the two side corners and both tips land at
        // about 0.85.
        var scale = 1f / MathF.Sqrt(1f + (t * t));
        foreach (var p in ring)
        {
            shape.Add(p * scale);
        }

        var front = shape.Add(new Vector3(0, 0, t * scale));
        var back = shape.Add(new Vector3(0, 0, -t * scale));
        for (var i = 0; i < ring.Length; i++)
        {
            var j = (i + 1) % ring.Length;
            var (a, b, c) = Outward(shape, i, j, front);
            shape.Triangle(a, b, c);
            (a, b, c) = Outward(shape, j, i, back);
            shape.Triangle(a, b, c);
        }

        return shape;
    }

    /// <summary>
    /// Orders a triangle so its normal points away from the origin, swapping b and c when the
    /// normal opposes the corners' sum (three times the centroid, of which only the sign matters).
    /// This suits only shapes that surround the origin.
    /// </summary>
    private static (int, int, int) Outward(Shape s, int a, int b, int c)
    {
        var pa = s.Positions[a];
        var n = Vector3.Cross(s.Positions[b] - pa, s.Positions[c] - pa);
        return Vector3.Dot(n, pa + s.Positions[b] + s.Positions[c]) >= 0 ? (a, b, c) : (a, c, b);
    }
}
