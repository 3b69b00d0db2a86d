using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;
using EngineMesh = Canopy.Engine.Rendering.Mesh;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// Merges renderers flagged static into a few large meshes, one per ground cell, surface kind and
/// distance band, each under 65k vertices: the material colour is baked into the vertex colours
/// and the geometry into world space, so a whole forest costs a handful of draw calls. A member
/// with a far model goes into a near chunk with its detailed mesh and a far chunk with the coarse
/// one (cells of 10 m), and shows the one for its own distance (<see cref="LodCell"/>); a member
/// that fades with distance goes into a fade chunk whose vertices carry the member's origin, and is
/// left out once past its distance. The merge is redone when a static
/// renderer appears or its geometry changes (one that keeps changing is drawn on its own). When
/// only its look changes (shadow mode, material, colour, transparency, a fade) or it is switched off, its
/// triangles are masked out of its chunks and it is drawn apart until it looks as it was merged.
/// Where the driver offers multi-draws the chunks are index ranges of one shared arena
/// (<see cref="ChunkArena"/>), drawn a colour state at a time.
/// </summary>
internal sealed unsafe class StaticBatcher
{
    private const float CellSize = 32f;
    private const float DetailCellSize = 10f;
    private const float FadeCellSize = 16f;
    private const int MaxChunkVertices = 60_000;
    private const int ChangesBeforeDynamic = 3;

    /// <summary>Members with a bounding radius below this (metres) are small casters.</summary>
    public const float SmallCaster = 0.6f;

    private readonly List<Tracked> members = [];
    private readonly List<Chunk> chunks = [];
    private readonly List<LodCell> lodCells = [];
    private readonly List<Component> unmerged = [];
    private readonly List<ChunkGroup> groups = [];
    private readonly ChunkArena arena = new();
    private readonly bool arenaAvailable;
    private ChunkView[] views = [];
    private ushort[] zeros = new ushort[1024];
    private bool arenaAllowed;
    private long signature = long.MinValue;
    private bool unmergedValid;
    private (int Scene, int Assets) seen;

    // The tracking state hangs on each renderer; a new era (after a clear) disowns all of it.
    private object era = new();

    /// <param name="arena">Whether the chunks may share one arena drawn by multi-draws (<see cref="GlMultiDraw"/>); else each is a mesh of its own.</param>
    public StaticBatcher(bool arena)
    {
        arenaAvailable = arena;
        arenaAllowed = arena;
    }

    /// <summary>
    /// Whether the merges put the chunks into the shared arena (never where it is not available);
    /// a change merges again on the next update.
    /// </summary>
    public bool ArenaWanted
    {
        get => arenaAllowed;
        set
        {
            if ((value && arenaAvailable) != arenaAllowed)
            {
                arenaAllowed = value && arenaAvailable;
                signature = long.MinValue;
                unmergedValid = false;
            }
        }
    }

    /// <summary>The shared buffers the current chunks are drawn from, or null when each chunk is a mesh of its own.</summary>
    public ChunkArena? Arena => arena.VertexArray != 0 ? arena : null;

    /// <summary>The distinct colour states of the current chunks (<see cref="ChunkView.Group"/> indexes it).</summary>
    public List<ChunkGroup> Groups => groups;

    /// <summary>The merged chunks (a list, so walking it allocates no enumerator).</summary>
    public List<Chunk> Chunks => chunks;

    public int Rebuilds { get; private set; }

    /// <summary>The cells whose chunks switch levels of detail or fade out (a list, so walking it allocates no enumerator).</summary>
    public List<LodCell> LodCells => lodCells;

    /// <summary>
    /// Whether each member with levels of detail (or a fade) shows the level for its own distance;
    /// off, a cell's members all show the one for its nearest point (kept for comparisons).
    /// </summary>
    public bool MemberLevels { get; set; } = true;

    /// <summary>Members masked out of their chunks right now (drawn apart, or off).</summary>
    public int Masked { get; private set; }

    /// <summary>How many times members have been masked or unmasked since the batcher was made (what a cache of the chunks' drawing depends on, with <see cref="Rebuilds"/>).</summary>
    public int MaskChanges { get; private set; }

    /// <summary>What the colour pass tests of each chunk, side by side in one array (index as in <see cref="Chunks"/>).</summary>
    public ReadOnlySpan<ChunkView> Views => views.AsSpan(0, chunks.Count);

    /// <summary>
    /// The active renderers (in scene order) not drawn from a merged chunk, as found by the last
    /// <see cref="Update"/> walk (a renderer switched on or off starts a new walk); null when
    /// there is no such walk yet (a first frame or a new merge).
    /// </summary>
    public IReadOnlyList<Component>? Unmerged => unmergedValid ? unmerged : null;

    /// <summary>True when the renderer is drawn from a merged chunk this frame.</summary>
    public bool IsMerged(MeshRenderer r) => Of(r) is { Merged: true, Split: false };

    /// <summary>Whether a renderer may be merged at all.</summary>
    public static bool Eligible(MeshRenderer r) =>
        r.IsStatic && r.Mesh is { TriangleCount: > 0 } m && m.Vertices.Length <= MaxChunkVertices && (r.FarMesh is null || r.FarMesh.Vertices.Length <= MaxChunkVertices) && (r.DistantMesh is null || r.DistantMesh.Vertices.Length <= MaxChunkVertices);

    public void Clear(GpuResources gpu)
    {
        foreach (var c in chunks)
        {
            gpu.Release(c.Mesh);
        }

        chunks.Clear();
        groups.Clear();
        arena.Begin();
        lodCells.Clear();
        members.Clear();
        unmerged.Clear();
        unmergedValid = false;
        era = new();
        Masked = 0;
        signature = long.MinValue;
    }

    /// <summary>
    /// Checks the static renderers: rebuilds the chunks when geometry changed, else masks and
    /// unmasks members whose look changed. Most frames nothing they depend on changed: then the
    /// scene's and the assets' change counts read as at the last check and the walk is skipped;
    /// in a walk, a renderer whose own versions all read as before is passed over at a glance.
    /// </summary>
    public void Update(Scene scene, IReadOnlyList<Component> renderers, GpuResources gpu)
    {
        var now = (scene.WatchVersion, AssetChanges.Version);
        if (unmergedValid && now == seen)
        {
            return;
        }

        seen = now;
        var sig = 17L;
        var masksChanged = false;
        unmerged.Clear();
        unmergedValid = false;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r)
            {
                continue;
            }

            var t = Of(r);
            var same = t is not null && t.Unchanged(r);

            // Unchanged since a check that found it eligible: eligible still.
            if (!r.IsStatic || (!same && !Eligible(r)))
            {
                if (r.IsActiveAndEnabled)
                {
                    unmerged.Add(r);
                }

                continue;
            }

            var active = r.IsActiveAndEnabled;
            if (!active && t is not { Merged: true })
            {
                continue;
            }

            // A renderer whose geometry keeps changing (moving) would force a merge every frame;
            // after a few changes it is drawn on its own instead.
            if (t is null)
            {
                r.BackendData = t = new Tracked(r, era);

                // A member's pose is baked in: its moves must end a quiet frame.
                r.Transform.Watched = true;
                t.Watch(r);
                t.Geometry = Geometry(r);
            }
            else if (!same && t.Moved(r))
            {
                // The hash is worked out only when a watched value changed.
                t.Watch(r);
                var changed = Geometry(r);
                if (changed != t.Geometry)
                {
                    t.Geometry = changed;
                    t.Changes++;
                }
            }

            var g = t.Geometry;

            if (t.Changes >= ChangesBeforeDynamic || (!t.Merged && r.Material is { Transparent: true }))
            {
                if (!same)
                {
                    t.Stamp(r);
                }

                if (active)
                {
                    unmerged.Add(r);
                }

                continue;
            }

            sig = (sig * 1_000_003) ^ g;
            if (t.Merged)
            {
                if (!same && t.Restyled(r))
                {
                    t.WatchLook(r);
                    t.Look = Appearance(r, r.Fade < 1f);
                }

                var split = !active || t.Look != t.Appearance;
                if (split != t.Split)
                {
                    t.Split = split;
                    t.MaskDirty = true;
                    masksChanged = true;
                }
            }

            if (!same)
            {
                t.Stamp(r);
            }

            if (active && (!t.Merged || t.Split))
            {
                unmerged.Add(r);
            }
        }

        if (sig != signature)
        {
            signature = sig;
            Rebuild(renderers, gpu);
            return;
        }

        unmergedValid = true;
        if (masksChanged)
        {
            ApplyMasks(gpu);
        }
    }

    /// <summary>This batcher's state on the renderer, or null (none yet, an earlier era's, or copied along with a cloned renderer).</summary>
    private Tracked? Of(MeshRenderer r) => r.BackendData is Tracked t && t.Era == era && t.Renderer == r ? t : null;

    /// <summary>What decides the merged geometry: pose, meshes and distance settings.</summary>
    private static int Geometry(MeshRenderer r)
    {
        var h = new HashCode();
        h.Add(r);
        h.Add(r.Transform.Version);
        h.Add(r.Mesh);
        h.Add(r.Mesh!.Version);
        h.Add(r.FarMesh);
        h.Add(r.FarMesh?.Version ?? 0);
        h.Add(r.FarDistance);
        h.Add(r.DistantMesh);
        h.Add(r.DistantMesh?.Version ?? 0);
        h.Add(r.DistantDistance);
        h.Add(r.FadeDistance);
        return h.ToHashCode();
    }

    /// <summary>
    /// What is baked into a chunk but may change without moving anything: material, colour,
    /// shadows, and whether it is fading (<paramref name="fading"/>; a member is always baked
    /// unfaded, so one fading at the merge is drawn apart with its dither until it is whole again).
    /// </summary>
    private static int Appearance(MeshRenderer r, bool fading)
    {
        var m = r.Material;
        var h = new HashCode();
        h.Add(m);
        h.Add(m?.Color ?? Core.Color.White);
        h.Add(m?.MainTexture);
        h.Add(m?.MainTexture?.Version ?? 0);
        h.Add(m?.Unlit ?? false);
        h.Add(m?.DoubleSided ?? false);
        h.Add(m?.Transparent ?? false);
        h.Add(r.ShadowCastingMode);
        h.Add(r.ReceiveShadows);
        h.Add(fading);
        return h.ToHashCode();
    }

    /// <summary>Writes degenerate triangles over the masked members' ranges and the original indices back over the unmasked ones.</summary>
    private void ApplyMasks(GpuResources gpu)
    {
        MaskChanges++;
        for (var i = 0; i < chunks.Count; i++)
        {
            chunks[i].MaskedMembers = 0;
        }

        var masked = 0;
        for (var i = 0; i < members.Count; i++)
        {
            var t = members[i];
            masked += t.Split ? 1 : 0;
            if (t.Split)
            {
                foreach (var range in t.Ranges)
                {
                    range.Chunk.MaskedMembers++;
                }
            }

            if (!t.MaskDirty)
            {
                continue;
            }

            t.MaskDirty = false;
            foreach (var range in t.Ranges)
            {
                if (Arena is { } shared)
                {
                    shared.Mask(range.Chunk.First + range.Start, range.Count, t.Split);
                    continue;
                }

                if (!gpu.TryGet(range.Chunk.Mesh, out var m) || m.Indices == null)
                {
                    continue;
                }

                var buffer = m.VboId[Raylib_cs.Mesh.VboIdIndexIndices];
                if (t.Split)
                {
                    if (zeros.Length < range.Count)
                    {
                        zeros = new ushort[range.Count * 2];
                    }

                    fixed (ushort* z = zeros)
                    {
                        Raylib_cs.Rlgl.UpdateVertexBufferElements(buffer, z, range.Count * sizeof(ushort), range.Start * sizeof(ushort));
                    }
                }
                else
                {
                    Raylib_cs.Rlgl.UpdateVertexBufferElements(buffer, m.Indices + range.Start, range.Count * sizeof(ushort), range.Start * sizeof(ushort));
                }
            }
        }

        Masked = masked;
        for (var i = 0; i < chunks.Count; i++)
        {
            views[i].AllMasked = chunks[i].AllMasked;
        }
    }

    private void Rebuild(IReadOnlyList<Component> renderers, GpuResources gpu)
    {
        foreach (var c in chunks)
        {
            gpu.Release(c.Mesh);
        }

        chunks.Clear();
        groups.Clear();
        arena.Begin();
        Masked = 0;
        Rebuilds++;
        unmergedValid = false;
        foreach (var t in members)
        {
            t.Merged = false;
            t.Split = false;
            t.MaskDirty = false;
            t.Ranges.Clear();
        }

        members.Clear();
        var open = new Dictionary<ChunkKey, ChunkBuilder>();
        var byCell = new Dictionary<(int, int), List<int>>();
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || !Eligible(r) || !r.IsActiveAndEnabled || r.Material is { Transparent: true } || Of(r) is not { } tr || tr.Changes >= ChangesBeforeDynamic)
            {
                continue;
            }

            tr.Merged = true;
            tr.Appearance = Appearance(r, false);
            tr.WatchLook(r);
            tr.Look = Appearance(r, r.Fade < 1f);
            tr.Split = r.Fade < 1f;
            tr.MaskDirty = tr.Split;
            members.Add(tr);
            tr.Ground = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            if (r.FarMesh is not null || r.DistantMesh is not null)
            {
                // Each level of detail in its own chunks, shown between its two switch distances.
                var (first, second) = Switches(r);
                AddMember(open, byCell, tr, r, r.Mesh!, Band.Level, first, 0, second);
                if (r.FarMesh is { } far)
                {
                    AddMember(open, byCell, tr, r, far, Band.Level, first, 1, second);
                }

                if (r.DistantMesh is { } distant)
                {
                    AddMember(open, byCell, tr, r, distant, Band.Level, first, r.FarMesh is null ? 1 : 2, second);
                }
            }
            else if (r.FadeDistance > 0)
            {
                AddMember(open, byCell, tr, r, r.Mesh!, Band.Fade, r.FadeDistance, 0, 0);
            }
            else
            {
                AddMember(open, byCell, tr, r, r.Mesh!, Band.All, 0, 0, 0);
            }
        }

        foreach (var (key, builder) in open)
        {
            if (builder.VertexCount > 0)
            {
                Finish(builder, key);
            }
        }

        // Chunks of the same cell and switch distances share one choice of level; each member
        // is judged by the distance to the ground it covers (all its levels' together). Fading
        // members are judged the same way by their origins, with a level 1 that draws nothing: a
        // cell across the fade distance draws only those still short of it (no hysteresis, since
        // one just inside is not yet shrunk to nothing).
        lodCells.Clear();
        var cells = new Dictionary<(Band, int, int, float, float), LodCell>();
        var numbers = new Dictionary<(LodCell, Tracked), int>();
        foreach (var c in chunks)
        {
            if (c.Band == Band.All)
            {
                continue;
            }

            var k = (c.Band, c.Key.CellX, c.Key.CellZ, c.Key.Distance, c.Key.Distance2);
            if (!cells.TryGetValue(k, out var cell))
            {
                cells[k] = cell = c.Band == Band.Fade
                    ? new LodCell(c.Key.Distance, float.PositiveInfinity, 0f) { Index = lodCells.Count }
                    : new LodCell(c.Key.Distance, c.Key.Distance2) { Index = lodCells.Count };
                lodCells.Add(cell);
            }

            c.Lod = cell;
            for (var i = 0; i < c.Spans.Length; i++)
            {
                var member = c.Spans[i].Renderer.BackendData as Tracked;
                if (!numbers.TryGetValue((cell, member!), out var number))
                {
                    var ground = member!.Ground;
                    numbers[(cell, member)] = number = cell.Add(new Vector2(ground.X, ground.Y), new Vector2(ground.Z, ground.W));
                }

                c.Spans[i] = c.Spans[i] with { Member = number };
            }
        }

        // Upload now rather than mid-frame on first sight.
        if (arenaAllowed)
        {
            foreach (var c in chunks)
            {
                c.First = gpu.AppendTo(arena, c.Mesh, c.Anchors, out var welded);
                c.Welded = welded;
            }

            arena.Upload();
            var widest = 0;
            foreach (var t in members)
            {
                foreach (var range in t.Ranges)
                {
                    widest = Math.Max(widest, range.Count);
                }
            }

            arena.ReserveMask(widest);
        }
        else
        {
            foreach (var c in chunks)
            {
                if (c.Anchors is { } anchors)
                {
                    gpu.SetTangents(c.Mesh, anchors);
                }

                gpu.TryGet(c.Mesh, out _, out var welded);
                c.Welded = welded;
            }
        }

        // Chunks drawn with the same program and surface share a group.
        var states = new Dictionary<(bool, Texture?, bool, bool, bool), int>();
        foreach (var c in chunks)
        {
            var k = (c.Welded, c.Key.Texture, c.Key.Unlit, c.Key.DoubleSided, c.Key.Receive);
            if (!states.TryGetValue(k, out var g))
            {
                states[k] = g = groups.Count;
                groups.Add(new ChunkGroup(c.Welded, c.Material, c.ReceiveShadows));
            }

            c.Group = g;
            groups[g].Chunks++;
            groups[g].Ranges += c.Band != Band.All ? Math.Max(1, c.Spans.Length) : 1;
        }

        if (views.Length < chunks.Count)
        {
            views = new ChunkView[chunks.Count];
        }

        for (var i = 0; i < chunks.Count; i++)
        {
            views[i] = new ChunkView(chunks[i]);
        }

        // Members fading as they are merged start masked.
        ApplyMasks(gpu);
    }

    /// <summary>The distances where a renderer with coarser models switches from its first to its second and from its second to its third (infinite when it has no third).</summary>
    internal static (float First, float Second) Switches(MeshRenderer r) =>
        r.FarMesh is not null
            ? (r.FarDistance, r.DistantMesh is not null ? MathF.Max(r.FarDistance, r.DistantDistance) : float.PositiveInfinity)
            : (r.DistantDistance, float.PositiveInfinity);

    private void AddMember(Dictionary<ChunkKey, ChunkBuilder> open, Dictionary<(int, int), List<int>> byCell, Tracked tr, MeshRenderer r, EngineMesh mesh, Band band, float distance, int level, float distance2)
    {
        var world = WorldGeometry.Of(r, mesh);
        if (band == Band.Level)
        {
            tr.Cover(world.Positions);
        }
        else if (band == Band.Fade)
        {
            // The shrink is measured to the origin, and from no nearer than its ground distance.
            tr.Cover([r.Transform.Position]);
        }

        var anchor = band == Band.Fade ? new Vector4(r.Transform.Position, -distance) : (Vector4?)null;
        var scale = r.Transform.LossyScale;
        var size = mesh.BoundingRadius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var cellSize = CellSizeOf(band);
        var small = size < SmallCaster;
        if (size <= cellSize * 0.75f)
        {
            Append(open, Key(r, Cell(r.Transform.Position, cellSize), band, distance, small, level, distance2), world, null, tr, anchor);
            return;
        }

        // A large member with levels of detail stays whole (its coarse models fit its own edges,
        // not a cell's), filed under the cell of its middle.
        if (band == Band.Level)
        {
            Append(open, Key(r, Cell(Vector3.Transform(mesh.BoundsCenter, r.Transform.LocalToWorld), cellSize), band, distance, small, level, distance2), world, null, tr, anchor);
            return;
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
            var cell = Cell(centroid, cellSize);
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
                Append(open, Key(r, cell, band, distance, small, level, distance2), world, list, tr, anchor);
            }
        }
    }

    private static (int, int) Cell(Vector3 p, float size) => ((int)MathF.Floor(p.X / size), (int)MathF.Floor(p.Z / size));

    /// <summary>
    /// Detailed and coarse models switch in small cells, so the switch moves in small steps, and
    /// small props that fade are kept in small cells too, so few beyond their distance are drawn
    /// shrunk to nothing; the rest merges in large ones.
    /// </summary>
    private static float CellSizeOf(Band band) => band switch { Band.Level => DetailCellSize, Band.Fade => FadeCellSize, _ => CellSize };

    private static ChunkKey Key(MeshRenderer r, (int X, int Z) cell, Band band, float distance, bool small, int level, float distance2)
    {
        var m = r.Material;
        var use = r.ShadowCastingMode == ShadowCastingMode.ShadowsOnly ? PassUse.ShadowOnly : r.ShadowCastingMode == ShadowCastingMode.Off ? PassUse.ColorOnly : PassUse.Both;
        var twoSided = (m?.DoubleSided ?? false) || r.ShadowCastingMode == ShadowCastingMode.TwoSided;
        return new ChunkKey(cell.X, cell.Z, band, distance, level, distance2, m?.MainTexture, m?.Unlit ?? false, m?.DoubleSided ?? false, use, twoSided, r.ReceiveShadows, small);
    }

    /// <summary>Adds geometry (all triangles, or the listed ones) to the key's open chunk, starting a new chunk when full.</summary>
    private void Append(Dictionary<ChunkKey, ChunkBuilder> open, ChunkKey key, WorldGeometry g, List<int>? triangles, Tracked member, Vector4? anchor)
    {
        if (!open.TryGetValue(key, out var builder))
        {
            open[key] = builder = new ChunkBuilder();
        }

        var needed = triangles is null ? g.Positions.Length : triangles.Count * 3;
        if (builder.VertexCount > 0 && builder.VertexCount + needed > MaxChunkVertices)
        {
            Finish(builder, key);
            open[key] = builder = new ChunkBuilder();
        }

        builder.Add(g, triangles, member, anchor);
    }

    private void Finish(ChunkBuilder builder, ChunkKey key)
    {
        var chunk = builder.Finish(key, chunks.Count, CellSizeOf(key.Band));
        chunks.Add(chunk);
        var spans = new MemberSpan[builder.Spans.Count];
        for (var i = 0; i < spans.Length; i++)
        {
            var (member, start, count) = builder.Spans[i];
            member.Ranges.Add(new MaskRange(chunk, start, count));
            spans[i] = new MemberSpan(member.Renderer, start, count, -1);
        }

        chunk.Spans = spans;
    }

    internal enum PassUse
    {
        Both,
        ColorOnly,
        ShadowOnly,
    }

    /// <summary>When a chunk is drawn: always, while its cell shows the chunk's level of detail, or until its fade distance.</summary>
    internal enum Band
    {
        All,
        Level,
        Fade,
    }

    internal readonly record struct ChunkKey(int CellX, int CellZ, Band Band, float Distance, int Level, float Distance2, Texture? Texture, bool Unlit, bool DoubleSided, PassUse Use, bool TwoSidedShadow, bool Receive, bool Small);

    internal sealed class Chunk(EngineMesh mesh, ChunkKey key, Vector3 center, float radius, int members, float cellSize, Vector4[]? anchors)
    {
        public EngineMesh Mesh { get; } = mesh;

        public Material Material { get; } = new("merged") { Unlit = key.Unlit, DoubleSided = key.DoubleSided, MainTexture = key.Texture };

        public bool DrawsColor => key.Use != PassUse.ShadowOnly;

        public bool CastsShadow => key.Use != PassUse.ColorOnly;

        public bool TwoSidedShadow => key.TwoSidedShadow;

        public bool ReceiveShadows => key.Receive;

        /// <summary>Its members are small (under <see cref="SmallCaster"/> across): their shadows matter only near the camera.</summary>
        public bool Small => key.Small;

        public Band Band => key.Band;

        internal ChunkKey Key => key;

        /// <summary>The first level switch or the fade-out distance of its members, in metres at the normal view distance.</summary>
        public float Distance => key.Distance;

        /// <summary>Which level of detail its members' meshes are (0 the detailed one).</summary>
        public int Level => key.Level;

        /// <summary>Its cell's current choice of level (level chunks only).</summary>
        public LodCell? Lod { get; set; }

        public Vector3 Center { get; } = center;

        public float Radius { get; } = radius;

        public int Members { get; } = members;

        /// <summary>Its members' index ranges, in the order they were laid in.</summary>
        public MemberSpan[] Spans { get; set; } = [];

        /// <summary>The ground cell's corner (X, Z) and side, for distances to its nearest point.</summary>
        public Vector2 CellMin { get; } = new(key.CellX * cellSize, key.CellZ * cellSize);

        public float CellSize { get; } = cellSize;

        /// <summary>Per vertex: the member's origin and its negated fade distance (fade chunks only).</summary>
        public Vector4[]? Anchors { get; } = anchors;

        /// <summary>Where its indices start in the arena (when the chunks share one).</summary>
        public int First { get; set; }

        /// <summary>Its indices (three a triangle; the same in the arena and in a mesh of its own).</summary>
        public int IndexCount => Mesh.TriangleCount * 3;

        /// <summary>Uploaded with shared corners: drawn with the flat program.</summary>
        public bool Welded { get; set; }

        /// <summary>Its colour state (an index into <see cref="Groups"/>).</summary>
        public int Group { get; set; }

        /// <summary>Members masked out right now; when all are, the chunk is not drawn at all.</summary>
        public int MaskedMembers { get; set; }

        public bool AllMasked => MaskedMembers >= Members;

        /// <summary>Horizontal distance from <paramref name="p"/> to the nearest point of the chunk's cell.</summary>
        public float CellDistance(Vector3 p)
        {
            var dx = MathF.Max(0, MathF.Max(CellMin.X - p.X, p.X - (CellMin.X + CellSize)));
            var dz = MathF.Max(0, MathF.Max(CellMin.Y - p.Z, p.Z - (CellMin.Y + CellSize)));
            return MathF.Sqrt((dx * dx) + (dz * dz));
        }
    }

    /// <summary>A chunk's culling facts, kept in one dense array so the per-frame walk over thousands of chunks stays in cache.</summary>
    internal struct ChunkView(Chunk c)
    {
        public readonly Vector3 Center = c.Center;
        public readonly float Radius = c.Radius;
        public readonly Vector2 CellMin = c.CellMin;
        public readonly float CellSize = c.CellSize;
        public readonly float Distance = c.Distance;
        public readonly LodCell? Lod = c.Lod;
        public readonly int Members = c.Members;
        public readonly int Level = c.Level;
        public readonly Band Band = c.Band;
        public readonly bool DrawsColor = c.DrawsColor;
        public readonly bool CastsShadow = c.CastsShadow;
        public readonly bool TwoSidedShadow = c.TwoSidedShadow;
        public readonly bool Small = c.Small;
        public readonly int Triangles = c.Mesh.TriangleCount;

        /// <summary>Its index range in the arena (byte offset of the first index, and the count).</summary>
        public readonly nint Offset = c.First * sizeof(uint);
        public readonly int Count = c.IndexCount;
        public readonly int Group = c.Group;
        public bool AllMasked = c.AllMasked;

        /// <summary>Horizontal distance from <paramref name="p"/> to the nearest point of the chunk's cell.</summary>
        public readonly float CellDistance(Vector3 p)
        {
            var dx = MathF.Max(0, MathF.Max(CellMin.X - p.X, p.X - (CellMin.X + CellSize)));
            var dz = MathF.Max(0, MathF.Max(CellMin.Y - p.Z, p.Z - (CellMin.Y + CellSize)));
            return MathF.Sqrt((dx * dx) + (dz * dz));
        }
    }

    /// <summary>What the chunks of one colour draw share: the program (flat for welded chunks), the surface and whether shadows fall on it.</summary>
    internal sealed record ChunkGroup(bool Welded, Material Material, bool ReceiveShadows)
    {
        /// <summary>How many chunks it has.</summary>
        public int Chunks { get; set; }

        /// <summary>The most ranges one of its draws can take: a chunk each, or a member each where a cell is drawn member by member.</summary>
        public int Ranges { get; set; }
    }

    /// <summary>
    /// One cell's choice of level of detail for its chunks with the same switch distances: each
    /// member shows the level for its own distance (to the nearest point of its ground, with two
    /// metres of hysteresis), so none keeps a finer model beyond its switch because a neighbour in
    /// the cell is nearer. While the whole cell lies within one level's band (most frames, most
    /// cells) that is one level for all, drawn as whole chunks; a cell across a switch is drawn
    /// member by member.
    /// </summary>
    internal sealed class LodCell(float first, float second, float hysteresis = 2f)
    {
        private Vector2 min = new(float.MaxValue);
        private Vector2 max = new(float.MinValue);
        private Vector4[] grounds = [];
        private byte[] levels = [];
        private int count;

        /// <summary>The level every member shows, or −1 when they differ (see <see cref="Shown"/> and <see cref="MemberLevel"/>).</summary>
        public int Level { get; private set; }

        /// <summary>The levels some member shows, one bit each.</summary>
        public int Shown { get; private set; } = 1;

        /// <summary>Its place in <see cref="LodCells"/>.</summary>
        public int Index { get; init; }

        /// <summary>The level the shadow pass uses: the same switches at half the distance to the cell, and never the detailed one.</summary>
        public int ShadowLevel { get; private set; }

        public int Members => count;

        /// <summary>The level member <paramref name="member"/> (<see cref="MemberSpan.Member"/>) shows.</summary>
        public int MemberLevel(int member) => levels[member];

        /// <summary>Adds a member covering the ground (X, Z) from <paramref name="groundMin"/> to <paramref name="groundMax"/>; returns its number in the cell.</summary>
        public int Add(Vector2 groundMin, Vector2 groundMax)
        {
            if (count == grounds.Length)
            {
                Array.Resize(ref grounds, Math.Max(4, count * 2));
                Array.Resize(ref levels, grounds.Length);
            }

            grounds[count] = new Vector4(groundMin, groundMax.X, groundMax.Y);
            min = Vector2.Min(min, groundMin);
            max = Vector2.Max(max, groundMax);
            return count++;
        }

        /// <param name="byMember">Whether each member shows the level for its own distance (else all show the one for the cell's nearest point, as the cell did alone before, for comparisons).</param>
        public void Update(Vector3 camera, float scale, bool byMember = true)
        {
            var c = new Vector2(camera.X, camera.Z);
            var near = Vector2.Max(Vector2.Zero, Vector2.Max(min - c, c - max)).Length();
            // Never the detailed model: a soft shadow shows no facets, and the coarser models keep
            // the outline. The map holds back faces, so a coarse caster inside the detailed
            // surface does not shade the lit side.
            ShadowLevel = Math.Max(1, LevelAt(near, scale * 0.5f));

            // Every member's ground lies between the cell's nearest and farthest points: when both
            // (the far one past the hysteresis) fall in one band, every member's level is that band's.
            var far = Vector2.Max(Vector2.Abs(min - c), Vector2.Abs(c - max)).Length();
            var all = LevelAt(near, scale);
            if (!byMember)
            {
                all = Level >= 0 && all < Level && LevelAt(near + hysteresis, scale) == Level ? Level : all;
            }

            if (!byMember || all == LevelAt(far + hysteresis, scale))
            {
                if (Level != all)
                {
                    Array.Fill(levels, (byte)all, 0, count);
                    Level = all;
                    Shown = 1 << all;
                }

                return;
            }

            var shown = 0;
            for (var m = 0; m < count; m++)
            {
                var g = grounds[m];
                var d = Vector2.Max(Vector2.Zero, Vector2.Max(new Vector2(g.X, g.Y) - c, c - new Vector2(g.Z, g.W))).Length();
                var target = LevelAt(d, scale);
                int level = levels[m];

                // Coming nearer, switch back only a little inside the line, so standing on it does not flicker.
                level = target < level && LevelAt(d + hysteresis, scale) == level ? level : target;
                levels[m] = (byte)level;
                shown |= 1 << level;
            }

            Shown = shown;
            Level = (shown & (shown - 1)) == 0 ? System.Numerics.BitOperations.TrailingZeroCount(shown) : -1;
        }

        private int LevelAt(float d, float scale) => d < first * scale ? 0 : d < second * scale ? 1 : 2;
    }

    /// <summary>A member's index range inside one chunk.</summary>
    private readonly record struct MaskRange(Chunk Chunk, int Start, int Count);

    /// <summary>A member's index range inside its chunk (indices, three a triangle), as laid in, and its number in the chunk's <see cref="LodCell"/> (level chunks).</summary>
    internal readonly record struct MemberSpan(MeshRenderer Renderer, int Start, int Count, int Member);

    private sealed class Tracked(MeshRenderer renderer, object era)
    {
        private int rendererStamp = -1;
        private int poseStamp;
        private int meshStamp;
        private int farStamp;
        private int distantStamp;
        private int materialStamp;
        private int textureStamp;
        private int transformVersion;
        private EngineMesh? mesh;
        private int meshVersion;
        private EngineMesh? far;
        private int farVersion;
        private EngineMesh? distant;
        private int distantVersion;
        private Vector3 distances;
        private Material? material;
        private Core.Color color;
        private Texture? texture;
        private int textureVersion;
        private int flags;

        public MeshRenderer Renderer { get; } = renderer;

        public object Era { get; } = era;

        public int Geometry;

        /// <summary>The look baked into its chunks.</summary>
        public int Appearance;

        /// <summary>The look it has now.</summary>
        public int Look;

        public int Changes;
        public bool Merged;

        /// <summary>Masked out of its chunks and drawn apart.</summary>
        public bool Split;

        public bool MaskDirty;
        public readonly List<MaskRange> Ranges = [];

        /// <summary>The ground (X, Z) its merged levels cover: min X, min Z, max X, max Z.</summary>
        public Vector4 Ground = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

        public void Cover(Vector3[] positions)
        {
            foreach (var p in positions)
            {
                Ground = new Vector4(MathF.Min(Ground.X, p.X), MathF.Min(Ground.Y, p.Z), MathF.Max(Ground.Z, p.X), MathF.Max(Ground.W, p.Z));
            }
        }

        /// <summary>True when no version it depends on moved since <see cref="Stamp"/>: its settings, pose, meshes, material and texture.</summary>
        public bool Unchanged(MeshRenderer r) =>
            r.Version == rendererStamp && r.Transform.Version == poseStamp && (r.Mesh?.Version ?? 0) == meshStamp
            && (r.FarMesh?.Version ?? 0) == farStamp && (r.DistantMesh?.Version ?? 0) == distantStamp
            && (r.Material?.Version ?? 0) == materialStamp && (r.Material?.MainTexture?.Version ?? 0) == textureStamp;

        public void Stamp(MeshRenderer r)
        {
            rendererStamp = r.Version;
            poseStamp = r.Transform.Version;
            meshStamp = r.Mesh?.Version ?? 0;
            farStamp = r.FarMesh?.Version ?? 0;
            distantStamp = r.DistantMesh?.Version ?? 0;
            materialStamp = r.Material?.Version ?? 0;
            textureStamp = r.Material?.MainTexture?.Version ?? 0;
        }

        public bool Moved(MeshRenderer r) =>
            r.Transform.Version != transformVersion || r.Mesh != mesh || r.Mesh!.Version != meshVersion
            || r.FarMesh != far || (r.FarMesh?.Version ?? 0) != farVersion || r.DistantMesh != distant
            || (r.DistantMesh?.Version ?? 0) != distantVersion || new Vector3(r.FarDistance, r.DistantDistance, r.FadeDistance) != distances;

        public void Watch(MeshRenderer r)
        {
            transformVersion = r.Transform.Version;
            mesh = r.Mesh;
            meshVersion = r.Mesh!.Version;
            far = r.FarMesh;
            farVersion = r.FarMesh?.Version ?? 0;
            distant = r.DistantMesh;
            distantVersion = r.DistantMesh?.Version ?? 0;
            distances = new Vector3(r.FarDistance, r.DistantDistance, r.FadeDistance);
        }

        public bool Restyled(MeshRenderer r)
        {
            var m = r.Material;
            return m != material || (m?.Color ?? Core.Color.White) != color || m?.MainTexture != texture
                || (m?.MainTexture?.Version ?? 0) != textureVersion || LookFlags(r) != flags;
        }

        public void WatchLook(MeshRenderer r)
        {
            var m = r.Material;
            material = m;
            color = m?.Color ?? Core.Color.White;
            texture = m?.MainTexture;
            textureVersion = m?.MainTexture?.Version ?? 0;
            flags = LookFlags(r);
        }

        private static int LookFlags(MeshRenderer r)
        {
            var m = r.Material;
            return (m?.Unlit ?? false ? 1 : 0) | (m?.DoubleSided ?? false ? 2 : 0) | (m?.Transparent ?? false ? 4 : 0)
                | (r.ReceiveShadows ? 8 : 0) | (r.Fade < 1f ? 16 : 0) | ((int)r.ShadowCastingMode << 5);
        }
    }

    /// <summary>A renderer's geometry in world space with the material colour baked into the vertex colours.</summary>
    private sealed class WorldGeometry
    {
        public Vector3[] Positions = [];
        public Vector3[] Normals = [];
        public Vector2[] Uvs = [];
        public Color32[] Colors = [];
        public int[] Indices = [];

        public static WorldGeometry Of(MeshRenderer r, EngineMesh mesh)
        {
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
        private readonly List<Vector4> anchors = [];
        private readonly List<int> indices = [];
        private readonly Dictionary<int, int> remap = [];
        private int members;

        public int VertexCount => positions.Count;

        /// <summary>Each member's index range, in the order added.</summary>
        public List<(Tracked Member, int Start, int Count)> Spans { get; } = [];

        public void Add(WorldGeometry g, List<int>? triangles, Tracked member, Vector4? anchor)
        {
            members++;
            var first = indices.Count;
            if (triangles is null)
            {
                var start = positions.Count;
                for (var i = 0; i < g.Positions.Length; i++)
                {
                    Push(g, i, anchor);
                }

                foreach (var i in g.Indices)
                {
                    indices.Add(start + i);
                }
            }
            else
            {
                remap.Clear();
                foreach (var t in triangles)
                {
                    for (var k = 0; k < 3; k++)
                    {
                        var src = g.Indices[t + k];
                        if (!remap.TryGetValue(src, out var dst))
                        {
                            dst = positions.Count;
                            Push(g, src, anchor);
                            remap[src] = dst;
                        }

                        indices.Add(dst);
                    }
                }
            }

            Spans.Add((member, first, indices.Count - first));
        }

        public Chunk Finish(ChunkKey key, int number, float cellSize)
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
            return new Chunk(mesh, key, mesh.BoundsCenter, mesh.BoundingRadius, members, cellSize, key.Band == Band.Fade ? [.. anchors] : null);
        }

        private void Push(WorldGeometry g, int i, Vector4? anchor)
        {
            positions.Add(g.Positions[i]);
            normals.Add(g.Normals[i]);
            uvs.Add(g.Uvs[i]);
            colors.Add(g.Colors[i]);
            anchors.Add(anchor ?? Vector4.Zero);
        }
    }
}
