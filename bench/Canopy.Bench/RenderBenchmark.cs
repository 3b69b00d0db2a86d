using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Persistence;
using Canopy.Engine.Raylib.Platform;
using Canopy.Engine.Raylib.Rendering;
using Canopy.Engine.Rendering;
using Canopy.Game;
using Canopy.Game.Content;
using Color = Canopy.Engine.Core.Color;

namespace Canopy.Bench;

/// <summary>
/// Frame cost of the window on the game's real scenes at 1280×720, uncapped, in one run: the
/// menu, then the play scene at levels 0, 4 and 9 (the level started, the squirrel at its start
/// point), each level again with everything its last frame drew pre-merged into a few
/// world-space meshes (the same triangles and the same scene logic: the floor a renderer could
/// reach). The phases run in interleaved rounds and each is judged by its median round, so a
/// burst of load elsewhere on a shared machine spoils one round rather than the ratio. The last
/// line gives the slowest level's mean frame over the menu's (`ratio_menu`) and over its merged
/// floor (`ratio_merged`), its 95th percentile (`p95_ms`; over the menu's mean, `ratio_p95`) and
/// the managed bytes per drawn frame of the menu and levels (`frame_bytes`, a fraction), and the
/// longest frame of any level after its first second on screen (`late_max_ms`). Each phase also
/// prints `cpu_ms`, the CPU time a frame over all the process's threads (a software driver's pixel
/// work runs on threads of its own), which swings less than the wall clock on a shared machine. With
/// --low the levels run once more per round at render scale 0.75, low shadows and the near view
/// (`ratio_low`: the slowest of them over the default menu). Needs a display (run it under
/// xvfb-run on a machine without one).
/// Options: --frames N (measured frames per phase, default 150), --warmup N (frames, default 150,
/// and at least three seconds),
/// --rounds N (default 3), --low, --breakdown (the first round also prints where each level's triangles and
/// 3D time go, see <see cref="RenderBreakdown"/>; with --low, the low levels' two ways to stretch the scene), --counts (the
/// breakdown's triangle counts only, untimed), and the window's own --render-scale, --shadows and
/// --view-distance for the default phases.
/// </summary>
public static class RenderBenchmark
{
    private static readonly int[] Levels = [0, 4, 9];

    public static int Run(string[] args)
    {
        var frames = BenchArgs.Int(args, "--frames", 150);
        var rounds = BenchArgs.Int(args, "--rounds", 3);
        // Long enough that a level's one-off growth (lists sized on first use) is not counted.
        var warmup = BenchArgs.Int(args, "--warmup", 150);
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("render skipped: needs a display (run it under xvfb-run)");
            return 0;
        }

        var log = new Log();
        var store = new SettingsStore();
        var engine = new EngineLoop(store, log);
        CanopyGame.ResetProcessState();
        CanopyGame.Register(engine);
        var options = WindowOptions.FromArgs(args) with { Width = 1280, Height = 720, VSync = false, TargetFps = 0, Frames = 0, ScreenshotPath = null };
        var window = DesktopWindow.TryOpen(options, log, out var error);
        if (window is null)
        {
            Console.WriteLine($"render failed: {error}");
            return 1;
        }

        try
        {
            window.Attach(engine);
            var chosen = window.Settings;
            var low = args.Contains("--low");
            var counts = args.Contains("--counts");
            var breakdown = counts || args.Contains("--breakdown");
            var phases = new Dictionary<string, List<Result>>();
            void Add(string name, Result r)
            {
                if (!phases.TryGetValue(name, out var list))
                {
                    phases[name] = list = [];
                }

                list.Add(r);
            }

            // The machine may be shared: the phases run in rounds, interleaved, and each phase is
            // judged by its median round, so a burst of load elsewhere spoils one round, not the ratio.
            for (var round = 0; round < rounds; round++)
            {
                window.Settings = chosen;
                engine.LoadSceneNow(MenuScene.Index);
                Add("menu", Phase(window, warmup, frames));
                foreach (var level in Levels)
                {
                    var started = StartLevel(window, engine, store, level);
                    Add($"level {level}", Phase(window, warmup, frames, started));
                    if (breakdown && round == 0)
                    {
                        RenderBreakdown.Print(window, engine.Scene!, $"level {level}", 60, !counts);
                    }

                    Add($"level {level} merged", MergedFloor(window, engine, frames));
                }

                if (low)
                {
                    window.Settings = RenderQuality.Low;
                    foreach (var level in Levels)
                    {
                        var started = StartLevel(window, engine, store, level);
                        Add($"level {level} low", Phase(window, warmup, frames, started));
                        if (breakdown && !counts && round == 0)
                        {
                            RenderBreakdown.CompareStretch(window, $"level {level} low", frames);
                        }
                    }
                }

                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1}: {string.Join(" ", phases.Select(p => $"{p.Key.Replace(' ', '_')}={p.Value[^1].Mean:0.0}"))}"));
            }

            var median = phases.ToDictionary(p => p.Key, p => p.Value.OrderBy(r => r.Mean).ElementAt(p.Value.Count / 2));
            foreach (var (name, r) in median)
            {
                Print(name, r);
            }

            var menu = median["menu"];
            var slowest = Levels.Select(l => (Level: l, Result: median[$"level {l}"])).MaxBy(x => x.Result.Mean);
            var merged = median[$"level {slowest.Level} merged"];
            var drawn = median.Where(p => !p.Key.EndsWith("merged", StringComparison.Ordinal)).Select(p => p.Value).ToList();
            var bytes = drawn.Sum(r => (double)r.Bytes) / drawn.Sum(r => r.Frames);
            var lowText = low ? string.Create(CultureInfo.InvariantCulture, $" ratio_low={Levels.Max(l => median[$"level {l} low"].Mean) / menu.Mean:0.00}") : string.Empty;
            var s = slowest.Result;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render ratio_menu={s.Mean / menu.Mean:0.00} ratio_merged={s.Mean / merged.Mean:0.00} p95_ms={s.P95:0.0} ratio_p95={s.P95 / menu.Mean:0.00} frame_bytes={bytes:0.###} menu_ms={menu.Mean:0.0} level_ms={s.Mean:0.0} slowest_level={slowest.Level} late_max_ms={Levels.Max(l => median[$"level {l}"].LateMax):0.0}{lowText}"));
            engine.Shutdown();
            return 0;
        }
        finally
        {
            window.Dispose();
        }
    }

    /// <summary>Loads the play scene at a level and starts it; returns the timestamp of its first frame on screen.</summary>
    private static long StartLevel(DesktopWindow window, EngineLoop engine, SettingsStore store, int level)
    {
        CanopyGame.ResetProcessState();
        store.SetInt(ProgressKeys.LevelLoad, level);
        engine.LoadSceneNow(PlayScene.Index);

        // The HUD opens the objective card as it starts; then past it, as a player pressing play.
        window.Step();
        Play_Screen.Number = 0;
        return Stopwatch.GetTimestamp();
    }

    private static void Print(string name, Result r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-16} frame_ms={r.Mean:0.00} p95_ms={r.P95:0.0} max_ms={r.Max:0.0} late_max_ms={r.LateMax:0.0} scene_ms={r.Scene:0.0} ui_ms={r.Ui:0.0} present_ms={r.Present:0.0} cpu_ms={r.Cpu:0.0} bytes={r.Bytes / (double)r.Frames:0.###} triangles={r.Triangles} shadow_triangles={r.ShadowTriangles} shadow_frame_triangles={r.ShadowFrameTriangles} color_draws={r.ColorDraws} shadow_draws={r.ShadowDraws}"));

    /// <summary>The level again with what its last frame drew as one pre-merged mesh and every other renderer off.</summary>
    private static Result MergedFloor(DesktopWindow window, EngineLoop engine, int frames)
    {
        var drawn = new List<DrawnMesh>();
        window.CaptureNextFrame(drawn);
        window.Step();
        var merged = Merge(drawn);
        var scene = engine.Scene!;
        foreach (var c in scene.ComponentsOfType(typeof(MeshRenderer)).ToArray())
        {
            c.Enabled = false;
        }

        foreach (var mesh in merged)
        {
            var one = scene.CreateObject("merged").AddComponent<MeshRenderer>();
            one.Mesh = mesh;
            one.Material = new Material("merged");
        }

        return Phase(window, 20, frames);
    }

    private static Result Phase(DesktopWindow window, int warmup, int frames, long started = 0)
    {
        // The worst frame once the level has been on screen for a second: loading belongs behind
        // the loading screen, not in play.
        var late = 0.0;
        var lateFrom = started + Stopwatch.Frequency;

        // At least three seconds too, whatever the frame rate: a level sizes some lists a couple
        // of seconds into play, once, and that growth is no part of a steady frame.
        var warmUntil = Stopwatch.GetTimestamp() + (3 * Stopwatch.Frequency);
        for (var i = 0; i < warmup || Stopwatch.GetTimestamp() < warmUntil; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            window.Step();
            if (started != 0 && t0 >= lateFrom)
            {
                late = Math.Max(late, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }

        var times = new double[frames];
        var split = new double[3];
        var shadowFrame = 0L;
        var sw = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var cpu = Environment.CpuUsage.TotalTime;
        sw.Start();
        var last = 0.0;
        for (var i = 0; i < frames; i++)
        {
            window.Step();
            split[0] += window.Stats.SceneMilliseconds;
            split[1] += window.Stats.UiMilliseconds;
            split[2] += window.Stats.PresentMilliseconds;
            shadowFrame += window.Stats.ShadowFrameTriangles;
            var now = sw.Elapsed.TotalMilliseconds;
            times[i] = now - last;
            last = now;
        }

        sw.Stop();
        var cpuMs = (Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds / frames;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        var mean = sw.Elapsed.TotalMilliseconds / frames;
        late = started != 0 ? Math.Max(late, times[^1]) : 0;
        var st = window.Stats;
        return new Result(mean, times[(int)(frames * 0.95)], times[^1], bytes, frames, split[0] / frames, split[1] / frames, split[2] / frames, st.Triangles, st.ShadowTriangles, (int)(shadowFrame / frames), st.ColorDrawCalls, st.ShadowDrawCalls, late, cpuMs);
    }

    /// <summary>World-space meshes of the listed draws (each small enough for 16-bit indices), material tints baked into the vertex colours.</summary>
    private static List<Mesh> Merge(List<DrawnMesh> drawn)
    {
        var result = new List<Mesh>();
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color32>();
        var indices = new List<int>();
        foreach (var d in drawn)
        {
            var mesh = d.Mesh;
            if (d.IndexCount >= 0)
            {
                // Part of a merged chunk (its cell across a level switch): that part alone.
                mesh = Part(mesh, d.FirstIndex, d.IndexCount);
            }

            if (verts.Count + mesh.Vertices.Length > 60_000)
            {
                result.Add(Build(verts, normals, colors, indices));
            }

            Matrix4x4.Invert(d.World, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var flip = d.World.GetDeterminant() < 0;
            var start = verts.Count;
            var normalsOk = mesh.Normals.Length == mesh.Vertices.Length;
            for (var i = 0; i < mesh.Vertices.Length; i++)
            {
                verts.Add(Vector3.Transform(mesh.Vertices[i], d.World));
                normals.Add(normalsOk ? Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], nm)) : Vector3.UnitY);
                var v = mesh.Colors is { } cc && cc.Length == mesh.Vertices.Length ? cc[i].ToColor() : Color.White;
                colors.Add(Color32.From(new Color(v.R * d.Tint.R, v.G * d.Tint.G, v.B * d.Tint.B)));
            }

            for (var t = 0; t + 2 < mesh.Indices.Length; t += 3)
            {
                indices.Add(start + mesh.Indices[t]);
                indices.Add(start + mesh.Indices[t + (flip ? 2 : 1)]);
                indices.Add(start + mesh.Indices[t + (flip ? 1 : 2)]);
            }
        }

        if (verts.Count > 0)
        {
            result.Add(Build(verts, normals, colors, indices));
        }

        return result;
    }

    /// <summary>The triangles of <paramref name="count"/> indices from <paramref name="first"/> on, with only the vertices they use.</summary>
    private static Mesh Part(Mesh mesh, int first, int count)
    {
        var map = new Dictionary<int, int>();
        var indices = new int[count];
        for (var i = 0; i < count; i++)
        {
            var src = mesh.Indices[first + i];
            if (!map.TryGetValue(src, out var dst))
            {
                map[src] = dst = map.Count;
            }

            indices[i] = dst;
        }

        var used = map.OrderBy(p => p.Value).Select(p => p.Key).ToArray();
        return new Mesh(mesh.Name)
        {
            Vertices = [.. used.Select(i => mesh.Vertices[i])],
            Normals = mesh.Normals.Length == mesh.Vertices.Length ? [.. used.Select(i => mesh.Normals[i])] : [],
            Colors = mesh.Colors is { } c && c.Length == mesh.Vertices.Length ? [.. used.Select(i => c[i])] : null,
            Indices = indices,
        };
    }

    private static Mesh Build(List<Vector3> verts, List<Vector3> normals, List<Color32> colors, List<int> indices)
    {
        var m = new Mesh("merged frame")
        {
            Vertices = [.. verts],
            Normals = [.. normals],
            Colors = [.. colors],
            UVs = new Vector2[verts.Count],
            Indices = [.. indices],
        };
        m.MarkChanged();
        verts.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
        return m;
    }

    /// <summary>A phase's mean frame, its 95th percentile and worst, allocation, the mean 3D, UI and present times within the frame, and the process's CPU time a frame (every thread: the driver's rasteriser threads too).</summary>
    private readonly record struct Result(double Mean, double P95, double Max, long Bytes, int Frames, double Scene, double Ui, double Present, int Triangles, int ShadowTriangles, int ShadowFrameTriangles, int ColorDraws, int ShadowDraws, double LateMax, double Cpu);
}
