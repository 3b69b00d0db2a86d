/*
 * Checks the desktop window from outside: by reading back screenshots as pixels, by stepping an
 * attached engine and querying raylib's window state, and by feeding made-up environment variables
 * to the display check. Tests that drive a window by hand open it, attach the engine, load scene
 * 0, then step, and finish by shutting the engine down before disposing the window. The image
 * tests share ReadPng, and the small scenes come from NewEngine with a build callback. Tests that
 * need a display skip themselves without one, and the collection at the end keeps them from
 * running beside other collections.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Persistence;
using Canopy.Engine.Raylib.Platform;
using Canopy.Engine.Rendering;
using Color = Canopy.Engine.Core.Color;
using RlImage = Raylib_cs.Image;

namespace Canopy.Window.Tests;

/// <summary>Opens real windows (one at a time), so it runs only where there is a display.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private const string NeedsDisplay = "no display (DISPLAY/WAYLAND_DISPLAY unset): window tests run under xvfb-run";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "canopy-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Nothing in this class creates the folder directly, so a test that was skipped or took no
        // screenshot may leave none to delete.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [SkippableTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_forest_is_a_real_picture_with_its_hud_at_any_render_scale(float scale)
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        var path = Path.Combine(folder, "forest.png");
        // The scene is stepped eight times before the capture is requested, and once more after
        // it, before the file is read. The callback must do all of this, because the window
        // belongs to WithPlayScene.
        RendererTests.WithPlayScene(0, RenderQuality.Default with { RenderScale = scale }, (window, _) =>
        {
            for (var i = 0; i < 8; i++)
            {
                window.Step();
            }

            window.CaptureTo(path);
            window.Step();
        });

        var pixels = ReadPng(path, out var w, out var h);
        // The size must stay 1280×720 even at scale 0.5, so the render scale may not leak into the
        // screenshot's dimensions.
        Assert.Equal((1280, 720), (w, h));
        Assert.True(pixels.Distinct().Count() > 2000, "a rendered forest has thousands of colours");
        var greenish = pixels.Count(p => p.G > p.R + 10 && p.G > p.B + 10);
        // A fifth of 1280×720 is 184,320 pixels. A pixel counts as green only when G beats both R
        // and B by more than 10, which keeps greys and whites out.
        Assert.True(greenish > pixels.Length / 5, $"only {greenish} green pixels: the ground and trees are missing");

        // The health bar (red fill) sits under the objective panel at the top left.
        var red = 0;
        // The scan covers 240 by 22 pixels, 5,280 in all, so the threshold of 300 needs only about
        // 6% of them to be red and leaves room for a partly covered or blended bar.
        for (var y = 120; y < 142; y++)
        {
            for (var x = 20; x < 260; x++)
            {
                var p = pixels[(y * w) + x];
                red += p.R > 150 && p.G < 110 && p.B < 110 ? 1 : 0;
            }
        }

        Assert.True(red > 300, $"the health bar is not drawn ({red} red pixels)");
    }

    [SkippableFact]
    public void The_picture_is_not_mirrored_and_only_front_faces_are_drawn()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        var path = Path.Combine(folder, "sides.png");
        var engine = NewEngine(BuildSides);

        var code = DesktopWindow.Run(engine, WindowOptions.FromArgs(["--width", "1280", "--height", "720", "--screenshot", path, "--frames", "3", "--no-shadows"]));

        Assert.Equal(0, code);
        var pixels = ReadPng(path, out var w, out _);
        // Pixels are stored row by row from the top left, so y counts downwards.
        RlColor32 At(int x, int y) => pixels[(y * w) + x];

        // Camera looks along +Z: +X is on the right of the screen, +Y at the top.
        Assert.True(IsMostly(At(827, 360), 'r'), $"right quad shows {At(827, 360)}");
        Assert.True(IsMostly(At(453, 360), 'b'), $"left quad shows {At(453, 360)}");
        // This quad faces away just as the upper one does, so it shows only because its material
        // is double-sided.
        Assert.True(IsMostly(At(640, 547), 'y'), $"the double-sided quad below shows {At(640, 547)}");
        // The background is about 13 in each channel (0.05 × 255), while the quad is pure green,
        // so a low G means the sky is showing through.
        Assert.True(At(640, 173).G < 80, $"the quad above faces away and must be culled, shows {At(640, 173)}");
    }

    [SkippableFact]
    public void Resizing_keeps_the_engine_screen_current_and_a_tiny_window_still_draws()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        var engine = NewEngine(s =>
        {
            s.CreateObject("camera").AddComponent<Camera>();
            var box = s.CreateObject("box");
            box.Transform.Position = new Vector3(0, 0, 5);
            box.AddComponent<MeshRenderer>().Mesh = TestMeshes.Box(new Vector3(0.5f), Color.White);
        });
        // TryOpen reports failure by returning null and filling error, which then becomes the
        // assertion message.
        var window = DesktopWindow.TryOpen(new WindowOptions { Width = 1024, Height = 576, TargetFps = 0, VSync = false }, engine.Log, out var error);
        Assert.True(window is not null, error);
        try
        {
            window.Attach(engine);
            engine.LoadSceneNow(0);
            Assert.True(window.Step());
            Assert.Equal((1024, 576), (engine.Screen.Width, engine.Screen.Height));

            // Without a window manager nothing enforces the minimum size, so this really is tiny.
            Raylib_cs.Raylib.SetWindowSize(96, 40);
            for (var i = 0; i < 5; i++)
            {
                Assert.True(window.Step());
            }

            Assert.True(engine.Screen.Width <= 800 && engine.Screen.Height <= 450, $"screen still {engine.Screen.Width}×{engine.Screen.Height}");
            // One step before the resize and five after it make six frames, so drawing has to go
            // on at the tiny size.
            Assert.True(window.FrameCount >= 6);
        }
        finally
        {
            // The engine shuts down while its window is still open; keep this order.
            engine.Shutdown();
            window.Dispose();
        }
    }

    [SkippableFact]
    public void The_window_follows_the_players_fullscreen_choice_when_it_changes()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        var engine = NewEngine(BuildSides);
        var window = DesktopWindow.TryOpen(new WindowOptions { Width = 1024, Height = 576, TargetFps = 0, VSync = false }, engine.Log, out var error);
        Assert.True(window is not null, error);
        try
        {
            window.Attach(engine);
            engine.LoadSceneNow(0);
            // These two checks fix the starting point: windowed, and with the VSync = false from
            // the options visible in the engine's display settings.
            Assert.False(engine.Display.Fullscreen);
            Assert.False(engine.Display.VSync);
            Assert.True(window.Step());
            Assert.False(Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode));

            // Setting the property only records the choice; the assertion on the window state
            // comes after the next Step, which has to apply it.
            engine.Display.Fullscreen = true;
            Assert.True(window.Step());
            Assert.True(Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode));

            // Another choice changing leaves the fullscreen state as it is.
            engine.Display.FrameCap = 30;
            Assert.True(window.Step());
            Assert.True(Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode));

            engine.Display.Fullscreen = false;
            Assert.True(window.Step());
            Assert.False(Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode));
        }
        finally
        {
            engine.Shutdown();
            window.Dispose();
        }
    }

    [Fact]
    public void Without_a_display_the_window_refuses_in_one_line_before_touching_the_windowing_library()
    {
        // Environment variables and Console.Error belong to the whole process, so the old values
        // are kept and put back in the finally block, or later tests would see no display.
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var oldError = Console.Error;
        var error = new StringWriter();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(error);
            var code = DesktopWindow.Run(NewEngine(_ => { }), new WindowOptions());

            if (OperatingSystem.IsLinux())
            {
                Assert.NotEqual(0, code);
                // Trim removes only the surrounding whitespace, so equality proves that the
                // message is the whole error output, with no library log lines around it.
                Assert.Equal(DisplayCheck.NoDisplayMessage, error.ToString().Trim());
            }
        }
        finally
        {
            Console.SetError(oldError);
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }

    /// <summary>
    /// Each row gives DISPLAY, WAYLAND_DISPLAY, the probe's answer and whether a display should be
    /// found. For example, ":0" with a probe that answers false fails alone, but passes once
    /// "wayland-0" is set too. The last row shows that blank values count as unset.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(":0", null, false, false)]
    [InlineData(":0", "wayland-0", false, true)]
    [InlineData(null, "wayland-0", false, true)]
    [InlineData(" ", "", true, false)]
    public void A_display_is_found_from_either_variable_and_an_x11_one_must_answer(string? x11, string? wayland, bool answers, bool expected)
    {
        // Records each name passed to the probe, so the test can tell whether X11 was contacted as
        // well as what was decided.
        var tried = new List<string>();
        var problem = DisplayCheck.Problem(
            name => name == "DISPLAY" ? x11 : name == "WAYLAND_DISPLAY" ? wayland : null,
            name =>
            {
                tried.Add(name);
                return answers;
            });

        if (!OperatingSystem.IsLinux())
        {
            Assert.Null(problem);
            return;
        }

        Assert.Equal(expected, problem is null);
        // The probe must run exactly once, with the X11 name, when only X11 is set. A Wayland
        // value makes it unnecessary, and with neither set there is nothing to try.
        Assert.Equal(string.IsNullOrWhiteSpace(wayland) && !string.IsNullOrWhiteSpace(x11) ? [x11!] : Array.Empty<string>(), tried);
        if (!expected)
        {
            Assert.Equal(string.IsNullOrWhiteSpace(x11) ? DisplayCheck.NoDisplayMessage : DisplayCheck.UnreachableMessage(x11!), problem);
        }
    }

    [SkippableFact]
    public void A_named_x11_display_is_really_connected_to()
    {
        // This needs DISPLAY itself, so a session with only Wayland is skipped, unlike in the
        // other window tests.
        Skip.IfNot(OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), NeedsDisplay);

        // No probe is passed here, so Problem uses its own connection attempt instead of a fake
        // answer.
        Assert.Null(DisplayCheck.Problem(name => name == "DISPLAY" ? Environment.GetEnvironmentVariable("DISPLAY") : null));
        Assert.Equal(DisplayCheck.UnreachableMessage(":999999"), DisplayCheck.Problem(name => name == "DISPLAY" ? ":999999" : null));
    }

    /// <summary>
    /// Registers the callback as scene 0 without loading it; tests that step the window themselves
    /// must call LoadSceneNow(0) after attaching.
    /// </summary>
    private static EngineLoop NewEngine(Action<Scene> build)
    {
        var engine = new EngineLoop(new SettingsStore(), new Log());
        engine.RegisterScene(0, "test", build);
        return engine;
    }

    /// <summary>
    /// Puts four coloured quads right, left, above and below the view axis at equal distance. Fog
    /// is off, the sun is black and the sky is one flat dark grey, so the pixel checks can use
    /// tight colour limits.
    /// </summary>
    private static void BuildSides(Scene s)
    {
        s.Render.FogEnabled = false;
        s.Render.SkyTop = s.Render.SkyHorizon = new Color(0.05f, 0.05f, 0.05f);
        s.Render.SunColor = new Color(0, 0, 0);
        s.CreateObject("camera").AddComponent<Camera>().FieldOfView = 60;
        Quad(s, new Vector3(3, 0, 10), towardCamera: true, new Color(1, 0, 0), false);
        Quad(s, new Vector3(-3, 0, 10), towardCamera: true, new Color(0, 0, 1), false);
        Quad(s, new Vector3(0, 3, 10), towardCamera: false, new Color(0, 1, 0), false);
        Quad(s, new Vector3(0, -3, 10), towardCamera: false, new Color(1, 1, 0), true);
    }

    private static void Quad(Scene s, Vector3 at, bool towardCamera, Color color, bool doubleSided)
    {
        var o = s.CreateObject("quad");
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = TestMeshes.Square(new Vector3(0, 0, towardCamera ? 1 : -1));
        // Unlit keeps the colour independent of the quad's facing, so only culling can make one
        // disappear.
        r.Material = new Material("flat") { Color = color, Unlit = true, DoubleSided = doubleSided };
    }

    /// <summary>
    /// Limits of 200 and 60 instead of exact values tolerate small rounding or filtering
    /// differences. Any letter other than r or b is tested as yellow.
    /// </summary>
    private static bool IsMostly(RlColor32 p, char which) => which switch
    {
        'r' => p.R > 200 && p.G < 60 && p.B < 60,
        'b' => p.B > 200 && p.R < 60 && p.G < 60,
        _ => p.R > 200 && p.G > 200 && p.B < 60,
    };

    /// <summary>
    /// Copies the pixels into a managed array and drops alpha, so callers can use them after the
    /// native memory is released. The colour buffer and the image are separate raylib allocations,
    /// and each needs its own unload call.
    /// </summary>
    private static unsafe RlColor32[] ReadPng(string path, out int width, out int height)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        RlImage img = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            width = img.Width;
            height = img.Height;
            var colors = Raylib_cs.Raylib.LoadImageColors(img);
            var result = new RlColor32[width * height];
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = new RlColor32(colors[i].R, colors[i].G, colors[i].B);
            }

            Raylib_cs.Raylib.UnloadImageColors(colors);
            return result;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// As a record struct it compares by value, which the Distinct count of colours relies on.
    /// </summary>
    private readonly record struct RlColor32(byte R, byte G, byte B);
}

/// <summary>
/// Test classes naming this collection run one after another, and never alongside other
/// collections, which matters because they open windows and change process-wide state.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
