using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;
using EngineMesh = Canopy.Engine.Rendering.Mesh;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// Merges renderers flagged static into a few large meshes, one per ground cell and surface kind,
/// each under 65k vertices: the material colour is baked into the vertex colours and the geometry
/// into world space, so a whole forest costs a handful of draw calls. The merge is redone when a
/// static renderer appears, vanishes or changes; one that keeps changing is drawn on its own instead.
/// </summary>
internal sealed class StaticBatcher
{
    private const float CellSize = 32f;
    private const int MaxChunkVertices = 60_000;
    private const int ChangesBeforeDynamic = 3;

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

            if (!r.IsActiveAndEnabled)
            {
                continue;
            }

            // A renderer that keeps changing (moving, recolouring) would force a merge every
            // frame; after a few changes it is drawn on its own instead.
            var d = Describe(r);
            if (!tracked.TryGetValue(r, out var t))
            {
                tracked[r] = t = new Tracked { Description = d };
            }
            else if (t.Description != d)
            {
                t.Description = d;
                t.Changes++;
            }

            if (t.Changes >= ChangesBeforeDynamic)
            {
                continue;
            }

            sig = (sig * 1_000_003) ^ d;
        }

        if (sig == signature)
        {
            return;
        }

        signature = sig;
        Rebuild(renderers, gpu);
    }

    private static int Describe(MeshRenderer r)
    {
        var m = r.Material;
        var h = new HashCode();
        h.Add(r);
        h.Add(r.Transform.Version);
        h.Add(r.Mesh!.Version);
        h.Add(r.Mesh);
        h.Add(m);
        h.Add(m?.Color ?? Core.Color.White);
        h.Add(m?.MainTexture);
        h.Add(m?.MainTexture?.Version ?? 0);
        h.Add(m?.Unlit ?? false);
        h.Add(m?.DoubleSided ?? false);
        h.Add(r.ShadowCastingMode);
        h.Add(r.ReceiveShadows);
        h.Add(r.Fade < 1f);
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
        foreach (var t in tracked.Values)
        {
            t.Merged = false;
        }

        var open = new Dictionary<ChunkKey, ChunkBuilder>();
        var byCell = new Dictionary<(int, int), List<int>>();
        for (var i = 0; i < renderers.Count; i++)
        {
            // A fading member is drawn on its own with its dither while it fades.
            if (renderers[i] is not MeshRenderer r || !Eligible(r) || !r.IsActiveAndEnabled || !tracked.TryGetValue(r, out var tr) || tr.Changes >= ChangesBeforeDynamic || r.Fade < 1f)
            {
                continue;
            }

            tracked[r].Merged = true;
            var world = WorldGeometry.Of(r);
            var scale = r.Transform.LossyScale;
            var size = r.Mesh!.BoundingRadius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            if (size <= CellSize * 0.75f)
            {
                var p = r.Transform.Position;
                Append(open, Key(r, Cell(p)), world, null);
                continue;
            }

            // Large meshes (terrain) are cut into cells by triangle so each piece can be culled.
            foreach (var list in byCell.Values)
            {
                list.Clear();
            }

            var idx = world.Indices;
            for (var t = 0; t + 2 < idx.Length; t += 3)
            {
                var centroid = (world.Positions[idx[t]] + world.Positions[idx[t + 1]] + world.Positions[idx[t + 2]]) / 3f;
                var cell = Cell(centroid);
                if (!byCell.TryGetValue(cell, out var list))
                {
                    byCell[cell] = list = [];
                }

                list.Add(t);
            }

            foreach (var (cell, list) in byCell)
            {
                if (list.Count > 0)
                {
                    Append(open, Key(r, cell), world, list);
                }
            }
        }

        foreach (var (key, builder) in open)
        {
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

    private static (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    private static ChunkKey Key(MeshRenderer r, (int X, int Z) cell)
    {
        var m = r.Material;
        var use = r.ShadowCastingMode == ShadowCastingMode.ShadowsOnly ? PassUse.ShadowOnly : r.ShadowCastingMode == ShadowCastingMode.Off ? PassUse.ColorOnly : PassUse.Both;
        var twoSided = (m?.DoubleSided ?? false) || r.ShadowCastingMode == ShadowCastingMode.TwoSided;
        return new ChunkKey(cell.X, cell.Z, m?.MainTexture, m?.Unlit ?? false, m?.DoubleSided ?? false, use, twoSided, r.ReceiveShadows);
    }

    /// <summary>Adds geometry (all triangles, or the listed ones) to the key's open chunk, starting a new chunk when full.</summary>
    private void Append(Dictionary<ChunkKey, ChunkBuilder> open, ChunkKey key, WorldGeometry g, List<int>? triangles)
    {
        if (!open.TryGetValue(key, out var builder))
        {
            open[key] = builder = new ChunkBuilder();
        }

        var needed = triangles is null ? g.Positions.Length : triangles.Count * 3;
        if (builder.VertexCount > 0 && builder.VertexCount + needed > MaxChunkVertices)
        {
            chunks.Add(builder.Finish(key, chunks.Count));
            open[key] = builder = new ChunkBuilder();
        }

        builder.Add(g, triangles);
    }

    internal enum PassUse
    {
        Both,
        ColorOnly,
        ShadowOnly,
    }

    internal readonly record struct ChunkKey(int CellX, int CellZ, Texture? Texture, bool Unlit, bool DoubleSided, PassUse Use, bool TwoSidedShadow, bool Receive);

    internal sealed class Chunk(EngineMesh mesh, ChunkKey key, Vector3 center, float radius, int members)
    {
        public EngineMesh Mesh { get; } = mesh;

        public Material Material { get; } = new("merged") { Unlit = key.Unlit, DoubleSided = key.DoubleSided, MainTexture = key.Texture };

        public bool DrawsColor => key.Use != PassUse.ShadowOnly;

        public bool CastsShadow => key.Use != PassUse.ColorOnly;

        public bool TwoSidedShadow => key.TwoSidedShadow;

        public bool ReceiveShadows => key.Receive;

        public Vector3 Center { get; } = center;

        public float Radius { get; } = radius;

        public int Members { get; } = members;
    }

    private sealed class Tracked
    {
        public int Description;
        public int Changes;
        public bool Merged;
    }

    /// <summary>A renderer's geometry in world space with the material colour baked into the vertex colours.</summary>
    private sealed class WorldGeometry
    {
        public Vector3[] Positions = [];
        public Vector3[] Normals = [];
        public Vector2[] Uvs = [];
        public Color32[] Colors = [];
        public int[] Indices = [];

        public static WorldGeometry Of(MeshRenderer r)
        {
            var mesh = r.Mesh!;
            var world = r.Transform.LocalToWorld;
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var tint = (r.Material?.Color ?? Core.Color.White).Clamped();
            var n = mesh.Vertices.Length;
            var hasNormals = mesh.Normals.Length == n;
            var hasUvs = mesh.UVs.Length == n;
            var vc = mesh.Colors is { } cc && cc.Length == n ? cc : null;
            var g = new WorldGeometry
            {
                Positions = new Vector3[n],
                Normals = new Vector3[n],
                Uvs = new Vector2[n],
                Colors = new Color32[n],
                Indices = new int[mesh.Indices.Length - (mesh.Indices.Length % 3)],
            };
            for (var i = 0; i < n; i++)
            {
                g.Positions[i] = Vector3.Transform(mesh.Vertices[i], world);
                g.Normals[i] = hasNormals ? SafeNormal(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)) : Vector3.UnitY;
                g.Uvs[i] = hasUvs ? mesh.UVs[i] : Vector2.Zero;
                var v = vc is null ? Core.Color.White : vc[i].ToColor();
                g.Colors[i] = Color32.From(new Core.Color(v.R * tint.R, v.G * tint.G, v.B * tint.B, v.A * tint.A));
            }

            // A mirroring scale turns the triangles inside out; swap to keep fronts outward.
            var flip = world.GetDeterminant() < 0;
            var idx = mesh.Indices;
            for (var t = 0; t + 2 < g.Indices.Length; t += 3)
            {
                g.Indices[t] = idx[t];
                g.Indices[t + 1] = flip ? idx[t + 2] : idx[t + 1];
                g.Indices[t + 2] = flip ? idx[t + 1] : idx[t + 2];
            }

            return g;
        }

        private static Vector3 SafeNormal(Vector3 n)
        {
            var l = n.Length();
            return l > 1e-12f ? n / l : Vector3.UnitY;
        }
    }

    private sealed class ChunkBuilder
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<Color32> colors = [];
        private readonly List<int> indices = [];
        private readonly Dictionary<int, int> remap = [];
        private int members;

        public int VertexCount => positions.Count;

        public void Add(WorldGeometry g, List<int>? triangles)
        {
            members++;
            if (triangles is null)
            {
                var start = positions.Count;
                for (var i = 0; i < g.Positions.Length; i++)
                {
                    Push(g, i);
                }

                foreach (var i in g.Indices)
                {
                    indices.Add(start + i);
                }

                return;
            }

            remap.Clear();
            foreach (var t in triangles)
            {
                for (var k = 0; k < 3; k++)
                {
                    var src = g.Indices[t + k];
                    if (!remap.TryGetValue(src, out var dst))
                    {
                        dst = positions.Count;
                        Push(g, src);
                        remap[src] = dst;
                    }

                    indices.Add(dst);
                }
            }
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

        private void Push(WorldGeometry g, int i)
        {
            positions.Add(g.Positions[i]);
            normals.Add(g.Normals[i]);
            uvs.Add(g.Uvs[i]);
            colors.Add(g.Colors[i]);
        }
    }
}
