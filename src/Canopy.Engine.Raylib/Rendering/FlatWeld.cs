using System.Numerics;
using System.Runtime.CompilerServices;
using Canopy.Engine.Rendering;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// Shares the corners of a faceted mesh (every triangle's three corners carry one normal and one
/// colour) for upload. The models repeat each corner for every facet that touches it, about three
/// vertices a triangle, and a software rasteriser runs the vertex program once per uploaded vertex
/// it meets. Here corners that agree on position, texture coordinate and fade anchor become one
/// vertex, and each triangle gets a provoking vertex (its last, OpenGL's default) that carries the
/// facet's normal and colour to the flat program: about one vertex a triangle.
/// </summary>
/// <remarks>
/// A triangle takes as provoking vertex one of its corners that already carries the same facet
/// (the two halves of a flat quad share one), else a free corner (the one the fewest later
/// triangles could still take), else a copy of a corner. Vertices are numbered in the order the
/// triangles first use them, so a vertex's uses stay close together in the vertex cache. The
/// scratch arrays are kept between meshes: merged chunks are rebuilt while the game runs.
/// </remarks>
internal sealed class FlatWeld
{
    /// <summary>The largest difference of a normal component still counted as the same facet.</summary>
    public const float NormalTolerance = 1e-4f;

    private int[] table = [];
    private int[] ofSource = [];
    private int[] source = [];
    private int[] flat = [];
    private int[] remaining = [];
    private int[] order = [];
    private int[] corners = [];
    private int[] indices = [];
    private int[] outSource = [];
    private int[] outFlat = [];
    private int triangleCount;
    private int tableSize;

    /// <summary>Vertices of the last weld.</summary>
    public int VertexCount { get; private set; }

    /// <summary>For each welded vertex, the source vertex whose position, texture coordinate and anchor it takes.</summary>
    public ReadOnlySpan<int> Source => outSource.AsSpan(0, VertexCount);

    /// <summary>For each welded vertex, the source vertex whose normal and colour it takes (its facet's, when it is one's provoking vertex).</summary>
    public ReadOnlySpan<int> Flat => outFlat.AsSpan(0, VertexCount);

    /// <summary>Three welded vertices a triangle in upload order (the front-face order, turned so the provoking vertex is last).</summary>
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, triangleCount * 3);

    /// <summary>
    /// Welds the mesh; false (and nothing to read) when any triangle is smooth. Empty
    /// <paramref name="uvs"/>, <paramref name="colors"/> or <paramref name="anchors"/> mean the
    /// mesh has none (zero coordinates, white, no anchor).
    /// </summary>
    public bool Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color32> colors, ReadOnlySpan<Vector4> anchors, ReadOnlySpan<int> triangles)
    {
        VertexCount = 0;
        triangleCount = 0;
        var tris = triangles.Length / 3;
        var n = positions.Length;
        if (normals.Length != n || tris == 0)
        {
            return false;
        }

        for (var t = 0; t < tris; t++)
        {
            var a = triangles[3 * t];
            if (!SameFacet(normals, colors, a, triangles[(3 * t) + 1]) || !SameFacet(normals, colors, a, triangles[(3 * t) + 2]))
            {
                return false;
            }
        }

        Reserve(n, tris);
        triangleCount = tris;

        // Shared vertices, keyed by what the flat program still reads per corner.
        Array.Fill(table, -1, 0, tableSize);
        Array.Fill(ofSource, -1, 0, n);
        var count = 0;
        for (var t = 0; t < tris; t++)
        {
            var (a, b, c) = GlFrame.FrontFaceOrder(triangles[3 * t], triangles[(3 * t) + 1], triangles[(3 * t) + 2]);
            corners[3 * t] = Shared(a, positions, uvs, anchors, ref count);
            corners[(3 * t) + 1] = Shared(b, positions, uvs, anchors, ref count);
            corners[(3 * t) + 2] = Shared(c, positions, uvs, anchors, ref count);
        }

        Array.Fill(remaining, 0, 0, count);
        Array.Fill(flat, -1, 0, count);
        for (var i = 0; i < tris * 3; i++)
        {
            remaining[corners[i]]++;
        }

        for (var t = 0; t < tris; t++)
        {
            var w0 = corners[3 * t];
            var w1 = corners[(3 * t) + 1];
            var w2 = corners[(3 * t) + 2];
            remaining[w0]--;
            remaining[w1]--;
            remaining[w2]--;
            var facet = triangles[3 * t];
            var pick = Carrying(w2, facet, normals, colors) ? 2 : Carrying(w0, facet, normals, colors) ? 0 : Carrying(w1, facet, normals, colors) ? 1 : -1;
            if (pick < 0)
            {
                pick = t + 1 < tris && SameFacet(normals, colors, facet, triangles[3 * (t + 1)]) ? SharedWithNext(t, w0, w1, w2) : -1;
                pick = pick >= 0 ? pick : Freest(w0, w1, w2);
                if (pick < 0)
                {
                    // Every corner carries another facet: a copy of the last one carries this one.
                    source[count] = source[w2];
                    corners[(3 * t) + 2] = count++;
                    pick = 2;
                }

                flat[corners[(3 * t) + pick]] = facet;
            }

            // Turned, never mirrored, so the winding stays.
            if (pick != 2)
            {
                var (x, y, z) = pick == 0 ? (w1, w2, w0) : (w2, w0, w1);
                corners[3 * t] = x;
                corners[(3 * t) + 1] = y;
                corners[(3 * t) + 2] = z;
            }
        }

        // Number in order of first use; a vertex no triangle provokes keeps its own normal and colour.
        Array.Fill(order, -1, 0, count);
        var next = 0;
        for (var i = 0; i < tris * 3; i++)
        {
            var w = corners[i];
            if (order[w] < 0)
            {
                order[w] = next;
                outSource[next] = source[w];
                outFlat[next] = flat[w] < 0 ? source[w] : flat[w];
                next++;
            }

            indices[i] = order[w];
        }

        VertexCount = next;
        return true;
    }

    /// <summary>The shared vertex of a source corner, made on first sight.</summary>
    private int Shared(int v, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Vector4> anchors, ref int count)
    {
        if (ofSource[v] >= 0)
        {
            return ofSource[v];
        }

        var mask = tableSize - 1;
        var slot = Hash(positions, uvs, v) & mask;
        while (table[slot] >= 0)
        {
            if (SameCorner(positions, uvs, anchors, v, source[table[slot]]))
            {
                return ofSource[v] = table[slot];
            }

            slot = (slot + 1) & mask;
        }

        source[count] = v;
        table[slot] = count;
        return ofSource[v] = count++;
    }

    private bool Carrying(int w, int facet, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color32> colors) => flat[w] >= 0 && SameFacet(normals, colors, flat[w], facet);

    /// <summary>A free corner (0, 1, 2) the next triangle uses too, or −1: the models list a flat quad's halves together.</summary>
    private int SharedWithNext(int t, int w0, int w1, int w2)
    {
        var n0 = corners[3 * (t + 1)];
        var n1 = corners[(3 * (t + 1)) + 1];
        var n2 = corners[(3 * (t + 1)) + 2];
        if (flat[w2] < 0 && (w2 == n0 || w2 == n1 || w2 == n2))
        {
            return 2;
        }

        if (flat[w0] < 0 && (w0 == n0 || w0 == n1 || w0 == n2))
        {
            return 0;
        }

        return flat[w1] < 0 && (w1 == n0 || w1 == n1 || w1 == n2) ? 1 : -1;
    }

    /// <summary>The free corner fewest later triangles use (0, 1, 2), or −1 when none is free.</summary>
    private int Freest(int w0, int w1, int w2)
    {
        var pick = -1;
        var best = int.MaxValue;
        if (flat[w2] < 0)
        {
            pick = 2;
            best = remaining[w2];
        }

        if (flat[w0] < 0 && remaining[w0] < best)
        {
            pick = 0;
            best = remaining[w0];
        }

        if (flat[w1] < 0 && remaining[w1] < best)
        {
            pick = 1;
        }

        return pick;
    }

    // Plain float and bit compares: the precompiled build does not inline the vector helpers.
    private static bool SameFacet(ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color32> colors, int a, int b)
    {
        ref readonly var p = ref normals[a];
        ref readonly var q = ref normals[b];
        return MathF.Abs(p.X - q.X) <= NormalTolerance && MathF.Abs(p.Y - q.Y) <= NormalTolerance && MathF.Abs(p.Z - q.Z) <= NormalTolerance
            && (colors.IsEmpty || Unsafe.As<Color32, int>(ref Unsafe.AsRef(in colors[a])) == Unsafe.As<Color32, int>(ref Unsafe.AsRef(in colors[b])));
    }

    /// <summary>Bit-for-bit equal: the merge transforms a model's repeated corners identically, and nothing moves by a rounding.</summary>
    private static bool SameCorner(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Vector4> anchors, int a, int b) =>
        Same(positions[a].X, positions[b].X) && Same(positions[a].Y, positions[b].Y) && Same(positions[a].Z, positions[b].Z)
        && (uvs.IsEmpty || (Same(uvs[a].X, uvs[b].X) && Same(uvs[a].Y, uvs[b].Y)))
        && (anchors.IsEmpty || (Same(anchors[a].X, anchors[b].X) && Same(anchors[a].Y, anchors[b].Y) && Same(anchors[a].Z, anchors[b].Z) && Same(anchors[a].W, anchors[b].W)));

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static int Hash(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, int v)
    {
        var h = (uint)BitConverter.SingleToInt32Bits(positions[v].X);
        h = (h * 0x9E3779B1u) ^ (uint)BitConverter.SingleToInt32Bits(positions[v].Y);
        h = (h * 0x9E3779B1u) ^ (uint)BitConverter.SingleToInt32Bits(positions[v].Z);
        if (!uvs.IsEmpty)
        {
            h = (h * 0x9E3779B1u) ^ (uint)BitConverter.SingleToInt32Bits(uvs[v].X);
            h = (h * 0x9E3779B1u) ^ (uint)BitConverter.SingleToInt32Bits(uvs[v].Y);
        }

        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        return (int)h;
    }

    private void Reserve(int vertices, int tris)
    {
        // At most one shared vertex per source vertex plus one copy per triangle.
        var most = vertices + tris;
        if (source.Length < most)
        {
            source = new int[most];
            flat = new int[most];
            remaining = new int[most];
            order = new int[most];
            outSource = new int[most];
            outFlat = new int[most];
        }

        if (ofSource.Length < vertices)
        {
            ofSource = new int[vertices];
        }

        if (corners.Length < tris * 3)
        {
            corners = new int[tris * 3];
            indices = new int[tris * 3];
        }

        // A table of twice the vertices, a power of two, at the start of the kept one.
        tableSize = 16;
        while (tableSize < vertices * 2)
        {
            tableSize <<= 1;
        }

        if (table.Length < tableSize)
        {
            table = new int[tableSize];
        }
    }
}
