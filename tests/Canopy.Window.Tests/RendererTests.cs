using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Persistence;
using Canopy.Engine.Raylib.Platform;
using Canopy.Engine.Raylib.TestScenes;
using Canopy.Engine.Rendering;
using Color = Canopy.Engine.Core.Color;

namespace Canopy.Window.Tests;

/// <summary>What the renderer does with a scene, seen through its statistics and its pictures.</summary>
[Collection(WindowCollection.Name)]
public sealed class RendererTests
{
    private const string NeedsDisplay = "no display (DISPLAY/WAYLAND_DISPLAY unset): renderer tests run under xvfb-run";

    [SkippableFact]
    public void A_forest_of_hundreds_of_props_costs_a_few_dozen_draw_calls()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        WithWindow(s => ForestScene.Build(s, new ForestScene.Options { OrbitSpeed = 0, Hud = false }), (window, engine) =>
        {
            window.Step();
            window.Step();
            var stats = window.Stats;
            var renderers = engine.Scene!.ComponentsOfType(typeof(MeshRenderer)).Count;

            Assert.True(renderers > 440, $"{renderers} renderers");
            Assert.True(stats.VisibleRenderers > 150, $"only {stats.VisibleRenderers} visible");
            Assert.True(stats.CulledRenderers > 100, "the renderers behind the camera should be culled");
            Assert.InRange(stats.ColorDrawCalls, 1, 90);
            Assert.InRange(stats.ShadowDrawCalls, 1, 60);
        });
    }

    [SkippableFact]
    public void Meshes_upload_once_again_after_a_change_and_are_released_with_their_scene()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        var rock = Shapes.Rock(1);
        WithWindow(
            s =>
            {
                s.CreateObject("camera").AddComponent<Camera>();
                var o = s.CreateObject("rock");
                o.Transform.Position = new Vector3(0, 0, 5);
                o.AddComponent<MeshRenderer>().Mesh = rock;
            },
            (window, engine) =>
            {
                window.Step();
                var first = rock.BackendData;
                window.Step();
                Assert.NotNull(first);
                Assert.Same(first, rock.BackendData);

                rock.MarkChanged();
                window.Step();
                Assert.NotSame(first, rock.BackendData);

                engine.RegisterScene(1, "empty", s => s.CreateObject("camera").AddComponent<Camera>());
                engine.LoadSceneNow(1);
                window.Step();
                Assert.Null(rock.BackendData);
            });
    }

    [SkippableFact]
    public void A_shadows_only_caster_darkens_the_ground_without_being_seen()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        var path = Path.Combine(Path.GetTempPath(), $"canopy-shadow-{Guid.NewGuid():N}.png");
        try
        {
            var engine = new EngineLoop(new SettingsStore(), new Log());
            engine.RegisterScene(0, "shadow", s =>
            {
                s.Render.SunDirection = -Vector3.UnitY;
                s.Render.FogEnabled = false;
                var cam = s.CreateObject("camera");
                cam.Transform.Position = new Vector3(0, 12, -0.01f);
                cam.Transform.LookAt(Vector3.Zero);
                cam.AddComponent<Camera>().FieldOfView = 50;
                var ground = s.CreateObject("ground").AddComponent<MeshRenderer>();
                ground.Mesh = Shapes.Ground(12, 8, 0);
                ground.Material = new Material("white");
                ground.ShadowCastingMode = ShadowCastingMode.Off;
                var caster = s.CreateObject("caster");
                caster.Transform.Position = new Vector3(0, 4, 0);
                caster.Transform.LocalScale = new Vector3(3, 0.2f, 3);
                var cr = caster.AddComponent<MeshRenderer>();
                var b = new MeshBuilder();
                b.Box(Vector3.Zero, Vector3.One * 0.5f, Color.White);
                cr.Mesh = b.Build("box");
                cr.Material = new Material("red") { Color = new Color(1, 0, 0), Unlit = true };
                cr.ShadowCastingMode = ShadowCastingMode.ShadowsOnly;
            });

            Assert.Equal(0, DesktopWindow.Run(engine, WindowOptions.FromArgs(["--screenshot", path, "--frames", "4"])));

            var img = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                var centre = Raylib_cs.Raylib.GetImageColor(img, img.Width / 2, img.Height / 2);
                var side = Raylib_cs.Raylib.GetImageColor(img, img.Width / 2, img.Height / 8);
                Assert.False(centre.R > 200 && centre.G < 80, $"the caster itself was drawn: {centre.R},{centre.G},{centre.B}");
                Assert.True(centre.G + 25 < side.G, $"no shadow under the caster: centre {centre.G} vs open ground {side.G}");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(img);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [SkippableTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void A_faded_renderer_covers_that_share_of_its_pixels(float fade)
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        var path = Path.Combine(Path.GetTempPath(), $"canopy-fade-{Guid.NewGuid():N}.png");
        try
        {
            var engine = new EngineLoop(new SettingsStore(), new Log());
            engine.RegisterScene(0, "fade", s =>
            {
                s.Render.FogEnabled = false;
                var cam = s.CreateObject("camera");
                cam.Transform.Position = new Vector3(0, 12, -0.01f);
                cam.Transform.LookAt(Vector3.Zero);
                cam.AddComponent<Camera>().FieldOfView = 50;
                var ground = s.CreateObject("ground").AddComponent<MeshRenderer>();
                ground.Mesh = Shapes.Ground(12, 8, 0);
                ground.Material = new Material("white") { Unlit = true };
                var panel = s.CreateObject("panel");
                panel.Transform.Position = new Vector3(0, 4, 0);
                panel.Transform.LocalScale = new Vector3(3, 0.2f, 3);
                var pr = panel.AddComponent<MeshRenderer>();
                var b = new MeshBuilder();
                b.Box(Vector3.Zero, Vector3.One * 0.5f, Color.White);
                pr.Mesh = b.Build("box");
                pr.Material = new Material("red") { Color = new Color(1, 0, 0), Unlit = true };
                pr.Fade = fade;
            });

            Assert.Equal(0, DesktopWindow.Run(engine, WindowOptions.FromArgs(["--screenshot", path, "--frames", "4", "--no-shadows"])));

            var img = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                var red = 0;
                const int half = 20;
                for (var y = -half; y < half; y++)
                {
                    for (var x = -half; x < half; x++)
                    {
                        var c = Raylib_cs.Raylib.GetImageColor(img, (img.Width / 2) + x, (img.Height / 2) + y);
                        red += c.R > (2 * c.G) + 40 ? 1 : 0;
                    }
                }

                var mid = Raylib_cs.Raylib.GetImageColor(img, img.Width / 2, img.Height / 2);
                Assert.True(Math.Abs(fade - (red / (4f * half * half))) < 0.02f, $"{red} red of {4 * half * half}, centre {mid.R},{mid.G},{mid.B}");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(img);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static void WithWindow(Action<Scene> build, Action<DesktopWindow, EngineLoop> body)
    {
        var engine = new EngineLoop(new SettingsStore(), new Log());
        engine.RegisterScene(0, "test", build);
        var window = DesktopWindow.TryOpen(new WindowOptions { VSync = false, TargetFps = 0 }, engine.Log, out var error);
        Assert.True(window is not null, error);
        try
        {
            window.Attach(engine);
            engine.LoadSceneNow(0);
            body(window, engine);
        }
        finally
        {
            engine.Shutdown();
            window.Dispose();
        }
    }
}
