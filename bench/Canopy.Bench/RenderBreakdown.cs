using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Canopy.Engine.Core;
using Canopy.Engine.Raylib.Platform;
using Canopy.Engine.Raylib.Rendering;
using Canopy.Engine.Rendering;
using EngineCamera = Canopy.Engine.Rendering.Camera;

namespace Canopy.Bench;

/// <summary>
/// Where a play frame's triangles and 3D time go, by kind of thing (the mesh's name without its
/// variant numbers, and the level of detail shown): the triangles the colour pass submits, as
/// its draws and the merged chunks' member ranges say, and the 3D time each coarse kind costs,
/// found by switching that kind off for a while.
/// </summary>
internal static partial class RenderBreakdown
{
    /// <param name="timed">Whether to time the kinds and the renderer's alternatives too (else the triangle counts only).</param>
    public static void Print(DesktopWindow window, Scene scene, string title, int frames, bool timed)
    {
        var cam = EngineCamera.Main(scene);
        if (cam is null)
        {
            return;
        }

        var renderers = scene.ComponentsOfType(typeof(MeshRenderer)).OfType<MeshRenderer>().Where(r => r.IsActiveAndEnabled && r.Mesh is not null).ToList();
        var shown = Submitted(window, renderers);
        Console.WriteLine($"-- {title}: triangles submitted by kind and level of detail, one frame's colour pass (count: members or draws)");
        foreach (var (key, row) in shown.OrderByDescending(r => r.Value.Tris).Take(30))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   {key,-40} n={row.Count,5} tris={row.Tris,6}"));
        }

        var faded = window.Stats.Triangles - shown.Values.Sum(r => r.Tris);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   total tris={shown.Values.Sum(r => r.Tris)} (+{faded} faded or transparent, drawn apart); drawn {window.Stats.Triangles}, shadow drawn {window.Stats.ShadowTriangles}, merged chunks {window.Stats.StaticChunks}"));
        PrintFourViews(window, cam, renderers);
        PrintShadowEstimate(window, cam, renderers);

        foreach (var m in renderers.SelectMany(r => new[] { r.Mesh, r.FarMesh, r.DistantMesh }).OfType<Mesh>().Where(m => m.Name.StartsWith("tree", StringComparison.Ordinal) || m.Name.StartsWith("prop", StringComparison.Ordinal) || m.Name.StartsWith("wall", StringComparison.Ordinal)).Distinct().OrderBy(m => m.Name, StringComparer.Ordinal))
        {
            Console.Write($" {m.Name}={m.TriangleCount}");
        }

        Console.WriteLine();
        if (!timed)
        {
            return;
        }

        CompareMemberLevels(window, frames);
        CompareChunkPaths(window, frames);
        CompareShadowCache(window, frames);
        CompareSky(window, $"   {title}", frames);
        CompareFlush(window, $"   {title}", frames);

        // Time: each coarse kind off for a while, against the whole scene measured around it.
        var all = Scene3D(window, frames);
        foreach (var group in renderers.Select(Group).Distinct().Order(StringComparer.Ordinal))
        {
            var off = renderers.Where(r => Group(r) == group).ToList();
            if (off.Count == 0)
            {
                continue;
            }

            foreach (var r in off)
            {
                r.Enabled = false;
            }

            var without = Scene3D(window, frames);
            var tris = window.Stats.Triangles;
            foreach (var r in off)
            {
                r.Enabled = true;
            }

            var with = Scene3D(window, frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   {group,-14} costs {((with + all) / 2) - without,5:0.00} ms of scene_ms {(with + all) / 2:0.00}, {window.Stats.Triangles - tris,6} triangles"));
            all = with;
        }
    }

    /// <summary>
    /// What the next frame's colour pass submits, by kind and level: every opaque draw as the
    /// renderer lists it, a merged chunk's ranges by the member each belongs to (a member masked
    /// out of its chunk submits degenerate triangles there, counted as "masked", and is drawn apart).
    /// </summary>
    private static SortedDictionary<string, (int Count, int Tris)> Submitted(DesktopWindow window, List<MeshRenderer> renderers)
    {
        var levels = new Dictionary<Mesh, (MeshRenderer Renderer, int Level)>();
        foreach (var r in renderers)
        {
            levels.TryAdd(r.Mesh!, (r, 0));
            if (r.FarMesh is { } far)
            {
                levels.TryAdd(far, (r, 1));
            }

            if (r.DistantMesh is { } distant)
            {
                levels.TryAdd(distant, (r, r.FarMesh is null ? 1 : 2));
            }
        }

        var statics = window.Renderer.Statics;
        var drawn = new List<DrawnMesh>();
        window.CaptureNextFrame(drawn);
        window.Step();
        var chunks = statics.Chunks.ToDictionary(c => c.Mesh);
        var rows = new SortedDictionary<string, (int Count, int Tris)>(StringComparer.Ordinal);
        void Count(string key, int tris)
        {
            var row = rows.GetValueOrDefault(key);
            rows[key] = (row.Count + 1, row.Tris + tris);
        }

        foreach (var d in drawn)
        {
            if (!chunks.TryGetValue(d.Mesh, out var chunk))
            {
                Count(levels.TryGetValue(d.Mesh, out var own) ? $"{Kind(own.Renderer)} L{own.Level}" : Digits().Replace(d.Mesh.Name, "#"), d.Mesh.TriangleCount);
                continue;
            }

            var band = chunk.Band switch { StaticBatcher.Band.Level => $"L{chunk.Level}", StaticBatcher.Band.Fade => "fading", _ => "merged" };
            foreach (var span in chunk.Spans)
            {
                if (d.IndexCount >= 0 && (span.Start < d.FirstIndex || span.Start >= d.FirstIndex + d.IndexCount))
                {
                    continue;
                }

                Count(statics.IsMerged(span.Renderer) ? $"{Kind(span.Renderer)} {band}" : "masked", span.Count / 3);
            }
        }

        return rows;
    }

    /// <summary>
    /// The triangles submitted by kind, summed over four views from the camera's place, a quarter
    /// turn apart (the camera's own behaviours held for those frames): the whole ring of
    /// scenery around the player, so a level-of-detail rule is judged by more than one view.
    /// </summary>
    private static void PrintFourViews(DesktopWindow window, EngineCamera cam, List<MeshRenderer> renderers)
    {
        var held = cam.Object.Components.Where(c => c is not EngineCamera && c.Enabled).ToList();
        foreach (var c in held)
        {
            c.Enabled = false;
        }

        var rotation = cam.Transform.Rotation;
        var sums = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var total = 0;
        for (var q = 0; q < 4; q++)
        {
            var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, q * MathF.PI / 2f) * rotation;
            cam.Transform.Rotation = turned;
            window.Step();
            if (MathF.Abs(Quaternion.Dot(cam.Transform.Rotation, turned)) < 0.9999f)
            {
                Console.WriteLine("   four views: the camera is turned by something else here; not counted");
                break;
            }
            foreach (var (key, row) in Submitted(window, renderers))
            {
                var space = key.LastIndexOf(' ');
                var kind = space > 0 ? key[..space] : key;
                sums[kind] = sums.GetValueOrDefault(kind) + row.Tris;
                total += row.Tris;
            }
        }

        cam.Transform.Rotation = rotation;
        foreach (var c in held)
        {
            c.Enabled = true;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   four views: total tris={total}; {string.Join(", ", sums.OrderByDescending(p => p.Value).Take(12).Select(p => $"{p.Key}={p.Value}"))}"));
    }

    /// <summary>Shadow casters by kind within about the map, estimated from each renderer's origin and the shadow pass's distance rules.</summary>
    private static void PrintShadowEstimate(DesktopWindow window, EngineCamera cam, List<MeshRenderer> renderers)
    {
        var camPos = cam.Transform.Position;
        var scale = window.Settings.ViewScale;
        var rows = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var r in renderers)
        {
            var d = Vector3.Distance(r.Transform.Position, camPos);
            var (shadowMesh, level) = Shown(r, d, scale * 0.5f);
            if (shadowMesh is null || r.ShadowCastingMode == ShadowCastingMode.Off)
            {
                continue;
            }

            var s = r.Transform.LossyScale;
            var radius = shadowMesh.BoundingRadius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            if ((radius >= 0.6f || d < 22f) && d < 45f)
            {
                var key = $"{Kind(r)} L{level}";
                rows[key] = rows.GetValueOrDefault(key) + shadowMesh.TriangleCount;
            }
        }

        Console.WriteLine($"   shadow casters within about the map (estimate from origins): {string.Join(", ", rows.OrderByDescending(p => p.Value).Take(8).Select(p => $"{p.Key}={p.Value}"))}");
    }

    /// <summary>
    /// The merged chunks drawn from the shared arena (one multi-draw per colour state) and one mesh
    /// at a time, alternating in this process (each switch merges again, and the first frames
    /// after it are let go): 3D time and whole frame, and the colour and shadow draws.
    /// </summary>
    private static void CompareChunkPaths(DesktopWindow window, int frames)
    {
        var statics = window.Renderer.Statics;
        if (!statics.ArenaWanted)
        {
            Console.WriteLine("   chunk arena: not available here");
            return;
        }

        var (arena, apart) = Alternate(window, frames, on => statics.ArenaWanted = on);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   chunks from the arena: {arena}; one by one: {apart}"));
    }

    /// <summary>
    /// Merged members switching level (and fading out) each at its own distance, and every member
    /// of a cell at the cell's nearest point, alternating in this process.
    /// </summary>
    private static void CompareMemberLevels(DesktopWindow window, int frames)
    {
        var statics = window.Renderer.Statics;
        var (own, cell) = Alternate(window, frames, on => statics.MemberLevels = on);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   levels by member: {own}; by cell: {cell}"));
    }

    /// <summary>
    /// The static casters' shadow depth kept between redraws and every map drawn afresh,
    /// alternating in this process: 3D time, whole frame and shadow triangles a frame.
    /// </summary>
    private static void CompareShadowCache(DesktopWindow window, int frames)
    {
        var renderer = window.Renderer;
        var (redraws, full) = (window.Stats.StaticShadowRedraws, window.Stats.StaticShadowInvalidations);
        var (cached, afresh) = Alternate(window, frames, on => renderer.ShadowCaching = on);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   static shadows cached: {cached}; drawn afresh: {afresh}; static redraws meanwhile {window.Stats.StaticShadowRedraws - redraws} ({window.Stats.StaticShadowInvalidations - full} in full: each switch to the cache starts it anew)"));
    }

    /// <summary>
    /// The scene drawn below full scale reaching the window by a framebuffer copy and by a
    /// textured quad through the 2D batch, alternating in this process: 3D time and whole frame.
    /// </summary>
    public static void CompareStretch(DesktopWindow window, string title, int frames)
    {
        var renderer = window.Renderer;
        if (!renderer.StretchByCopy)
        {
            Console.WriteLine($"-- {title}: no framebuffer copy here");
            return;
        }

        var (copy, quad) = Alternate(window, frames, on => renderer.StretchByCopy = on);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"-- {title}: stretched by a copy: {copy}; by a quad: {quad}"));
        CompareSky(window, $"-- {title}", frames);
    }

    /// <summary>The sky drawn behind the opaque scene and under it (first), alternating in this process.</summary>
    public static void CompareSky(DesktopWindow window, string title, int frames)
    {
        var renderer = window.Renderer;
        var (behind, under) = Alternate(window, frames, on => renderer.SkyBehindScene = on);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{title}: sky behind the scene: {behind}; under it: {under}"));
    }

    /// <summary>The driver handed the queued triangles every few thousand, and only at the frame's end, alternating in this process.</summary>
    public static void CompareFlush(DesktopWindow window, string title, int frames)
    {
        var renderer = window.Renderer;
        var every = renderer.FlushEvery;
        var (flushed, once) = Alternate(window, frames, on => renderer.FlushEvery = on ? every : 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{title}: flushed every {every} triangles: {flushed}; at the end only: {once}"));
    }

    /// <summary>
    /// Eight rounds with a switch on and off in turn (left on; the first frames after each switch
    /// are let go): each side's mean 3D time, whole frame, CPU time a frame over all threads and
    /// shadow triangles a frame, and its draws.
    /// </summary>
    private static (string On, string Off) Alternate(DesktopWindow window, int frames, Action<bool> set)
    {
        var sums = new (double Scene, double Frame, double Shadow, int Draws, int Shadows, double Cpu, int Triangles)[2];
        for (var round = 0; round < 8; round++)
        {
            var on = round % 2 == 0;
            set(on);
            for (var i = 0; i < 10; i++)
            {
                window.Step();
            }

            var scene = 0.0;
            var shadow = 0L;
            var cpu = Environment.CpuUsage.TotalTime;
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++)
            {
                window.Step();
                scene += window.Stats.SceneMilliseconds;
                shadow += window.Stats.ShadowFrameTriangles;
            }

            var frame = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
            var cpuMs = (Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds / frames;
            ref var sum = ref sums[on ? 0 : 1];
            sum = (sum.Scene + (scene / frames / 4), sum.Frame + (frame / 4), sum.Shadow + (shadow / (double)frames / 4), window.Stats.ColorDrawCalls, Math.Max(sum.Shadows, window.Stats.ShadowDrawCalls), sum.Cpu + (cpuMs / 4), window.Stats.Triangles);
        }

        set(true);
        return (Text(sums[0]), Text(sums[1]));

        static string Text((double Scene, double Frame, double Shadow, int Draws, int Shadows, double Cpu, int Triangles) s) => string.Create(
            CultureInfo.InvariantCulture,
            $"scene_ms {s.Scene:0.00} frame_ms {s.Frame:0.00} cpu_ms {s.Cpu:0.00} triangles {s.Triangles} shadow_frame_triangles {s.Shadow:0} color_draws {s.Draws} shadow_draws {s.Shadows}");
    }

    private static double Scene3D(DesktopWindow window, int frames)
    {
        // Let a masking or merge settle first.
        for (var i = 0; i < 10; i++)
        {
            window.Step();
        }

        var sum = 0.0;
        for (var i = 0; i < frames; i++)
        {
            window.Step();
            sum += window.Stats.SceneMilliseconds;
        }

        return sum / frames;
    }

    private static (Mesh? Mesh, int Level) Shown(MeshRenderer r, float d, float scale)
    {
        if (r.FadeDistance > 0 && d > r.FadeDistance * scale)
        {
            return (null, 0);
        }

        if (r.DistantMesh is { } distant && d > r.DistantDistance * scale)
        {
            return (distant, 2);
        }

        return r.FarMesh is { } far && d > r.FarDistance * scale ? (far, 1) : (r.Mesh, 0);
    }

    /// <summary>The kind's first part (a creature, "tree", "terrain"), or its first two for props.</summary>
    private static string Group(MeshRenderer r)
    {
        var parts = Kind(r).Split('/');
        return parts[0] == "prop" && parts.Length > 1 ? $"prop/{parts[1]}" : parts[0];
    }

    private static string Kind(MeshRenderer r)
    {
        var name = r.Mesh!.Name;
        if (name.StartsWith("terrain", StringComparison.Ordinal) || name.StartsWith("ground", StringComparison.Ordinal))
        {
            return "terrain";
        }

        return Digits().Replace(name, "#");
    }

    [GeneratedRegex(@"\d+(\.\d+)?")]
    private static partial Regex Digits();
}
