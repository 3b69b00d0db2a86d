using System.Numerics;

namespace Canopy.Game.Content;

/// <summary>
/// Raw indexed geometry, before shading and colouring: positions and triangles whose front
/// (outside) is the side that cross(b − a, c − a) points to.
/// </summary>
public sealed class Shape
{
    public List<Vector3> Positions { get; } = [];

    public List<int> Indices { get; } = [];

    public int TriangleCount => Indices.Count / 3;

    public int Add(Vector3 p)
    {
        Positions.Add(p);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Two triangles over the quad a, b, d, c where a→b runs along the first grid direction and a→c along the second.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(c, b, d);
    }

    /// <summary>Appends another shape's geometry (placed by <paramref name="transform"/>).</summary>
    public Shape Append(Shape other, Matrix4x4 transform)
    {
        var start = Positions.Count;
        foreach (var p in other.Positions)
        {
            Positions.Add(Vector3.Transform(p, transform));
        }

        var flip = transform.GetDeterminant() < 0;
        for (var i = 0; i < other.Indices.Count; i += 3)
        {
            if (flip)
            {
                Triangle(start + other.Indices[i], start + other.Indices[i + 2], start + other.Indices[i + 1]);
            }
            else
            {
                Triangle(start + other.Indices[i], start + other.Indices[i + 1], start + other.Indices[i + 2]);
            }
        }

        return this;
    }

    /// <summary>Moves every point (for bending, twisting or noise).</summary>
    public Shape Deform(Func<Vector3, Vector3> move)
    {
        for (var i = 0; i < Positions.Count; i++)
        {
            Positions[i] = move(Positions[i]);
        }

        return this;
    }

    /// <summary>Adds a ring-to-ring skin: consecutive rings (closed loops of equal length) joined by quads, optionally capped.</summary>
    /// <remarks>
    /// With D the direction from one ring to the next, each ring must run so that its first
    /// two axes U, V satisfy U × V = −D (points at c + r(cos θ U + sin θ V) for rising θ),
    /// which makes every face look outwards.
    /// </remarks>
    public void Loft(IReadOnlyList<Vector3[]> rings, bool capStart, bool capEnd)
    {
        var start = Positions.Count;
        var seg = rings[0].Length;
        foreach (var ring in rings)
        {
            foreach (var p in ring)
            {
                Positions.Add(p);
            }
        }

        for (var k = 0; k + 1 < rings.Count; k++)
        {
            for (var s = 0; s < seg; s++)
            {
                var s1 = (s + 1) % seg;
                var a = start + (k * seg) + s;
                var b = start + ((k + 1) * seg) + s;
                var c = start + (k * seg) + s1;
                var d = start + ((k + 1) * seg) + s1;
                Quad(a, b, c, d);
            }
        }

        if (capStart)
        {
            var centre = Add(Centroid(rings[0]));
            for (var s = 0; s < seg; s++)
            {
                Triangle(centre, start + s, start + ((s + 1) % seg));
            }
        }

        if (capEnd)
        {
            var last = start + ((rings.Count - 1) * seg);
            var centre = Add(Centroid(rings[^1]));
            for (var s = 0; s < seg; s++)
            {
                Triangle(centre, last + ((s + 1) % seg), last + s);
            }
        }
    }

    private static Vector3 Centroid(Vector3[] ring)
    {
        var c = Vector3.Zero;
        foreach (var p in ring)
        {
            c += p;
        }

        return c / ring.Length;
    }
}
