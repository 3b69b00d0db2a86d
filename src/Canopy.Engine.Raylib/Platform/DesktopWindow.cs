using System.Diagnostics;
using System.Numerics;
using Canopy.Engine.Audio;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Options;
using Canopy.Engine.Raylib.Audio;
using Canopy.Engine.Raylib.Rendering;
using Canopy.Engine.Raylib.UI;
using Canopy.Engine.Rendering;
using Canopy.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Canopy.Engine.Rendering.Camera;

namespace Canopy.Engine.Raylib.Platform;

/// <summary>
/// The desktop window: opens a resizable OpenGL window, drives the engine's frames with the real
/// frame time, polls the devices into its input, draws the scene and the UI, plays its sound, and
/// shakes the camera when the game vibrates. One per process.
/// </summary>
public sealed class DesktopWindow : IPlatform, IDisposable
{
    private const float ShakeSeconds = 0.3f;
    private const float ShakeMetres = 0.07f;

    private readonly WindowOptions options;
    private readonly Log log;
    private readonly DeviceInput devices = new();
    private readonly SceneRenderer renderer;
    private readonly UiFont font;
    private readonly UIRenderer ui;
    private readonly OverlayRenderer overlays;
    /// <summary>The frame's one walk of the UI, shared by the markers' layout and the canvases' drawing.</summary>
    private readonly UIWalkRecord uiWalk = new();
    private readonly RaylibAudioDevice audio;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private EngineLoop? engine;
    private double lastTime;
    private bool focused = true;
    private bool minimised;
    private float shake;
    private double frameDelta;
    private string? captureThisFrame;
    private string? captureNext;
    private bool disposed;
    private int displayVersion;
    private bool shownFullscreen;
    private bool shownVSync;
    private int shownCap;
    private float shownScale;
    private int shownShadows;
    private int shownView;

    private DesktopWindow(WindowOptions options, Log log, FontRaster? glyphs, RaylibAudioDevice audio, Task<X11ButtonWatcher?> watcher)
    {
        this.options = options;
        this.log = log;
        renderer = new SceneRenderer(options.Quality.Shadows != ShadowQuality.Off);
        StartTrace.Mark("scene renderer");
        Settings = options.Quality;
        if (options.Quality.Shadows != ShadowQuality.Off && !renderer.ShadowsAvailable)
        {
            log.Info("Sun shadows are not available on this graphics driver; drawing without them.");
        }

        font = new UiFont(glyphs);
        StartTrace.Mark("font uploaded");
        if (!font.IsShipped)
        {
            log.Warn("The UI font (assets/fonts/DejaVuSans.ttf) was not found; using the built-in one.");
        }

        ui = new UIRenderer(font, renderer.Resources);
        overlays = new OverlayRenderer(font);
        StartTrace.Mark("ui renderers");
        this.audio = audio;
        devices.WatchButtons(watcher.Result);
        StartTrace.Mark("waited for the click watcher");
        log.Info(devices.WatchesButtons ? "Clicks are counted as they happen (X11 input extension)." : "Clicks are read when the window polls its events.");
    }

    /// <summary>Render scale, shadow quality and view distance, read every frame (an options screen may change them at any time).</summary>
    public RenderQuality Settings
    {
        get => renderer.Quality;
        set => renderer.Quality = value ?? RenderQuality.Default;
    }

    /// <summary>Frames drawn so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Draw calls and visibility of the last frame.</summary>
    public RenderStats Stats => renderer.Stats;

    /// <summary>The 3D renderer (for tests that switch its drawing paths).</summary>
    internal SceneRenderer Renderer => renderer;

    /// <summary>Whether small moving meshes are drawn in batches (on unless a test or benchmark compares without).</summary>
    internal bool BatchSmallMeshes
    {
        get => renderer.Batching;
        set => renderer.Batching = value;
    }

    /// <summary>Where the screenshot went, once written.</summary>
    public string? ScreenshotWritten { get; private set; }

    public bool IsAudioReady => audio.Ready;

    /// <summary>Saves the next drawn frame (3D, UI and overlays) as a PNG at <paramref name="path"/>.</summary>
    public void CaptureTo(string path) => captureNext = path;

    /// <summary>Lists the opaque colour draws of the next frame into <paramref name="into"/> (for benchmarks that rebuild a frame's geometry).</summary>
    public void CaptureNextFrame(List<DrawnMesh> into) => renderer.Capture = into;

    /// <summary>
    /// Opens the window, or explains in one line why it cannot (no display, an unreachable one, no
    /// OpenGL). Checks for a display first (unless the caller has, with <see cref="DisplayCheck"/>):
    /// without one the windowing library would crash the process.
    /// </summary>
    public static DesktopWindow? TryOpen(WindowOptions options, Log log, out string? error, bool displayChecked = false)
    {
        error = displayChecked ? null : DisplayCheck.Problem();
        if (error is not null)
        {
            return null;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        SetConfigFlags(flags);
        GlLibraryPin.Hold();

        // The UI's glyphs are rasterised, and the face's metrics read, on a worker while the window
        // opens; the sound device opens on another (it shares nothing with the window, and finding
        // and opening a sound server can take longer than the window).
        var sound = Task.Run(() =>
        {
            var device = new RaylibAudioDevice(log);
            StartTrace.Mark("sound device opened (worker)");
            return device;
        });
        var glyphs = Task.Run(() =>
        {
            _ = FontMetrics.Shipped;
            StartTrace.Mark("font metrics (worker)");
            var raster = UiFont.Rasterise(UiFont.FindShipped());
            StartTrace.Mark("glyphs rasterised (worker)");
            return raster;
        });
        StartTrace.Mark("window flags set");
        InitWindow(Math.Max(WindowOptions.MinimumWidth, options.Width), Math.Max(WindowOptions.MinimumHeight, options.Height), options.Title);
        StartTrace.Mark("window open");
        if (!IsWindowReady())
        {
            glyphs.Result?.Dispose();
            sound.Result.Dispose();
            error = "Canopy could not open its window (no usable OpenGL 3.3 display).";
            return null;
        }

        // The click watcher's own display connection opens on a worker while this thread sets up
        // the drawing; only now, as the windowing library has set up the X library for threads.
        var watcher = Task.Run(() =>
        {
            var started = X11ButtonWatcher.TryStart();
            StartTrace.Mark("click watcher started (worker)");
            return started;
        });
        SetIcon(options);

        // The game decides what Escape does.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(WindowOptions.MinimumWidth, WindowOptions.MinimumHeight);
        SetTargetFPS(Math.Max(0, options.TargetFps));
        if (options.Fullscreen)
        {
            ToggleBorderlessWindowed();
        }

        error = null;
        StartTrace.Mark("window set up");
        var raster = glyphs.Result;
        var audio = sound.Result;
        StartTrace.Mark("waited for the glyphs and the sound device");
        return new DesktopWindow(options, log, raster, audio, watcher);
    }

    /// <summary>
    /// Opens the window and runs the engine in it until the player closes it, the game quits or
    /// the requested number of frames has run; then shuts the engine down. Loads scene 0 when no
    /// scene is loaded yet. Returns the process exit code: 0 when all went well, 1 when a
    /// screenshot could not be written, 2 when no window could be opened.
    /// </summary>
    public static int Run(EngineLoop engine, WindowOptions options)
    {
        var window = TryOpen(options, engine.Log, out var error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        try
        {
            window.Attach(engine);
            if (engine.Scene is null && engine.HasScene(0))
            {
                engine.LoadSceneNow(0);
            }

            while (window.Step())
            {
            }

            engine.Shutdown();
        }
        finally
        {
            window.Dispose();
        }

        if (options.ScreenshotPath is not null && window.ScreenshotWritten is null)
        {
            Console.Error.WriteLine($"The screenshot '{options.ScreenshotPath}' could not be written.");
            return 1;
        }

        return 0;
    }

    /// <summary>Makes this window the engine's platform, sound output and vibration handler.</summary>
    public void Attach(EngineLoop target)
    {
        engine = target;
        target.Platform = this;
        target.Audio = audio;
        target.Captures.Available = true;
        target.Services.Vibrated += OnVibrated;

        // The preferences start as the window opened; each change after this is applied once.
        var display = target.Display;
        display.Fullscreen = options.Fullscreen;
        display.VSync = options.VSync;
        display.FrameCap = Math.Max(0, options.TargetFps);
        displayVersion = display.Version;
        shownFullscreen = display.Fullscreen;
        shownVSync = display.VSync;
        shownCap = display.FrameCap;
        display.RenderScale = shownScale = Settings.RenderScale;
        display.Shadows = shownShadows = (int)Settings.Shadows;
        display.ViewDistance = shownView = (int)Settings.ViewDistance;
        if (options.DevLines)
        {
            target.DevLinesEnabled = true;
            if (target.Scene is not null)
            {
                target.Scene.Dev.Enabled = true;
            }
        }

        UpdateScreen(target);
        lastTime = clock.Elapsed.TotalSeconds;

        // Loops that started on the silent device before the window opened start for real now.
        if (target.Scene is { } scene)
        {
            var sources = new List<AudioSource>();
            scene.FindAll(sources);
            foreach (var s in sources)
            {
                if (s.IsActiveAndEnabled && s.Loop && s.PlayOnEnable)
                {
                    s.Play();
                }
            }
        }
    }

    /// <summary>Where each frame's real seconds come from instead of the clock (a replay's recorded times); null for the clock.</summary>
    public Func<double>? FrameTimeSource { get; set; }

    /// <summary>Runs one engine frame in the window. False once the window should close.</summary>
    public bool Step()
    {
        var e = engine ?? throw new InvalidOperationException("Attach an engine first.");
        if (WindowShouldClose() || e.QuitRequested || e.Scene is null)
        {
            return false;
        }

        if (devices.WasKeyPressed(KeyboardKey.F11))
        {
            // The player's own choice: the preferences (and through them the stored option) follow the window.
            ToggleBorderlessWindowed();
            shownFullscreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
            e.Display.ToggledAtWindow(shownFullscreen);
        }

        ApplyDisplay(e.Display);
        ApplyQuality(e.Display);

        var now = clock.Elapsed.TotalSeconds;
        frameDelta = FrameTimeSource?.Invoke() ?? Math.Clamp(now - lastTime, 0, 0.25);
        lastTime = now;

        minimised = IsWindowMinimized() || GetScreenWidth() < 2 || GetScreenHeight() < 2;
        var nowFocused = IsWindowFocused() && !minimised;
        if (focused && !nowFocused)
        {
            e.Input.ReleaseAll();
            devices.Release();
        }

        focused = nowFocused;
        UpdateScreen(e);
        audio.Update(e.Volumes);
        captureThisFrame = captureNext ?? (options.ScreenshotPath is not null && options.Frames > 0 && FrameCount + 1 >= options.Frames ? options.ScreenshotPath : null);
        captureNext = null;
        MarkFirst("first frame: begun");
        e.RunFrame(frameDelta);
        MarkFirst("first frame: done");
        FrameCount++;
        if (minimised)
        {
            // Keep ticking slowly so timers and sound go on without burning a core.
            WaitTime(0.05);
        }

        return options.Frames <= 0 || FrameCount < options.Frames;
    }

    void IPlatform.PollInput(InputState input)
    {
        input.HasFocus = focused;
        devices.Poll(input, (float)frameDelta, focused);
    }

    void IPlatform.Render(Scene scene)
    {
        // The update is done: catch what arrived during it, so a press and release on either
        // side of this point are two events, not none.
        MarkFirst("first frame: updated");
        devices.PollBetweenFrames();
        BeginDrawing();
        if (minimised)
        {
            EndDrawing();
            return;
        }

        MarkFirst("first frame: drawing begun");
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        var start = Stopwatch.GetTimestamp();
        renderer.Draw(scene, w, h, ShakeOffset(scene), options.DevLines);
        var scene3D = Stopwatch.GetTimestamp();
        MarkFirst("first frame: 3D drawn");
        devices.PollBetweenFrames();
        var uiShown = !scene.Engine.UIHidden;
        uiWalk.Record(scene);
        if (uiShown)
        {
            overlays.DrawMarkers(scene, renderer, h, uiWalk);
        }

        ui.Draw(uiWalk, scene.Engine.Input, h);
        if (uiShown)
        {
            overlays.DrawJoysticks(scene, h);
            overlays.DrawServices(scene, w, h);
        }

        Rlgl.DrawRenderBatchActive();
        var drawn = Stopwatch.GetTimestamp();
        MarkFirst("first frame: UI drawn");
        if (captureThisFrame is { } path)
        {
            Capture(path);
        }

        if (scene.Engine.Captures.Pending is { } picture)
        {
            scene.Engine.Captures.Complete(CapturePicture(picture));
        }

        EndDrawing();
        MarkFirst("first frame: presented");
        renderer.Stats.SetTimes(start, scene3D, drawn, Stopwatch.GetTimestamp());
    }

    private void MarkFirst(string phase)
    {
        if (FrameCount == 0)
        {
            StartTrace.Mark(phase);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (engine is not null)
        {
            engine.Services.Vibrated -= OnVibrated;
            engine.Platform = NullPlatform.Instance;
            engine.Captures.Available = false;
            engine.Audio = new NullAudioDevice();
        }

        devices.Release();
        devices.Dispose();
        audio.Dispose();
        StartTrace.Mark("audio closed");
        renderer.Dispose();
        font.Dispose();
        CloseWindow();
        StartTrace.Mark("window closed");
    }

    private static void UpdateScreen(EngineLoop e)
    {
        e.Screen.Width = Math.Max(1, GetScreenWidth());
        e.Screen.Height = Math.Max(1, GetScreenHeight());
    }

    private static unsafe void SetIcon(WindowOptions options)
    {
        if (options.Icon is not { } pixels || options.IconSize <= 0 || pixels.Length != options.IconSize * options.IconSize * 4)
        {
            return;
        }

        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = options.IconSize, Height = options.IconSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            SetWindowIcon(image);
        }
    }

    private void OnVibrated() => shake = ShakeSeconds;

    /// <summary>Follows a change of the player's fullscreen, vsync or frame cap choice, once per change.</summary>
    private void ApplyDisplay(DisplayPreferences display)
    {
        if (display.Version == displayVersion)
        {
            return;
        }

        displayVersion = display.Version;

        // Only the switch that changed (F11 has already told the preferences of its own).
        if (display.Fullscreen != shownFullscreen)
        {
            shownFullscreen = display.Fullscreen;
            if (display.Fullscreen != IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                ToggleBorderlessWindowed();
            }
        }

        if (display.VSync != shownVSync)
        {
            shownVSync = display.VSync;
            if (display.VSync)
            {
                SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        if (display.FrameCap != shownCap)
        {
            shownCap = display.FrameCap;
            SetTargetFPS(display.FrameCap);
        }
    }

    /// <summary>Follows a change of the player's render scale, shadow or view-distance choice; a quality set directly stands until then.</summary>
    private void ApplyQuality(DisplayPreferences display)
    {
        if (display.RenderScale == shownScale && display.Shadows == shownShadows && display.ViewDistance == shownView)
        {
            return;
        }

        shownScale = display.RenderScale;
        shownShadows = display.Shadows;
        shownView = display.ViewDistance;
        Settings = Settings with
        {
            RenderScale = shownScale,
            Shadows = (ShadowQuality)Math.Clamp(shownShadows, 0, 2),
            ViewDistance = (ViewDistance)Math.Clamp(shownView, 0, 2),
        };
    }

    private Vector3 ShakeOffset(Scene scene)
    {
        if (shake <= 0)
        {
            return Vector3.Zero;
        }

        var display = scene.Engine.Display;
        if (!display.CameraShake || display.ReduceMotion)
        {
            shake = 0;
            return Vector3.Zero;
        }

        shake = MathF.Max(0, shake - (float)frameDelta);
        var cam = EngineCamera.Main(scene);
        if (cam is null)
        {
            return Vector3.Zero;
        }

        var t = (float)clock.Elapsed.TotalSeconds;
        var k = ShakeMetres * (shake / ShakeSeconds);
        return (cam.Transform.Right * MathF.Sin(t * 71f) * k) + (cam.Transform.Up * MathF.Sin((t * 53f) + 1.3f) * k);
    }

    /// <summary>Writes the frame drawn so far to <paramref name="path"/>; the reason when it could not.</summary>
    private static string? CapturePicture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }

        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        var ok = ExportImage(img, path);
        UnloadImage(img);
        return ok ? null : "the picture could not be written";
    }

    private void Capture(string file)
    {
        var path = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        // Flush batched 2D drawing first, or the UI is missing from the capture.
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        var ok = ExportImage(img, path);
        UnloadImage(img);
        if (ok)
        {
            ScreenshotWritten = path;
            log.Info($"Screenshot written to {path}");
        }
    }
}
