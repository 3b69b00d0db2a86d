using System.Numerics;

namespace Canopy.Engine.Rendering;

/// <summary>
/// Triangle geometry built on the CPU and shared by any number of renderers. The backend uploads
/// it once and again only after <see cref="MarkChanged"/> raises <see cref="Version"/>.
/// Triangles wind counter-clockwise seen from outside (their front).
/// </summary>
public sealed class Mesh
{
    public Mesh(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public Vector3[] Vertices { get; set; } = [];

    public Vector3[] Normals { get; set; } = [];

    /// <summary>Texture coordinates; the procedural models use them to pick palette cells. (0, 0) is the texture's top-left pixel (row 0), (1, 1) its bottom-right.</summary>
    public Vector2[] UVs { get; set; } = [];

    /// <summary>Optional per-vertex colours, multiplied with the material colour and texture.</summary>
    public Color32[]? Colors { get; set; }

    /// <summary>Three indices per triangle.</summary>
    public int[] Indices { get; set; } = [];

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Raised on every change so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned upload state (GPU buffers); engine code never reads it.</summary>
    public object? BackendData { get; set; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Radius of the sphere around the bounds centre that holds every vertex.</summary>
    public float BoundingRadius { get; private set; }

    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
        AssetChanges.Raise();
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            BoundingRadius = 0;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        BoundsMin = min;
        BoundsMax = max;
        var c = (min + max) * 0.5f;
        var r = 0f;
        foreach (var v in Vertices)
        {
            r = MathF.Max(r, Vector3.DistanceSquared(v, c));
        }

        BoundingRadius = MathF.Sqrt(r);
    }

    /// <summary>Area-weighted smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (var i = 0; i + 2 < Indices.Length; i += 3)
        {
            var a = Indices[i];
            var b = Indices[i + 1];
            var c = Indices[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }

        for (var i = 0; i < n.Length; i++)
        {
            var len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }

        Normals = n;
    }
}
