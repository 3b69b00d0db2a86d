using System.Numerics;

namespace Canopy.Game.Content;

/// <summary>Finding the triangles one closed part of a model hides inside another.</summary>
public sealed partial class MeshBuilder
{
    // Three rays in no axis's plane, so a ray rarely grazes a facet's edge; a point counts as
    // inside only when all three cross the part's surface an odd number of times.
    private static readonly Vector3[] Rays =
    [
        Vector3.Normalize(new Vector3(0.31f, 0.93f, 0.17f)),
        Vector3.Normalize(new Vector3(-0.7f, -0.2f, 0.68f)),
        Vector3.Normalize(new Vector3(0.1f, -0.4f, -0.91f)),
    ];

    /// <summary>How far inside (metres, along every ray) each sampled point must lie.</summary>
    private const float Margin = 0.01f;

    /// <summary>
    /// Per triangle, whether it lies wholly inside a closed part other than its own: its corners,
    /// its edges' thirds and its middle all at least <see cref="Margin"/> inside that part.
    /// </summary>
    private bool[] EnclosedTriangles()
    {
        var dropped = new bool[indices.Count / 3];
        var closed = new List<(int Start, int End, Vector3 Min, Vector3 Max)>();
        foreach (var (start, end) in parts)
        {
            if (end > start && IsClosed(start, end))
            {
                var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
                for (var i = start; i < end; i++)
                {
                    min = Vector3.Min(min, positions[indices[i]]);
                    max = Vector3.Max(max, positions[indices[i]]);
                }

                closed.Add((start, end, min, max));
            }
        }

        Span<Vector3> samples = stackalloc Vector3[10];
        foreach (var (start, end) in parts)
        {
            for (var t = start; t < end; t += 3)
            {
                var (a, b, c) = (positions[indices[t]], positions[indices[t + 1]], positions[indices[t + 2]]);
                samples[0] = a;
                samples[1] = b;
                samples[2] = c;
                samples[3] = Vector3.Lerp(a, b, 1f / 3f);
                samples[4] = Vector3.Lerp(a, b, 2f / 3f);
                samples[5] = Vector3.Lerp(b, c, 1f / 3f);
                samples[6] = Vector3.Lerp(b, c, 2f / 3f);
                samples[7] = Vector3.Lerp(c, a, 1f / 3f);
                samples[8] = Vector3.Lerp(c, a, 2f / 3f);
                samples[9] = (a + b + c) / 3f;
                foreach (var part in closed)
                {
                    if (part.Start == start || !Within(a, part.Min, part.Max) || !Within(b, part.Min, part.Max) || !Within(c, part.Min, part.Max))
                    {
                        continue;
                    }

                    var inside = true;
                    foreach (var p in samples)
                    {
                        if (!Inside(p, part.Start, part.End))
                        {
                            inside = false;
                            break;
                        }
                    }

                    if (inside)
                    {
                        dropped[t / 3] = true;
                        break;
                    }
                }
            }
        }

        return dropped;
    }

    private static bool Within(Vector3 p, Vector3 min, Vector3 max) =>
        p.X > min.X && p.Y > min.Y && p.Z > min.Z && p.X < max.X && p.Y < max.Y && p.Z < max.Z;

    /// <summary>Every edge of the part's triangles (corners matched by position) is shared by exactly two of them.</summary>
    private bool IsClosed(int start, int end)
    {
        var edges = new Dictionary<(PositionKey, PositionKey), int>();
        for (var t = start; t < end; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var p = PositionKey.Of(positions[indices[t + k]]);
                var q = PositionKey.Of(positions[indices[t + ((k + 1) % 3)]]);
                var e = Compare(p, q) < 0 ? (p, q) : (q, p);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }

        foreach (var n in edges.Values)
        {
            if (n != 2)
            {
                return false;
            }
        }

        return true;

        static int Compare(PositionKey a, PositionKey b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.Z.CompareTo(b.Z);
    }

    /// <summary>Whether <paramref name="p"/> is inside the closed part, at least <see cref="Margin"/> from its surface along each ray.</summary>
    private bool Inside(Vector3 p, int start, int end)
    {
        foreach (var ray in Rays)
        {
            var crossings = 0;
            for (var t = start; t < end; t += 3)
            {
                if (Hit(p, ray, positions[indices[t]], positions[indices[t + 1]], positions[indices[t + 2]], out var along))
                {
                    if (along < Margin)
                    {
                        return false;
                    }

                    crossings++;
                }
            }

            if (crossings % 2 == 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Where the ray from <paramref name="o"/> along <paramref name="d"/> meets the triangle, if ahead.</summary>
    private static bool Hit(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float along)
    {
        along = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1)
        {
            return false;
        }

        along = Vector3.Dot(e2, q) * inv;
        return along > 0;
    }
}
