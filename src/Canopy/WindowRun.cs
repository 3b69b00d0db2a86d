using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Canopy.Engine.Audio;
using Canopy.Engine.Core;
using Canopy.Engine.Persistence;
using Canopy.Engine.Rendering;
using Canopy.Engine.Raylib.Platform;
using Canopy.Game;

namespace Canopy;

/// <summary>
/// Runs the game in the desktop window at the display's pace until the player closes it, the
/// game quits, or the frame budget (--frames, --screenshot) is spent.
/// </summary>
internal sealed class WindowRun(LaunchOptions options, TextWriter stdout, TextWriter stderr)
{
    public int Run()
    {
        var log = Log.ToConsole();
        RunReplay? replay = null;
        if (options.ReplayPath is { } replayPath && (replay = RunReplay.Load(replayPath, stderr)) is null)
        {
            return 2;
        }

        var windowOptions = new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            VSync = !options.NoVsync,
            TargetFps = options.TargetFps ?? new WindowOptions().TargetFps,
            ScreenshotPath = options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath),
            Frames = replay is not null ? 0 : options.Frames ?? (options.ScreenshotPath is null ? 0 : 30),
            DevLines = options.DevLines,
            Icon = WindowIcon.Pixels(),
            IconSize = WindowIcon.Size,
            Quality = options.Quality,
        };

        // Check for a display before anything else, so the message is the one line a player needs.
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            stderr.WriteLine(noDisplay);
            return 3;
        }

        // The settings are read and the first scene is built on a worker while the window opens,
        // which takes as long; the scene draws nothing until the window has it.
        var building = Task.Run(() => Build(replay, log));
        StartTrace.Mark("scene build started");
        var window = DesktopWindow.TryOpen(windowOptions, log, out var error, displayChecked: true);
        var built = building.GetAwaiter().GetResult();
        StartTrace.Mark("waited for the scene");
        if (window is null)
        {
            built.Recording?.Dispose();
            stderr.WriteLine(error);
            return 3;
        }

        using (window)
        {
            if (built.ExitCode is { } failedEarly)
            {
                return failedEarly;
            }

            var store = built.Store!;
            var engine = built.Engine!;
            using var recording = built.Recording;
            SoundRecorder? sound = null;
            var frames = new FrameStats(4096);
            var exitCode = 0;
            string? failure = null;
            try
            {
                // A failure while building the scene stops the run here, as one during a frame does.
                built.Failure?.Throw();
                window.Attach(engine);
                StartTrace.Mark("window attached");
                if (options.SoundOut is not null && (sound = SoundOut.Start(options, engine, stderr)) is null)
                {
                    return 1;
                }

                StartDisplay(engine, store);
                var replaySeconds = 0.0;
                if (replay is not null)
                {
                    window.FrameTimeSource = () => replaySeconds;
                }

                while (true)
                {
                    if (replay is not null)
                    {
                        if (replay.IsFinished)
                        {
                            stdout.WriteLine(replay.Summary());
                            break;
                        }

                        if (replay.BeforeFrame(engine.Scene!, out var problem) is not { } seconds)
                        {
                            exitCode = RunReplay.Mismatch;
                            stderr.WriteLine($"canopy: replay differs: {problem}");
                            break;
                        }

                        replaySeconds = seconds;
                    }

                    var start = Stopwatch.GetTimestamp();
                    if (!window.Step())
                    {
                        break;
                    }

                    frames.Add(start, Stopwatch.GetTimestamp());
                    if (replay?.AfterFrame() is { } difference)
                    {
                        exitCode = RunReplay.Mismatch;
                        stderr.WriteLine($"canopy: replay differs: {difference}");
                        break;
                    }

                    if (options.AutoPlay && frames.Count == 1)
                    {
                        ObjectiveScreen.PressPlay(engine.Scene, recording is null ? null : recording.Click);
                    }
                }
            }
            catch (Exception e)
            {
                exitCode = 1;
                failure = $"{e.GetType().Name}: {e.Message}";
                stderr.WriteLine($"canopy: the run stopped: {failure}");
            }

            recording?.Finish();
            sound?.Dispose();
            var stats = window.Stats;
            log.Info($"Last frame drew {stats.Triangles} triangles in {stats.ColorDrawCalls} colour and {stats.ShadowDrawCalls} shadow draw calls ({stats.VisibleRenderers} renderers visible, {stats.CulledRenderers} culled).");

            if (windowOptions.ScreenshotPath is not null && window.ScreenshotWritten is null && exitCode == 0)
            {
                stderr.WriteLine($"canopy: the screenshot '{windowOptions.ScreenshotPath}' could not be written.");
                exitCode = 1;
            }

            StartTrace.Mark("run done");
            return GameStart.Finish(options, engine, frames, exitCode, failure, stdout, stderr);
        }
    }

    /// <summary>
    /// Opens the settings, registers the scenes (or prepares the replay), starts the recording and
    /// builds the first scene. Touches nothing of the window, so it runs on a worker while the
    /// window opens; the window thread takes the engine over once this has finished.
    /// </summary>
    private Prepared Build(RunReplay? replay, Log log)
    {
        // Opening the console takes milliseconds (the terminal's capabilities are read); here it
        // is done before the first log line needs it, off the window thread.
        _ = Console.Out;
        _ = Console.Error;
        var store = replay?.Store ?? SettingsStore.Open(options.DataDir ?? SettingsStore.DefaultDirectory(), log);
        var engine = new EngineLoop(store, log);
        int scene;
        if (replay is not null)
        {
            replay.Prepare(engine);
            scene = replay.Scene;
        }
        else if ((scene = GameStart.Prepare(options, engine, store, stderr)) < 0)
        {
            return new Prepared { ExitCode = 2 };
        }

        var recording = options.RecordPath is null ? null : RunRecording.Start(options, engine, store, scene, stderr);
        if (options.RecordPath is not null && recording is null)
        {
            return new Prepared { ExitCode = 1 };
        }

        StartTrace.Mark("scenes registered (worker)");
        ExceptionDispatchInfo? failure = null;
        try
        {
            engine.LoadSceneNow(scene);
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }

        StartTrace.Mark("scene built (worker)");
        return new Prepared { Store = store, Engine = engine, Recording = recording, Failure = failure };
    }

    /// <summary>
    /// The window's first frame takes the stored fullscreen, vsync, frame-cap and drawing choices,
    /// except where the command line asked for fullscreen, no vsync, a frame cap or a lower
    /// drawing quality; later changes come from the options.
    /// </summary>
    private void StartDisplay(EngineLoop engine, SettingsStore store)
    {
        var d = engine.Display;
        d.Fullscreen = options.Fullscreen || GameOptions.WindowMode.Read(store) == 1;
        d.VSync = !options.NoVsync && GameOptions.VSync.Read(store);
        d.FrameCap = options.TargetFps ?? GameOptions.FrameCaps[GameOptions.FrameCap.Read(store)];

        // A drawing choice on the command line (anything but the best) stands for the run.
        var asked = options.Quality;
        d.RenderScale = asked.RenderScale < RenderQuality.MaximumScale ? asked.RenderScale : GameOptions.RenderScale.Read(store);
        d.Shadows = asked.Shadows != ShadowQuality.High ? (int)asked.Shadows : GameOptions.Shadows.Read(store);
        d.ViewDistance = asked.ViewDistance != ViewDistance.Normal ? (int)asked.ViewDistance : GameOptions.ViewDistance.Read(store);
    }

    /// <summary>What <see cref="Build"/> made, or the exit code when the run cannot go on.</summary>
    private sealed class Prepared
    {
        public int? ExitCode { get; init; }

        public SettingsStore? Store { get; init; }

        public EngineLoop? Engine { get; init; }

        public RunRecording? Recording { get; init; }

        /// <summary>An exception building the scene threw, to rethrow where the run's failures are handled.</summary>
        public ExceptionDispatchInfo? Failure { get; init; }
    }
}
