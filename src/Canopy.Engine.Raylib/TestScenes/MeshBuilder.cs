/*
 * Collects triangles and turns them into a Mesh. Tube, Lump and Box work out corners and shades
 * and hand each face to Triangle, the one place that adds to the four lists, which keeps vertices,
 * normals, colours and indices in step. Triangle needs a point inside the shape to find the outer
 * side, so complex models are composed of simple parts. Calls add up in one builder until Build
 * copies the result out; Build does not empty the lists.
 */
using System.Numerics;
using Canopy.Engine.Rendering;
using Color = Canopy.Engine.Core.Color;

namespace Canopy.Engine.Raylib.TestScenes;

/// <summary>
/// Builds flat-shaded low-poly meshes with vertex colours. Each triangle is turned so that its
/// front faces away from a given inside point, so shapes can be described without minding winding.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color32> colors = [];
    private readonly List<int> indices = [];

    public int VertexCount => vertices.Count;

    /// <summary>
    /// Gives each triangle three vertices of its own, since a shared vertex could not hold the
    /// separate normals that make the facets.
    /// </summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        // The cross product is as long as twice the triangle's area; near zero it has no usable
        // direction to normalize, so the face is dropped and nothing is added.
        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }

        // The vector from inside to the centroid tells which way is out. With a (0,0,0), b
        // (1,0,0), c (0,0,1), n is (0,-1,0); for inside (0,-1,0) the dot product is -1, so b and c
        // swap and n becomes (0,1,0).
        if (Vector3.Dot(n, ((a + b + c) / 3f) - inside) < 0)
        {
            (b, c) = (c, b);
            n = -n;
        }

        n = Vector3.Normalize(n);
        var c32 = Color32.From(color);
        var start = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        for (var i = 0; i < 3; i++)
        {
            normals.Add(n);
            colors.Add(c32);
            indices.Add(start + i);
        }
    }

    /// <summary>A frustum of a cone around the Y axis from <paramref name="y0"/> to <paramref name="y1"/> (radius 0 makes a point).</summary>
    public void Tube(Vector3 origin, float y0, float r0, float y1, float r1, int sides, Color bottom, Color top, bool capBottom, float twist = 0)
    {
        var inside = origin + new Vector3(0, (y0 + y1) * 0.5f, 0);
        for (var i = 0; i < sides; i++)
        {
            var a0 = (i * MathF.Tau / sides) + twist;
            var a1 = ((i + 1) * MathF.Tau / sides) + twist;
            var p00 = origin + new Vector3(MathF.Cos(a0) * r0, y0, MathF.Sin(a0) * r0);
            var p01 = origin + new Vector3(MathF.Cos(a1) * r0, y0, MathF.Sin(a1) * r0);
            var p10 = origin + new Vector3(MathF.Cos(a0) * r1, y1, MathF.Sin(a0) * r1);
            var p11 = origin + new Vector3(MathF.Cos(a1) * r1, y1, MathF.Sin(a1) * r1);
            var shade = 0.92f + (0.08f * MathF.Sin(a0 * 3));
            var cb = Scale(bottom, shade);
            var ct = Scale(top, shade);
            // A top radius near zero makes p10 and p11 one point, so one triangle is enough. It
            // takes the top colour, which leaves the bottom colour to the cap alone.
            if (r1 > 1e-4f)
            {
                Triangle(p00, p01, p11, cb, inside);
                Triangle(p00, p11, p10, ct, inside);
            }
            else
            {
                Triangle(p00, p01, p10, ct, inside);
            }

            if (capBottom)
            {
                // The inside point is raised so that it lies above the cap, which makes the cap
                // face down.
                Triangle(origin + new Vector3(0, y0, 0), p01, p00, Scale(bottom, 0.7f), inside + new Vector3(0, 1, 0));
            }
        }
    }

    /// <summary>A lumpy ball: an icosahedron split once, each corner pushed in or out.</summary>
    public void Lump(Vector3 center, Vector3 radii, Color color, int seed, float roughness)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        List<Vector3> v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        int[] f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var mid = new Dictionary<(int, int), int>();
        int Mid(int a, int b)
        {
            // Neighbouring faces can name an edge from opposite ends; sorting the pair gives them
            // one midpoint. Separate ones would be pushed by different random amounts and open
            // cracks.
            var key = a < b ? (a, b) : (b, a);
            if (!mid.TryGetValue(key, out var m))
            {
                m = v.Count;
                v.Add((v[a] + v[b]) * 0.5f);
                mid[key] = m;
            }

            return m;
        }

        var faces = new List<int>();
        for (var i = 0; i < f.Length; i += 3)
        {
            int a = f[i], b = f[i + 1], c = f[i + 2];
            int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
            // Three corner triangles and the middle one: 20 faces become 80, on 12 + 30 = 42
            // points.
            faces.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
        }

        var rng = new Random(seed);
        var pts = new Vector3[v.Count];
        for (var i = 0; i < v.Count; i++)
        {
            // Normalizing lifts the midpoints onto the sphere, then each point moves along its own
            // ray: roughness 0.35 gives 0.825 to 1.175 of the radius. Below 2 the factor stays
            // positive, so center remains inside, as Triangle needs.
            var d = Vector3.Normalize(v[i]) * (1f + ((float)(rng.NextDouble() - 0.5) * roughness));
            pts[i] = center + (d * radii);
        }

        for (var i = 0; i < faces.Count; i += 3)
        {
            var a = pts[faces[i]];
            // Runs from about -1 underneath to 1 on top, giving shades of roughly 0.7 to 1 before
            // the jitter. The 0.001 floor prevents a division by zero for a flat lump.
            var up = ((a + pts[faces[i + 1]] + pts[faces[i + 2]]) / 3f - center).Y / MathF.Max(radii.Y, 1e-3f);
            var shade = 0.85f + (0.15f * up) + ((float)(rng.NextDouble() - 0.5) * 0.08f);
            Triangle(a, pts[faces[i + 1]], pts[faces[i + 2]], Scale(color, shade), center);
        }
    }

    /// <summary>An axis-aligned box.</summary>
    public void Box(Vector3 center, Vector3 half, Color color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index choose the sign of X, Y and Z: corner 5 is +X, -Y, +Z.
            c[i] = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
        }

        // Four corners per face, in order around its edge so that the diagonal split below covers
        // it. The faces are -Z, +Z, bottom, top, -X, +X, which is why 8 and 12 select the bottom
        // and top shades.
        int[] q = [0, 1, 3, 2, 4, 5, 7, 6, 0, 1, 5, 4, 2, 3, 7, 6, 0, 2, 6, 4, 1, 3, 7, 5];
        for (var i = 0; i < q.Length; i += 4)
        {
            var shade = i == 12 ? 1.05f : i == 8 ? 0.75f : 0.92f;
            Triangle(c[q[i]], c[q[i + 1]], c[q[i + 2]], Scale(color, shade), center);
            Triangle(c[q[i]], c[q[i + 2]], c[q[i + 3]], Scale(color, shade), center);
        }
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name)
        {
            Vertices = [.. vertices],
            Normals = [.. normals],
            Colors = [.. colors],
            UVs = new Vector2[vertices.Count],
            Indices = [.. indices],
        };
        m.MarkChanged();
        return m;
    }

    private static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
