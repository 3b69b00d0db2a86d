using System.Numerics;
using Raylib_cs;
using EngineMesh = Canopy.Engine.Rendering.Mesh;
using EngineTexture = Canopy.Engine.Rendering.Texture;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of engine meshes and textures, uploaded on first use and again when their
/// <c>Version</c> changes, and all released together when the scene changes.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly List<EngineMesh> meshes = [];
    private readonly List<EngineTexture> textures = [];
    private readonly Dictionary<EngineMesh, Vector4[]> tangents = [];
    private readonly FlatWeld weld = new();
    private int[] plain = [];
    private Texture2D white;

    public int Uploads { get; private set; }

    public Texture2D White
    {
        get
        {
            if (white.Id == 0)
            {
                var img = Raylib_cs.Raylib.GenImageColor(1, 1, Color.White);
                white = Raylib_cs.Raylib.LoadTextureFromImage(img);
                Raylib_cs.Raylib.UnloadImage(img);
            }

            return white;
        }
    }

    /// <summary>Extra per-vertex values uploaded with the mesh in the tangent slot (the shaders read them as fade anchors).</summary>
    public void SetTangents(EngineMesh mesh, Vector4[] values) => tangents[mesh] = values;

    /// <summary>The uploaded mesh, or false for an empty one.</summary>
    public bool TryGet(EngineMesh mesh, out Mesh gpu) => TryGet(mesh, out gpu, out _);

    /// <summary>
    /// The uploaded mesh, or false for an empty one; <paramref name="welded"/> tells that its
    /// faceted corners were shared (<see cref="FlatWeld"/>), so it must be drawn with the flat program.
    /// </summary>
    public bool TryGet(EngineMesh mesh, out Mesh gpu, out bool welded)
    {
        if (mesh.BackendData is GpuMesh g && g.Owner == this && g.Version == mesh.Version)
        {
            gpu = g.Mesh;
            welded = g.Welded;
            return g.Valid;
        }

        if (mesh.BackendData is GpuMesh old && old.Owner == this)
        {
            old.Release();
        }
        else
        {
            meshes.Add(mesh);
        }

        var made = new GpuMesh(this, mesh.Version);
        if (mesh.Vertices.Length > 0 && mesh.Indices.Length >= 3)
        {
            made.Mesh = Upload(mesh, tangents.GetValueOrDefault(mesh), out made.Welded);
            made.Valid = made.Mesh.VaoId != 0;
            Uploads++;
        }

        mesh.BackendData = made;
        gpu = made.Mesh;
        welded = made.Welded;
        return made.Valid;
    }

    /// <summary>The uploaded texture, or the 1×1 white one for none.</summary>
    public Texture2D Get(EngineTexture? texture)
    {
        if (texture is null)
        {
            return White;
        }

        if (texture.BackendData is GpuTexture g && g.Owner == this && g.Version == texture.Version)
        {
            return g.Texture;
        }

        if (texture.BackendData is GpuTexture old && old.Owner == this)
        {
            Raylib_cs.Raylib.UnloadTexture(old.Texture);
        }
        else
        {
            textures.Add(texture);
        }

        var tex = Upload(texture);
        texture.BackendData = new GpuTexture(this, texture.Version, tex);
        Uploads++;
        return tex;
    }

    /// <summary>Frees one mesh at once (merged chunks that were rebuilt).</summary>
    public void Release(EngineMesh mesh)
    {
        if (mesh.BackendData is GpuMesh g && g.Owner == this)
        {
            g.Release();
            mesh.BackendData = null;
            meshes.Remove(mesh);
        }

        tangents.Remove(mesh);
    }

    /// <summary>Frees everything uploaded so far; engine objects upload again when next drawn.</summary>
    public void ReleaseAll()
    {
        foreach (var m in meshes)
        {
            if (m.BackendData is GpuMesh g && g.Owner == this)
            {
                g.Release();
                m.BackendData = null;
            }
        }

        foreach (var t in textures)
        {
            if (t.BackendData is GpuTexture g && g.Owner == this)
            {
                Raylib_cs.Raylib.UnloadTexture(g.Texture);
                t.BackendData = null;
            }
        }

        meshes.Clear();
        textures.Clear();
        tangents.Clear();
    }

    public void Dispose()
    {
        ReleaseAll();
        if (white.Id != 0)
        {
            Raylib_cs.Raylib.UnloadTexture(white);
            white = default;
        }
    }

    private Mesh Upload(EngineMesh src, Vector4[]? extra, out bool welded)
    {
        var verts = src.Vertices;
        var idx = src.Indices;
        var triCount = idx.Length / 3;
        var normals = src.Normals.Length == verts.Length ? src.Normals : SmoothNormals(src);
        var uvs = src.UVs.Length == verts.Length ? src.UVs : null;
        var colors = src.Colors is { } c && c.Length == verts.Length ? c : null;
        var withTangents = extra is not null && extra.Length == verts.Length;

        // Indices are 16-bit: larger meshes are drawn unindexed, unless welding brings them under.
        var indexed = verts.Length <= ushort.MaxValue;
        var plainCount = indexed ? verts.Length : triCount * 3;
        welded = weld.Build(verts, normals, uvs, colors, withTangents ? extra : default, idx)
            && weld.VertexCount < plainCount && weld.VertexCount <= ushort.MaxValue;
        indexed |= welded;
        var outCount = welded ? weld.VertexCount : plainCount;
        var m = new Mesh(outCount, triCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var tex = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<Color>();
        if (withTangents)
        {
            m.AllocTangents();
        }

        // Which source vertex each uploaded vertex takes its position from, and its normal and colour.
        if (plain.Length < outCount)
        {
            plain = new int[Math.Max(outCount, plain.Length * 2)];
        }

        ReadOnlySpan<int> source, facet;
        if (welded)
        {
            source = weld.Source;
            facet = weld.Flat;
            m.AllocIndices();
            var ind = m.IndicesAs<ushort>();
            var w = weld.Indices;
            for (var i = 0; i < w.Length; i++)
            {
                ind[i] = (ushort)w[i];
            }
        }
        else if (indexed)
        {
            for (var i = 0; i < outCount; i++)
            {
                plain[i] = i;
            }

            source = facet = plain.AsSpan(0, outCount);
            m.AllocIndices();
            var ind = m.IndicesAs<ushort>();
            for (var t = 0; t < triCount; t++)
            {
                var (a, b, cc) = GlFrame.FrontFaceOrder(idx[3 * t], idx[(3 * t) + 1], idx[(3 * t) + 2]);
                ind[3 * t] = (ushort)a;
                ind[(3 * t) + 1] = (ushort)b;
                ind[(3 * t) + 2] = (ushort)cc;
            }
        }
        else
        {
            for (var t = 0; t < triCount; t++)
            {
                var (a, b, cc) = GlFrame.FrontFaceOrder(idx[3 * t], idx[(3 * t) + 1], idx[(3 * t) + 2]);
                plain[3 * t] = a;
                plain[(3 * t) + 1] = b;
                plain[(3 * t) + 2] = cc;
            }

            source = facet = plain.AsSpan(0, outCount);
        }

        for (var dst = 0; dst < outCount; dst++)
        {
            var i = source[dst];
            var f = facet[dst];
            pos[dst] = verts[i];
            nor[dst] = normals[f];
            tex[dst] = uvs is null ? Vector2.Zero : uvs[i];
            col[dst] = colors is null ? Color.White : new Color(colors[f].R, colors[f].G, colors[f].B, colors[f].A);
        }

        if (withTangents)
        {
            var tan = m.TangentsAs<Vector4>();
            for (var dst = 0; dst < outCount; dst++)
            {
                tan[dst] = extra![source[dst]];
            }
        }

        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static Vector3[] SmoothNormals(EngineMesh src)
    {
        var copy = new EngineMesh(src.Name) { Vertices = src.Vertices, Indices = src.Indices };
        copy.RecalculateNormals();
        return copy.Normals;
    }

    private static Texture2D Upload(EngineTexture t)
    {
        var bytes = t.Width * t.Height * 4;
        var data = (byte*)Raylib_cs.Raylib.MemAlloc((uint)bytes);
        fixed (Canopy.Engine.Rendering.Color32* src = t.Pixels)
        {
            Buffer.MemoryCopy(src, data, bytes, bytes);
        }

        var img = new Image { Data = data, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
        Raylib_cs.Raylib.SetTextureFilter(tex, t.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    private sealed class GpuMesh(GpuResources owner, int version)
    {
        public GpuResources Owner { get; } = owner;

        public int Version { get; } = version;

        public Mesh Mesh;

        public bool Valid;

        public bool Welded;

        public void Release()
        {
            if (Valid)
            {
                Raylib_cs.Raylib.UnloadMesh(Mesh);
                Valid = false;
            }
        }
    }

    private sealed record GpuTexture(GpuResources Owner, int Version, Texture2D Texture);
}
