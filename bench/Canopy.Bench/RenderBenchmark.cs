using System.Diagnostics;
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Persistence;
using Canopy.Engine.Raylib.Platform;
using Canopy.Engine.Raylib.Rendering;
using Canopy.Engine.Raylib.TestScenes;
using Canopy.Engine.Rendering;
using Color = Canopy.Engine.Core.Color;

namespace Canopy.Bench;

/// <summary>
/// Frame cost of the window renderer on a forest (300 trees, 100 rocks, 40 animals, HUD) at
/// 1280×720 with a fixed camera: frames per second, draw calls and managed bytes per frame; then
/// the same visible triangles as one pre-merged mesh in the same window, and the ratio of the two
/// frame times. Needs a display (run under xvfb-run on a machine without one).
/// Arguments: --frames N (measured frames per phase, default 300).
/// </summary>
public static class RenderBenchmark
{
    private const int Warmup = 60;

    public static int Run(string[] args)
    {
        var frames = 300;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var f) && f > 0)
            {
                frames = f;
            }
        }

        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("render skipped: needs a display (run it under xvfb-run)");
            return 0;
        }

        var log = new Log();
        var engine = new EngineLoop(new SettingsStore(), log);
        var forest = new ForestScene.Options { OrbitSpeed = 0, Trees = 300, Rocks = 100, Animals = 40 };
        engine.RegisterScene(0, "forest", s => ForestScene.Build(s, forest));
        var window = DesktopWindow.TryOpen(new WindowOptions { Width = 1280, Height = 720, VSync = false, TargetFps = 0 }, log, out var error);
        if (window is null)
        {
            Console.WriteLine($"render failed: {error}");
            return 1;
        }

        try
        {
            window.Attach(engine);
            var scene = engine.LoadSceneNow(0);
            var ours = Measure(window, frames, out var bytesPerFrame, out var p95);
            var stats = (window.Stats.DrawCalls, window.Stats.ColorDrawCalls, window.Stats.ShadowDrawCalls, window.Stats.VisibleRenderers, window.Stats.Triangles, window.Stats.StaticChunks);

            var merged = MergeVisible(scene, engine.Screen.Width, engine.Screen.Height);
            engine.RegisterScene(1, "merged", s =>
            {
                ForestScene.Build(s, forest);
                foreach (var c in s.ComponentsOfType(typeof(MeshRenderer)).ToArray())
                {
                    c.Enabled = false;
                }

                var one = s.CreateObject("merged").AddComponent<MeshRenderer>();
                one.Mesh = merged;
                one.Material = new Material("merged");
            });
            engine.LoadSceneNow(1);
            var baseline = Measure(window, frames, out _, out var baselineP95);
            var baselineDraws = window.Stats.DrawCalls;

            Console.WriteLine($"render scene: visible_renderers={stats.VisibleRenderers} triangles={stats.Triangles} static_chunks={stats.StaticChunks} color_draws={stats.ColorDrawCalls} shadow_draws={stats.ShadowDrawCalls} shadows={window.Stats.ShadowMapActive}");
            Console.WriteLine(FormattableString.Invariant($"render merged: triangles={merged.TriangleCount} draw_calls={baselineDraws} frame_ms={baseline:F2} p95_ms={baselineP95:F2}"));
            Console.WriteLine(FormattableString.Invariant($"render ours: frame_ms={ours:F2} p95_ms={p95:F2}"));
            Console.WriteLine(FormattableString.Invariant($"render fps={1000.0 / ours:F1} draw_calls={stats.DrawCalls} frame_bytes={bytesPerFrame} ratio={ours / baseline:F2}"));
            engine.Shutdown();
            return 0;
        }
        finally
        {
            window.Dispose();
        }
    }

    /// <summary>Mean milliseconds per frame after a warm-up, the 95th percentile, and managed bytes allocated per frame.</summary>
    private static double Measure(DesktopWindow window, int frames, out long bytesPerFrame, out double p95)
    {
        for (var i = 0; i < Warmup; i++)
        {
            window.Step();
        }

        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        var last = 0.0;
        for (var i = 0; i < frames; i++)
        {
            window.Step();
            var now = sw.Elapsed.TotalMilliseconds;
            times[i] = now - last;
            last = now;
        }

        sw.Stop();
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        Array.Sort(times);
        p95 = times[(int)(frames * 0.95)];
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>One world-space mesh holding every renderer the camera sees, culled the way the renderer culls.</summary>
    private static Mesh MergeVisible(Scene scene, int width, int height)
    {
        var cam = Camera.Main(scene)!;
        var view = GlFrame.View(cam.Transform.Position, cam.Transform.Rotation);
        var proj = GlFrame.Perspective(cam.FieldOfView, width / (float)height, cam.NearClip, cam.FarClip);
        var frustum = Frustum.FromViewProjection(view * proj);
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color32>();
        var indices = new List<int>();
        foreach (var c in scene.ComponentsOfType(typeof(MeshRenderer)))
        {
            if (c is not MeshRenderer { IsActiveAndEnabled: true, Mesh: { } mesh } r)
            {
                continue;
            }

            var world = r.Transform.LocalToWorld;
            var s = r.Transform.LossyScale;
            var radius = mesh.BoundingRadius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            if (!frustum.Intersects(Vector3.Transform(mesh.BoundsCenter, world), radius))
            {
                continue;
            }

            Matrix4x4.Invert(world, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var tint = r.Material?.Color ?? Color.White;
            var start = verts.Count;
            for (var i = 0; i < mesh.Vertices.Length; i++)
            {
                verts.Add(Vector3.Transform(mesh.Vertices[i], world));
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], nm)));
                var v = mesh.Colors?[i].ToColor() ?? Color.White;
                colors.Add(Color32.From(new Color(v.R * tint.R, v.G * tint.G, v.B * tint.B)));
            }

            foreach (var i in mesh.Indices)
            {
                indices.Add(start + i);
            }
        }

        var m = new Mesh("merged view")
        {
            Vertices = [.. verts],
            Normals = [.. normals],
            Colors = [.. colors],
            UVs = new Vector2[verts.Count],
            Indices = [.. indices],
        };
        m.MarkChanged();
        return m;
    }
}
