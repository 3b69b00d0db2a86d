using System.Numerics;
using Raylib_cs;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// The merged chunks' geometry in one set of GL buffers: one vertex array (position, texture
/// coordinate, normal, colour, fade anchor, in the slots raylib's shaders read) and one buffer of
/// 32-bit indices that already count from the arena's first vertex. Each chunk is a range of
/// indices, so chunks drawn with the same state go out in one multi-draw; a software driver
/// prepares its vertex pipeline once per call and once per vertex array change, not per range.
/// Filled between <see cref="Begin"/> and <see cref="Upload"/> (a new merge fills it anew); the
/// indices stay on the CPU so a masked range can be written back.
/// </summary>
internal sealed unsafe class ChunkArena
{
    private const int FloatType = 0x1406;
    private const int ByteType = 0x1401;

    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Color[] colors = [];
    private Vector4[] anchors = [];
    private uint[] indices = [];
    private uint[] zeros = [];
    private uint vao;
    private uint[] buffers = [];
    private uint elements;
    private int vertexCount;
    private int indexCount;

    /// <summary>The vertex array to bind for drawing; zero before an upload.</summary>
    public uint VertexArray => vao;

    public int VertexCount => vertexCount;

    public int IndexCount => indexCount;

    /// <summary>Frees the GL buffers and starts an empty arena.</summary>
    public void Begin()
    {
        Release();
        vertexCount = indexCount = 0;
    }

    /// <summary>
    /// Room for a mesh of <paramref name="vertices"/> vertices and <paramref name="count"/>
    /// indices at the end; returns the index of its first index. Its anchors start at zero (none).
    /// </summary>
    public int Append(int vertices, int count, out Slice slice)
    {
        Grow(ref positions, vertexCount + vertices);
        Grow(ref normals, vertexCount + vertices);
        Grow(ref uvs, vertexCount + vertices);
        Grow(ref colors, vertexCount + vertices);
        Grow(ref anchors, vertexCount + vertices);
        Grow(ref indices, indexCount + count);
        anchors.AsSpan(vertexCount, vertices).Clear();
        slice = new Slice(vertexCount, positions.AsSpan(vertexCount, vertices), normals.AsSpan(vertexCount, vertices), uvs.AsSpan(vertexCount, vertices), colors.AsSpan(vertexCount, vertices), anchors.AsSpan(vertexCount, vertices), indices.AsSpan(indexCount, count));
        var first = indexCount;
        vertexCount += vertices;
        indexCount += count;
        return first;
    }

    /// <summary>Sends what was appended to the GPU; the vertices' CPU copies are dropped, the indices kept.</summary>
    public void Upload()
    {
        Release();
        if (indexCount == 0)
        {
            return;
        }

        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        buffers =
        [
            Attribute(0, positions, 3, FloatType, false),
            Attribute(1, uvs, 2, FloatType, false),
            Attribute(2, normals, 3, FloatType, false),
            Attribute(3, colors, 4, ByteType, true),
            Attribute(4, anchors, 4, FloatType, false),
        ];
        fixed (uint* p = indices)
        {
            elements = Rlgl.LoadVertexBufferElement(p, indexCount * sizeof(uint), true);
        }

        Rlgl.DisableVertexArray();
        positions = normals = [];
        uvs = [];
        colors = [];
        anchors = [];
    }

    /// <summary>Makes room for masking <paramref name="count"/> indices at once, so a mask allocates nothing.</summary>
    public void ReserveMask(int count)
    {
        if (zeros.Length < count)
        {
            zeros = new uint[count];
        }
    }

    /// <summary>Overwrites an index range with degenerate triangles (<paramref name="masked"/>) or with its own indices again.</summary>
    public void Mask(int first, int count, bool masked)
    {
        if (elements == 0)
        {
            return;
        }

        if (masked)
        {
            ReserveMask(count);
        }

        fixed (uint* z = zeros)
        fixed (uint* own = indices)
        {
            Rlgl.UpdateVertexBufferElements(elements, masked ? z : own + first, count * sizeof(uint), first * sizeof(uint));
        }
    }

    /// <summary>Frees the GL buffers (the arena then draws nothing until uploaded again).</summary>
    public void Release()
    {
        if (vao == 0)
        {
            return;
        }

        Rlgl.UnloadVertexArray(vao);
        foreach (var b in buffers)
        {
            Rlgl.UnloadVertexBuffer(b);
        }

        Rlgl.UnloadVertexBuffer(elements);
        vao = elements = 0;
        buffers = [];
    }

    private uint Attribute<T>(uint slot, T[] data, int size, int type, bool normalized)
        where T : unmanaged
    {
        uint id;
        fixed (T* p = data)
        {
            id = Rlgl.LoadVertexBuffer(p, vertexCount * sizeof(T), false);
        }

        Rlgl.SetVertexAttribute(slot, size, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
        return id;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }

    /// <summary>Where one appended mesh goes: its vertices' spans, its indices' span, and the arena index of its first vertex.</summary>
    internal readonly ref struct Slice(int baseVertex, Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> uvs, Span<Color> colors, Span<Vector4> anchors, Span<uint> indices)
    {
        public readonly int BaseVertex = baseVertex;
        public readonly Span<Vector3> Positions = positions;
        public readonly Span<Vector3> Normals = normals;
        public readonly Span<Vector2> Uvs = uvs;
        public readonly Span<Color> Colors = colors;
        public readonly Span<Vector4> Anchors = anchors;
        public readonly Span<uint> Indices = indices;
    }
}
