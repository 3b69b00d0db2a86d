using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Raylib_cs;
using EngineMesh = Canopy.Engine.Rendering.Mesh;
using Material = Canopy.Engine.Rendering.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// Small moving meshes moved into world space on the CPU each frame and drawn from one streamed
/// vertex buffer, one draw per surface. The animals and the squirrels are built of many small
/// parts, each a renderer of its own, and a software driver prepares its vertex pipeline on every
/// draw, whatever the draw holds: a draw costs about what writing a thousand vertices here does,
/// and most parts have fewer than a hundred.
/// </summary>
/// <remarks>
/// The vertices are read from the uploaded copy of each mesh (its welded corners and provoking
/// vertices included, so a welded part goes to the flat program as before), and written with
/// positions and normals in world space (normals by the cofactor matrix, outward under a mirror;
/// the lit programs normalise them). A mirroring transform turns a part's triangles the other
/// way on screen, so its triangles are written with their first two corners swapped: the winding
/// turns back and the provoking vertex stays last. All vertices of a frame share 16-bit indices,
/// so a part that would not fit is left to its own draw. The indices, texture coordinates and
/// colours depend only on which meshes come in which order, which changes seldom while the same
/// creatures are in view: when a frame's list matches the last one's, the indices streamed then
/// are kept, and only positions and normals are written over the last frame's vertices.
/// </remarks>
internal sealed unsafe class WorldBatch : IDisposable
{
    /// <summary>The most vertices one frame's batches hold (16-bit indices).</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private const int FloatType = 0x1406;
    private const int ByteType = 0x1401;

    private readonly bool positionsOnly;
    private readonly int stride;
    private readonly Dictionary<Key, int> batchOf = [];
    private Batch[] batches = new Batch[8];
    private Entry[] entries = new Entry[32];
    private int[] order = new int[32];
    /// <summary>What the indices streamed last were written from, entry by entry in batch order.</summary>
    private IndexSource[] streamed = new IndexSource[32];
    private int streamedCount = -1;
    private byte[] vertexData = [];
    private ushort[] indexData = [];
    private int batchCount;
    private int entryCount;
    private int vertexCount;
    private int indexCount;
    private uint vertexArray;
    private uint vertexBuffer;
    private uint indexBuffer;
    private int vertexCapacity;
    private int indexCapacity;

    /// <param name="positionsOnly">Only positions are streamed (the depth pass reads nothing else).</param>
    public WorldBatch(bool positionsOnly)
    {
        this.positionsOnly = positionsOnly;
        stride = positionsOnly ? sizeof(Vector3) : sizeof(LitVertex);
    }

    /// <summary>The batches of this frame, in the order their surfaces first came.</summary>
    public ReadOnlySpan<Batch> Batches => batches.AsSpan(0, batchCount);

    /// <summary>The vertex array holding this frame's batches (after <see cref="Upload"/>).</summary>
    public uint VertexArray => vertexArray;

    /// <summary>Forgets the last frame's batches.</summary>
    public void BeginFrame()
    {
        batchOf.Clear();
        batchCount = entryCount = vertexCount = indexCount = 0;
    }

    /// <summary>
    /// Takes <paramref name="count"/> copies of an uploaded mesh at their world transforms (System.Numerics
    /// layout) into the batch of their surface; false, and nothing taken, when they would not fit.
    /// The transforms are read at <see cref="Upload"/>, so the array must hold them until then.
    /// <paramref name="source"/> is the mesh <paramref name="mesh"/> was uploaded from.
    /// </summary>
    public bool TryAdd(in RlMesh mesh, EngineMesh source, Material? material, bool welded, bool receive, bool twoSided, Matrix4x4[] worlds, int count, bool mirrored)
    {
        if (mesh.Indices == null || mesh.Tangents != null || mesh.Normals == null || mesh.TexCoords == null || mesh.Colors == null)
        {
            return false;
        }

        var vertices = mesh.VertexCount * count;
        if (vertexCount + vertices > MaxVertices)
        {
            return false;
        }

        var key = new Key(material, welded, receive, twoSided);
        if (!batchOf.TryGetValue(key, out var b))
        {
            b = batchCount++;
            if (b == batches.Length)
            {
                Array.Resize(ref batches, batches.Length * 2);
            }

            batches[b] = new Batch { Material = material, Welded = welded, Receive = receive, TwoSided = twoSided };
            batchOf[key] = b;
        }

        if (entryCount == entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
        }

        var indices = mesh.TriangleCount * 3 * count;
        entries[entryCount++] = new Entry(mesh, new IndexSource(source, source.Version, count, mirrored, b), worlds);
        batches[b].Entries++;
        vertexCount += vertices;
        indexCount += indices;
        return true;
    }

    /// <summary>Writes this frame's vertices and indices and streams them to the GPU (a pass's draws of them follow).</summary>
    public void Upload()
    {
        if (entryCount == 0)
        {
            return;
        }

        // Entries in batch order (a counting sort, stable), so each batch's indices are one range
        // and its vertices lie together too (a driver may shade every vertex between a draw's
        // lowest and highest index).
        if (order.Length < entryCount)
        {
            order = new int[entries.Length];
        }

        if (streamed.Length < entries.Length)
        {
            Array.Resize(ref streamed, entries.Length);
        }

        var start = 0;
        for (var b = 0; b < batchCount; b++)
        {
            var n = batches[b].Entries;
            batches[b].Entries = start;
            start += n;
        }

        for (var e = 0; e < entryCount; e++)
        {
            order[batches[entries[e].Batch].Entries++] = e;
        }

        var vertexBytes = vertexCount * stride;

        // New buffers (the first frame, more room) start empty, so they take the indices afresh.
        var sameLayout = streamedCount == entryCount && vertexArray != 0 && vertexBytes <= vertexCapacity && indexCount <= indexCapacity;
        for (var k = 0; k < entryCount && sameLayout; k++)
        {
            sameLayout = entries[order[k]].Indices == streamed[k];
        }

        if (vertexData.Length < vertexBytes)
        {
            vertexData = new byte[Math.Max(vertexBytes, vertexData.Length * 2)];
        }

        if (indexData.Length < indexCount)
        {
            indexData = new ushort[Math.Max(indexCount, indexData.Length * 2)];
        }

        fixed (byte* vd = vertexData)
        fixed (ushort* id = indexData)
        {
            var vertex = 0;
            var index = 0;
            for (var k = 0; k < entryCount; k++)
            {
                ref readonly var entry = ref entries[order[k]];
                ref var batch = ref batches[entry.Batch];
                streamed[k] = entry.Indices;
                if (batch.IndexCount == 0)
                {
                    batch.FirstIndex = index;
                }

                var size = entry.Mesh.VertexCount;
                for (var i = 0; i < entry.Count; i++)
                {
                    if (positionsOnly)
                    {
                        WritePositions(entry.Mesh, entry.Worlds[i], (Vector3*)vd + vertex);
                    }
                    else
                    {
                        WriteLit(entry.Mesh, entry.Worlds[i], (LitVertex*)vd + vertex, surface: !sameLayout);
                    }

                    var written = sameLayout ? entry.Mesh.TriangleCount * 3 : WriteIndices(entry.Mesh, vertex, entry.Mirrored, id + index);
                    batch.IndexCount += written;
                    index += written;
                    vertex += size;
                }
            }

            streamedCount = -1;
            Stream(vd, vertexBytes, sameLayout ? null : id, indexCount);
            streamedCount = entryCount;
        }
    }

    public void Dispose()
    {
        if (vertexArray != 0)
        {
            Rlgl.UnloadVertexArray(vertexArray);
            Rlgl.UnloadVertexBuffer(vertexBuffer);
            Rlgl.UnloadVertexBuffer(indexBuffer);
            vertexArray = vertexBuffer = indexBuffer = 0;
        }
    }

    private static void WritePositions(in RlMesh mesh, in Matrix4x4 world, Vector3* dst)
    {
        var (r0, r1, r2, r3) = Rows(world);
        var positions = mesh.Vertices;
        var d = (float*)dst;
        var last = mesh.VertexCount - 1;

        // Four lanes stored, three kept: the fourth is the next vertex's, written after. The last
        // vertex goes lane by lane, since what follows it may already be written.
        for (var i = 0; i < 3 * last; i += 3)
        {
            Transform(positions + i, r0, r1, r2, r3).Store(d + i);
        }

        var p = Transform(positions + (3 * last), r0, r1, r2, r3);
        d[3 * last] = p.GetElement(0);
        d[(3 * last) + 1] = p.GetElement(1);
        d[(3 * last) + 2] = p.GetElement(2);
    }

    /// <param name="surface">Whether the texture coordinates and colours are written too (else those already there stand).</param>
    private static void WriteLit(in RlMesh mesh, in Matrix4x4 world, LitVertex* dst, bool surface)
    {
        var (r0, r1, r2, r3) = Rows(world);

        // The inverse transpose up to the determinant: its rows are the cross products of the
        // transform's, and the determinant's sign keeps a mirrored part's normals outward.
        var a = new Vector3(world.M11, world.M12, world.M13);
        var b = new Vector3(world.M21, world.M22, world.M23);
        var c = new Vector3(world.M31, world.M32, world.M33);
        var bc = Vector3.Cross(b, c);
        var sign = Vector3.Dot(a, bc) < 0 ? -1f : 1f;
        var n0 = (bc * sign).AsVector128();
        var n1 = (Vector3.Cross(c, a) * sign).AsVector128();
        var n2 = (Vector3.Cross(a, b) * sign).AsVector128();

        // Each store of four lanes spills into the next field, which is written after it.
        var positions = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = (ulong*)mesh.TexCoords;
        var colors = (uint*)mesh.Colors;
        var count = mesh.VertexCount;
        if (!surface)
        {
            // The normal's fourth lane falls on the texture coordinates: put back what it covers.
            for (var v = 0; v < count; v++)
            {
                var d = (float*)(dst + v);
                var u = d[6];
                Transform(positions + (3 * v), r0, r1, r2, r3).Store(d);
                var n = normals + (3 * v);
                ((n0 * n[0]) + (n1 * n[1]) + (n2 * n[2])).Store(d + 3);
                d[6] = u;
            }

            return;
        }

        for (var v = 0; v < count; v++)
        {
            var d = (float*)(dst + v);
            Transform(positions + (3 * v), r0, r1, r2, r3).Store(d);
            var n = normals + (3 * v);
            ((n0 * n[0]) + (n1 * n[1]) + (n2 * n[2])).Store(d + 3);
            *(ulong*)(d + 6) = uvs[v];
            *(uint*)(d + 8) = colors[v];
        }
    }

    /// <summary>The transform's rows as lanes (the fourth lane zero).</summary>
    private static (Vector128<float>, Vector128<float>, Vector128<float>, Vector128<float>) Rows(in Matrix4x4 m) => (
        Vector128.Create(m.M11, m.M12, m.M13, 0),
        Vector128.Create(m.M21, m.M22, m.M23, 0),
        Vector128.Create(m.M31, m.M32, m.M33, 0),
        Vector128.Create(m.M41, m.M42, m.M43, 0));

    private static Vector128<float> Transform(float* p, Vector128<float> r0, Vector128<float> r1, Vector128<float> r2, Vector128<float> r3) =>
        (r0 * p[0]) + (r1 * p[1]) + (r2 * p[2]) + r3;

    /// <summary>Writes a copy's triangles (its vertices from <paramref name="baseVertex"/>); returns how many indices.</summary>
    private static int WriteIndices(in RlMesh mesh, int baseVertex, bool mirrored, ushort* dst)
    {
        var src = mesh.Indices;
        var n = mesh.TriangleCount * 3;
        var (first, second) = mirrored ? (1, 0) : (0, 1);
        for (var i = 0; i < n; i += 3)
        {
            dst[i] = (ushort)(baseVertex + src[i + first]);
            dst[i + 1] = (ushort)(baseVertex + src[i + second]);
            dst[i + 2] = (ushort)(baseVertex + src[i + 2]);
        }

        return n;
    }

    /// <summary>Streams the vertices, and the indices unless <paramref name="indices"/> is null (those streamed last stand).</summary>
    private void Stream(byte* vertices, int vertexBytes, ushort* indices, int indexTotal)
    {
        if (vertexArray == 0 || vertexBytes > vertexCapacity || indexTotal > indexCapacity)
        {
            Grow(vertexBytes, indexTotal);
        }

        // The element buffer is vertex-array state: the array goes first.
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.UpdateVertexBuffer(vertexBuffer, vertices, vertexBytes, 0);
        if (indices != null)
        {
            Rlgl.UpdateVertexBufferElements(indexBuffer, indices, indexTotal * sizeof(ushort), 0);
        }

        Rlgl.DisableVertexArray();
    }

    private void Grow(int vertexBytes, int indexTotal)
    {
        Dispose();
        vertexCapacity = Math.Max(vertexBytes, vertexCapacity * 2);
        indexCapacity = Math.Max(indexTotal, indexCapacity * 2);
        vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        vertexBuffer = Rlgl.LoadVertexBuffer(null, vertexCapacity, true);

        // The slots raylib binds its shaders' vertex inputs to.
        Attribute(0, 3, FloatType, false, 0);
        if (!positionsOnly)
        {
            Attribute(1, 2, FloatType, false, (int)Marshal.OffsetOf<LitVertex>(nameof(LitVertex.TexCoord)));
            Attribute(2, 3, FloatType, false, (int)Marshal.OffsetOf<LitVertex>(nameof(LitVertex.Normal)));
            Attribute(3, 4, ByteType, true, (int)Marshal.OffsetOf<LitVertex>(nameof(LitVertex.Color)));
        }

        indexBuffer = Rlgl.LoadVertexBufferElement(null, indexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    private void Attribute(uint slot, int size, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(slot, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(slot);
    }

    /// <summary>One draw's worth: the surface and its range of indices.</summary>
    internal struct Batch
    {
        public Material? Material;
        public bool Welded;
        public bool Receive;
        public bool TwoSided;

        /// <summary>Its range of this frame's indices (after <see cref="Upload"/>).</summary>
        public int FirstIndex;
        public int IndexCount;

        /// <summary>Its entries while they are added, then where they start in batch order.</summary>
        internal int Entries;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct LitVertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public Vector2 TexCoord;
        public uint Color;
    }

    private readonly record struct Key(Material? Material, bool Welded, bool Receive, bool TwoSided);

    /// <summary>What an entry's indices are written from: the mesh as uploaded (its version), the copies, the winding and the batch.</summary>
    private readonly record struct IndexSource(EngineMesh Mesh, int Version, int Count, bool Mirrored, int Batch);

    private readonly record struct Entry(RlMesh Mesh, IndexSource Indices, Matrix4x4[] Worlds)
    {
        public int Count => Indices.Count;

        public bool Mirrored => Indices.Mirrored;

        public int Batch => Indices.Batch;
    }
}
