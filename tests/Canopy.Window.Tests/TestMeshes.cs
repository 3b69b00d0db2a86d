/*
 * Builds small coloured meshes for window tests out of separate triangles. Box, Ground and Square
 * each start a fresh builder, pass corners to Quad, which cuts them into two Triangle calls, and
 * finish with Build. Triangle settles the winding from an inside point and appends to four lists
 * that must grow in step.
 */
using System.Numerics;
using Canopy.Engine.Rendering;
using Color = Canopy.Engine.Core.Color;

namespace Canopy.Window.Tests;

/// <summary>Flat-shaded meshes for small window fixtures; each triangle faces away from a given inside point.</summary>
internal sealed class TestMeshes
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color32> colors = [];
    private readonly List<int> indices = [];

    public static Mesh Box(Vector3 half, Color color)
    {
        var b = new TestMeshes();
        var c = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index pick the signs of X, Y and Z: corner 5 (binary 101) is
            // (+X, -Y, +Z).
            c[i] = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
        }

        // Corners go round each face's outline, but not all in the same direction; Triangle turns
        // those that would face the centre.
        int[][] faces = [[0, 1, 3, 2], [4, 5, 7, 6], [0, 1, 5, 4], [2, 3, 7, 6], [0, 2, 6, 4], [1, 3, 7, 5]];
        foreach (var f in faces)
        {
            b.Quad(c[f[0]], c[f[1]], c[f[2]], c[f[3]], color, Vector3.Zero);
        }

        return b.Build("box");
    }

    /// <summary>A flat square of side 2·<paramref name="extent"/> on y = 0, facing up.</summary>
    public static Mesh Ground(float extent, Color color)
    {
        var b = new TestMeshes();
        // With extent 1 the first triangle's cross product is (0, -4, 0); the inside point below
        // makes the dot product -4, so it is flipped to face up.
        b.Quad(new(-extent, 0, -extent), new(extent, 0, -extent), new(extent, 0, extent), new(-extent, 0, extent), color, new Vector3(0, -1, 0));
        return b.Build("ground");
    }

    /// <summary>A unit square in the XY plane whose front faces away from <paramref name="inside"/>.</summary>
    public static Mesh Square(Vector3 inside)
    {
        var b = new TestMeshes();
        b.Quad(new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0), Color.White, inside);
        return b.Build("square");
    }

    /// <summary>
    /// Corners must follow the outline, because the cut runs from a to c.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 inside)
    {
        Triangle(a, b, c, color, inside);
        Triangle(a, c, d, color, inside);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        // Negative means the normal points towards the inside point, so winding and normal are
        // reversed together. At zero, with the point in the triangle's plane, the given order
        // stands.
        if (Vector3.Dot(n, ((a + b + c) / 3f) - inside) < 0)
        {
            (b, c) = (c, b);
            n = -n;
        }

        n = Vector3.Normalize(n);
        // Corners are never shared between triangles, so each keeps its own face's normal and the
        // shading stays flat.
        foreach (var p in new[] { a, b, c })
        {
            vertices.Add(p);
            normals.Add(n);
            colors.Add(Color32.From(color));
            indices.Add(vertices.Count - 1);
        }
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name) { Vertices = [.. vertices], Normals = [.. normals], Colors = [.. colors], Indices = [.. indices] };
        m.MarkChanged();
        return m;
    }
}
