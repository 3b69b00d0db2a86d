using System.Numerics;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// Simple procedural meshes for the climbing forest: a height grid, capsules, cylinders and spheres.
/// Every triangle is turned to face outwards, so one index list serves the renderer and the
/// collider ((b − a) × (c − a) points out of the solid).
/// </summary>
internal static class ForestMeshes
{
    /// <summary>A grid of <paramref name="n"/>×<paramref name="n"/> vertices, index i = z·n + x, facing +Y.</summary>
    public static (Vector3[] Vertices, int[] Indices) Grid(int n, float size, Func<float, float, float> height)
    {
        var vertices = new Vector3[n * n];
        var cell = size / (n - 1);
        var half = size / 2f;
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var px = (x * cell) - half;
                var pz = (z * cell) - half;
                vertices[(z * n) + x] = new Vector3(px, height(px, pz), pz);
            }
        }

        var indices = new int[(n - 1) * (n - 1) * 6];
        var k = 0;
        for (var z = 0; z < n - 1; z++)
        {
            for (var x = 0; x < n - 1; x++)
            {
                var i = (z * n) + x;
                indices[k++] = i;
                indices[k++] = i + n;
                indices[k++] = i + 1;
                indices[k++] = i + 1;
                indices[k++] = i + n;
                indices[k++] = i + n + 1;
            }
        }

        return (vertices, indices);
    }

    /// <summary>A capsule along Y centred on the origin: <paramref name="height"/> is the full height, cap to cap.</summary>
    public static Mesh Capsule(string name, float radius, float height, int segments = 16, int capRings = 4)
    {
        var half = MathF.Max(0f, (height / 2f) - radius);
        var rings = new List<(float Y, float R)>();
        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2f * (1f - (i / (float)capRings));
            rings.Add((half + (radius * MathF.Sin(a)), radius * MathF.Cos(a)));
        }

        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2f * (i / (float)capRings);
            rings.Add((-half - (radius * MathF.Sin(a)), radius * MathF.Cos(a)));
        }

        return Lathe(name, rings, segments, p => p - new Vector3(0, Math.Clamp(p.Y, -half, half), 0));
    }

    /// <summary>A cylinder along Y centred on the origin with flat caps.</summary>
    public static Mesh Cylinder(string name, float radius, float height, int segments = 20)
    {
        var h = height / 2f;
        List<(float Y, float R)> rings = [(h, 0f), (h, radius), (h, radius), (-h, radius), (-h, radius), (-h, 0f)];
        return Lathe(name, rings, segments, p => MathF.Abs(p.Y) >= h - 1e-4f && new Vector2(p.X, p.Z).Length() < radius - 1e-4f ? new Vector3(0, p.Y, 0) : new Vector3(p.X, 0, p.Z));
    }

    public static Mesh Sphere(string name, float radius, int segments = 12, int rings = 8)
    {
        var profile = new List<(float Y, float R)>();
        for (var i = 0; i <= rings; i++)
        {
            var a = MathF.PI * i / rings;
            profile.Add((radius * MathF.Cos(a), radius * MathF.Sin(a)));
        }

        return Lathe(name, profile, segments, static p => p);
    }

    /// <summary>A render mesh from vertices and outward-facing triangles, with smooth normals.</summary>
    public static Mesh FromTriangles(string name, Vector3[] vertices, int[] indices)
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices,
            UVs = new Vector2[vertices.Length],
            Indices = indices,
        };
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Turns a profile of (height, radius) rings about Y; <paramref name="outward"/> gives the outward direction at a point.</summary>
    private static Mesh Lathe(string name, List<(float Y, float R)> profile, int segments, Func<Vector3, Vector3> outward)
    {
        var columns = segments + 1;
        var vertices = new Vector3[profile.Count * columns];
        for (var r = 0; r < profile.Count; r++)
        {
            for (var s = 0; s < columns; s++)
            {
                var a = MathF.Tau * s / segments;
                var p = new Vector3(profile[r].R * MathF.Cos(a), profile[r].Y, profile[r].R * MathF.Sin(a));
                vertices[(r * columns) + s] = p;
            }
        }

        var indices = new List<int>();
        for (var r = 0; r < profile.Count - 1; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (r * columns) + s;
                var b = a + columns;
                AddOutward(indices, vertices, a, b, a + 1, outward);
                AddOutward(indices, vertices, a + 1, b, b + 1, outward);
            }
        }

        // Rings repeated in the profile (cylinder rims) give separate vertices, so their edges stay sharp.
        return FromTriangles(name, vertices, [.. indices]);
    }

    /// <summary>Adds a triangle, swapping two corners if it would face inwards; skips degenerate ones.</summary>
    private static void AddOutward(List<int> indices, Vector3[] v, int a, int b, int c, Func<Vector3, Vector3> outward)
    {
        var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (n.LengthSquared() < 1e-12f)
        {
            return;
        }

        var centre = (v[a] + v[b] + v[c]) / 3f;
        if (Vector3.Dot(n, outward(centre)) < 0f)
        {
            (b, c) = (c, b);
        }

        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
