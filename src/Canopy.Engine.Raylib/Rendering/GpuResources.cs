using System.Numerics;
using Raylib_cs;
using Color32 = Canopy.Engine.Rendering.Color32;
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
    private int[] corners = [];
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

    /// <summary>
    /// Appends a mesh to the shared buffers of merged chunks, laid out as <see cref="TryGet(EngineMesh, out Mesh, out bool)"/>
    /// would upload it (the same weld, the same triangle order) with 32-bit indices; returns the
    /// index of its first index there.
    /// </summary>
    public int AppendTo(ChunkArena arena, EngineMesh src, Vector4[]? extra, out bool welded)
    {
        var layout = Arrange(src, extra, wide: true);
        welded = layout.Welded;
        var first = arena.Append(layout.Count, layout.Indices.Length, out var v);
        Write(layout, v.Positions, v.Normals, v.Uvs, v.Colors, v.Anchors);
        var baseVertex = (uint)v.BaseVertex;
        for (var i = 0; i < layout.Indices.Length; i++)
        {
            v.Indices[i] = baseVertex + (uint)layout.Indices[i];
        }

        return first;
    }

    private Mesh Upload(EngineMesh src, Vector4[]? extra, out bool welded)
    {
        var layout = Arrange(src, extra, wide: false);
        welded = layout.Welded;
        var m = new Mesh(layout.Count, layout.Triangles);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        if (!layout.Tangents.IsEmpty)
        {
            m.AllocTangents();
        }

        if (!layout.Indices.IsEmpty)
        {
            m.AllocIndices();
            var ind = m.IndicesAs<ushort>();
            for (var i = 0; i < layout.Indices.Length; i++)
            {
                ind[i] = (ushort)layout.Indices[i];
            }
        }

        Write(layout, m.VerticesAs<Vector3>(), m.NormalsAs<Vector3>(), m.TexCoordsAs<Vector2>(), m.ColorsAs<Color>(), layout.Tangents.IsEmpty ? default : m.TangentsAs<Vector4>());
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// How a mesh goes to the GPU: welded when faceted (<see cref="FlatWeld"/>), else corner by
    /// corner, indexed unless its vertices exceed 16-bit indices (<paramref name="wide"/>: 32-bit
    /// indices, always indexed).
    /// </summary>
    private Layout Arrange(EngineMesh src, Vector4[]? extra, bool wide)
    {
        var verts = src.Vertices;
        var idx = src.Indices;
        var triCount = idx.Length / 3;
        var normals = src.Normals.Length == verts.Length ? src.Normals : SmoothNormals(src);
        var uvs = src.UVs.Length == verts.Length ? src.UVs : null;
        var colors = src.Colors is { } c && c.Length == verts.Length ? c : null;
        var withTangents = extra is not null && extra.Length == verts.Length;

        // 16-bit indices: larger meshes are drawn unindexed, unless welding brings them under.
        var indexed = wide || verts.Length <= ushort.MaxValue;
        var plainCount = indexed ? verts.Length : triCount * 3;
        var welded = weld.Build(verts, normals, uvs, colors, withTangents ? extra : default, idx)
            && weld.VertexCount < plainCount && (wide || weld.VertexCount <= ushort.MaxValue);
        indexed |= welded;
        var outCount = welded ? weld.VertexCount : plainCount;

        // Which source vertex each uploaded vertex takes its position from, and its normal and colour.
        if (plain.Length < outCount)
        {
            plain = new int[Math.Max(outCount, plain.Length * 2)];
        }

        ReadOnlySpan<int> source, facet, order = default;
        if (welded)
        {
            source = weld.Source;
            facet = weld.Flat;
            order = weld.Indices;
        }
        else if (indexed)
        {
            for (var i = 0; i < outCount; i++)
            {
                plain[i] = i;
            }

            source = facet = plain.AsSpan(0, outCount);
            if (corners.Length < triCount * 3)
            {
                corners = new int[Math.Max(triCount * 3, corners.Length * 2)];
            }

            for (var t = 0; t < triCount; t++)
            {
                (corners[3 * t], corners[(3 * t) + 1], corners[(3 * t) + 2]) = GlFrame.FrontFaceOrder(idx[3 * t], idx[(3 * t) + 1], idx[(3 * t) + 2]);
            }

            order = corners.AsSpan(0, triCount * 3);
        }
        else
        {
            for (var t = 0; t < triCount; t++)
            {
                (plain[3 * t], plain[(3 * t) + 1], plain[(3 * t) + 2]) = GlFrame.FrontFaceOrder(idx[3 * t], idx[(3 * t) + 1], idx[(3 * t) + 2]);
            }

            source = facet = plain.AsSpan(0, outCount);
        }

        return new Layout(outCount, triCount, welded, source, facet, order, verts, normals, uvs, colors, withTangents ? extra : default);
    }

    private static void Write(in Layout l, Span<Vector3> pos, Span<Vector3> nor, Span<Vector2> tex, Span<Color> col, Span<Vector4> tan)
    {
        var uvs = l.Uvs;
        var colors = l.Colors;
        for (var dst = 0; dst < l.Count; dst++)
        {
            var i = l.Source[dst];
            var f = l.Facet[dst];
            pos[dst] = l.Positions[i];
            nor[dst] = l.Normals[f];
            tex[dst] = uvs.IsEmpty ? Vector2.Zero : uvs[i];
            col[dst] = colors.IsEmpty ? Color.White : new Color(colors[f].R, colors[f].G, colors[f].B, colors[f].A);
        }

        if (!l.Tangents.IsEmpty && !tan.IsEmpty)
        {
            for (var dst = 0; dst < l.Count; dst++)
            {
                tan[dst] = l.Tangents[l.Source[dst]];
            }
        }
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

    /// <summary>
    /// A mesh laid out for upload: for each uploaded vertex the source vertex its position, texture
    /// coordinate and anchor come from and the one its normal and colour come from, and the
    /// triangles' indices in upload order (empty when drawn unindexed). Empty texture coordinates,
    /// colours or anchors mean the mesh has none.
    /// </summary>
    private readonly ref struct Layout(int count, int triangles, bool welded, ReadOnlySpan<int> source, ReadOnlySpan<int> facet, ReadOnlySpan<int> indices, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color32> colors, ReadOnlySpan<Vector4> tangents)
    {
        public readonly int Count = count;
        public readonly int Triangles = triangles;
        public readonly bool Welded = welded;
        public readonly ReadOnlySpan<int> Source = source;
        public readonly ReadOnlySpan<int> Facet = facet;
        public readonly ReadOnlySpan<int> Indices = indices;
        public readonly ReadOnlySpan<Vector3> Positions = positions;
        public readonly ReadOnlySpan<Vector3> Normals = normals;
        public readonly ReadOnlySpan<Vector2> Uvs = uvs;
        public readonly ReadOnlySpan<Color32> Colors = colors;
        public readonly ReadOnlySpan<Vector4> Tangents = tangents;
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
