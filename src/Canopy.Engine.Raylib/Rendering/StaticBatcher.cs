using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;
using EngineMesh = Canopy.Engine.Rendering.Mesh;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// Merges renderers flagged static into a few large meshes, one per ground cell and surface kind,
/// each under 65k vertices: the material colour is baked into the vertex colours and the geometry
/// into world space, so a whole forest costs a handful of draw calls. The merge is redone when a
/// static renderer appears, vanishes or changes; one that keeps moving is drawn on its own instead.
/// </summary>
internal sealed class StaticBatcher
{
    private const float CellSize = 48f;
    private const int MaxChunkVertices = 60_000;
    private const int MovesBeforeDynamic = 3;

    private readonly Dictionary<MeshRenderer, Tracked> tracked = [];
    private readonly List<Chunk> chunks = [];
    private long signature = long.MinValue;

    /// <summary>The merged chunks (a list, so walking it allocates no enumerator).</summary>
    public List<Chunk> Chunks => chunks;

    public int Rebuilds { get; private set; }

    /// <summary>True when the renderer's geometry is inside a merged chunk this frame.</summary>
    public bool IsMerged(MeshRenderer r) => tracked.TryGetValue(r, out var t) && t.Merged;

    /// <summary>Whether a renderer may be merged at all.</summary>
    public static bool Eligible(MeshRenderer r) =>
        r.IsStatic && r.Mesh is { TriangleCount: > 0 } m && m.Vertices.Length <= MaxChunkVertices && r.Material is not { Transparent: true };

    public void Clear(GpuResources gpu)
    {
        foreach (var c in chunks)
        {
            gpu.Release(c.Mesh);
        }

        chunks.Clear();
        tracked.Clear();
        signature = long.MinValue;
    }

    /// <summary>Checks the static renderers and rebuilds the chunks when anything about them changed.</summary>
    public void Update(IReadOnlyList<Component> renderers, GpuResources gpu)
    {
        var sig = 17L;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || !Eligible(r))
            {
                continue;
            }

            if (!tracked.TryGetValue(r, out var t))
            {
                t = new Tracked { TransformVersion = r.Transform.Version };
                tracked[r] = t;
            }
            else if (t.TransformVersion != r.Transform.Version)
            {
                t.TransformVersion = r.Transform.Version;
                t.Moves++;
            }

            if (t.Moves >= MovesBeforeDynamic || !r.IsActiveAndEnabled)
            {
                continue;
            }

            sig = (sig * 1_000_003) ^ Describe(r, t);
        }

        if (sig == signature)
        {
            return;
        }

        signature = sig;
        Rebuild(renderers, gpu);
    }

    private static long Describe(MeshRenderer r, Tracked t)
    {
        var m = r.Material;
        var h = new HashCode();
        h.Add(r);
        h.Add(t.TransformVersion);
        h.Add(r.Mesh!.Version);
        h.Add(r.Mesh);
        h.Add(m);
        h.Add(m?.Color ?? Core.Color.White);
        h.Add(m?.MainTexture);
        h.Add(m?.MainTexture?.Version ?? 0);
        h.Add(m?.Unlit ?? false);
        h.Add(m?.DoubleSided ?? false);
        h.Add(r.ShadowCastingMode);
        return h.ToHashCode();
    }

    private void Rebuild(IReadOnlyList<Component> renderers, GpuResources gpu)
    {
        foreach (var c in chunks)
        {
            gpu.Release(c.Mesh);
        }

        chunks.Clear();
        Rebuilds++;
        var groups = new Dictionary<ChunkKey, List<MeshRenderer>>();
        foreach (var t in tracked.Values)
        {
            t.Merged = false;
        }

        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || !Eligible(r) || !r.IsActiveAndEnabled || tracked[r].Moves >= MovesBeforeDynamic)
            {
                continue;
            }

            var p = r.Transform.Position;
            var m = r.Material;
            var key = new ChunkKey(
                (int)MathF.Floor(p.X / CellSize),
                (int)MathF.Floor(p.Z / CellSize),
                m?.MainTexture,
                m?.Unlit ?? false,
                m?.DoubleSided ?? false,
                r.ShadowCastingMode == ShadowCastingMode.ShadowsOnly ? PassUse.ShadowOnly : r.ShadowCastingMode == ShadowCastingMode.Off ? PassUse.ColorOnly : PassUse.Both);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
            }

            list.Add(r);
            tracked[r].Merged = true;
        }

        foreach (var (key, list) in groups)
        {
            var builder = new ChunkBuilder();
            foreach (var r in list)
            {
                if (builder.VertexCount + r.Mesh!.Vertices.Length > MaxChunkVertices)
                {
                    chunks.Add(builder.Finish(key, chunks.Count));
                    builder = new ChunkBuilder();
                }

                builder.Add(r);
            }

            if (builder.VertexCount > 0)
            {
                chunks.Add(builder.Finish(key, chunks.Count));
            }
        }

        // Upload now rather than mid-frame on first sight.
        foreach (var c in chunks)
        {
            gpu.TryGet(c.Mesh, out _);
        }
    }

    internal enum PassUse
    {
        Both,
        ColorOnly,
        ShadowOnly,
    }

    internal readonly record struct ChunkKey(int CellX, int CellZ, Texture? Texture, bool Unlit, bool DoubleSided, PassUse Use);

    internal sealed class Chunk(EngineMesh mesh, ChunkKey key, Vector3 center, float radius, int members)
    {
        public EngineMesh Mesh { get; } = mesh;

        public Material Material { get; } = new("merged") { Unlit = key.Unlit, DoubleSided = key.DoubleSided, MainTexture = key.Texture };

        public bool DrawsColor => key.Use != PassUse.ShadowOnly;

        public bool CastsShadow => key.Use != PassUse.ColorOnly;

        public Vector3 Center { get; } = center;

        public float Radius { get; } = radius;

        public int Members { get; } = members;
    }

    private sealed class Tracked
    {
        public int TransformVersion;
        public int Moves;
        public bool Merged;
    }

    private sealed class ChunkBuilder
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<Color32> colors = [];
        private readonly List<int> indices = [];
        private int members;

        public int VertexCount => positions.Count;

        public void Add(MeshRenderer r)
        {
            var mesh = r.Mesh!;
            var world = r.Transform.LocalToWorld;
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var tint = (r.Material?.Color ?? Core.Color.White).Clamped();
            var hasNormals = mesh.Normals.Length == mesh.Vertices.Length;
            var hasUvs = mesh.UVs.Length == mesh.Vertices.Length;
            var vc = mesh.Colors is { } cc && cc.Length == mesh.Vertices.Length ? cc : null;
            var start = positions.Count;
            for (var i = 0; i < mesh.Vertices.Length; i++)
            {
                positions.Add(Vector3.Transform(mesh.Vertices[i], world));
                normals.Add(hasNormals ? SafeNormal(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)) : Vector3.UnitY);
                uvs.Add(hasUvs ? mesh.UVs[i] : Vector2.Zero);
                var v = vc is null ? Core.Color.White : vc[i].ToColor();
                colors.Add(Color32.From(new Core.Color(v.R * tint.R, v.G * tint.G, v.B * tint.B, v.A * tint.A)));
            }

            // A mirroring scale turns the triangles inside out; swap to keep fronts outward.
            var flip = world.GetDeterminant() < 0;
            var idx = mesh.Indices;
            for (var t = 0; t + 2 < idx.Length; t += 3)
            {
                indices.Add(start + idx[t]);
                indices.Add(start + (flip ? idx[t + 2] : idx[t + 1]));
                indices.Add(start + (flip ? idx[t + 1] : idx[t + 2]));
            }

            members++;
        }

        public Chunk Finish(ChunkKey key, int number)
        {
            var mesh = new EngineMesh($"static chunk {number}")
            {
                Vertices = [.. positions],
                Normals = [.. normals],
                UVs = [.. uvs],
                Colors = [.. colors],
                Indices = [.. indices],
            };
            mesh.MarkChanged();
            return new Chunk(mesh, key, mesh.BoundsCenter, mesh.BoundingRadius, members);
        }

        private static Vector3 SafeNormal(Vector3 n)
        {
            var l = n.Length();
            return l > 1e-12f ? n / l : Vector3.UnitY;
        }
    }
}
