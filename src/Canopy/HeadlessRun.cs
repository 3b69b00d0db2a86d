/*
 * Sets up a log, a settings store and a headless host, then steps the engine frame by frame until
 * something ends the run. The scene comes either from a loaded replay or from GameStart.Prepare;
 * monkey, recording and sound are attached before that scene loads. Each pass of the loop lets the
 * replay set the frame's length, steps the host, then lets the replay and the monkey check the
 * result. The exit code and error gathered on the way go into the report.
 */
using System.Diagnostics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Persistence;

namespace Canopy;

/// <summary>
/// Runs the game without a window at a fixed 1/60 s per frame (a replay: at its recorded frame
/// times), until the frame budget is spent, the game asks to quit, the replay ends or the run is
/// cancelled; the report is written however the run ends.
/// </summary>
internal sealed class HeadlessRun(LaunchOptions options, TextWriter stdout, TextWriter stderr)
{
    public const double FrameTime = 1.0 / 60.0;

    /// <summary>
    /// Volatile because Cancel may be called from another thread, as a Ctrl+C handler is, while the
    /// loop reads it.
    /// </summary>
    private volatile bool cancelled;

    /// <summary>Stops the run after the frame in progress (Ctrl+C).</summary>
    public void Cancel() => cancelled = true;

    public int Run()
    {
        var log = new Log { MinimumLevel = LogLevel.Info };
        log.AddSink((level, text) => stderr.WriteLine($"[{Log.LevelName(level)}] {text}"));

        RunReplay? replay = null;
        // A path with no replay loaded means loading failed, which ends the run with 2; without a
        // path, replay stays null and the run is a normal one.
        if (options.ReplayPath is { } replayPath && (replay = RunReplay.Load(replayPath, stderr)) is null)
        {
            return 2;
        }

        // A replay brings its own store, so the data folder is not opened for it.
        var store = replay?.Store ?? SettingsStore.Open(options.DataDir ?? SettingsStore.DefaultDirectory(), log);
        var host = new HeadlessHost(store, log) { FrameSeconds = FrameTime };
        var engine = host.Engine;
        int scene;
        if (replay is not null)
        {
            // A replay skips GameStart.Prepare, so --scene, --level, --seed and --input have no
            // effect on it.
            replay.Prepare(engine);
            scene = replay.Scene;
        }
        else if ((scene = GameStart.Prepare(options, engine, store, stderr)) < 0)
        {
            return 2;
        }

        MonkeyRun? monkey = null;
        if (options.Monkey is { } monkeySeed)
        {
            monkey = MonkeyRun.Attach(options, engine, monkeySeed);
        }

        using var recording = options.RecordPath is null ? null : RunRecording.Start(options, engine, store, scene, stderr);
        // Start returning null although a path was given means failure, not "not asked for"; the
        // sound below follows the same pattern.
        if (options.RecordPath is not null && recording is null)
        {
            return 1;
        }

        using var sound = SoundOut.Start(options, engine, stderr);
        if (options.SoundOut is not null && sound is null)
        {
            return 1;
        }

        var frames = new FrameStats(options.Frames ?? 4096);
        var exitCode = 0;
        string? error = null;
        try
        {
            engine.LoadSceneNow(scene);
            // A replay ignores --frames and runs until IsFinished. A budget of 0 loads the scene
            // but steps no frame.
            var budget = replay is null ? options.Frames ?? int.MaxValue : long.MaxValue;
            while (frames.Count < budget && !engine.QuitRequested && !cancelled)
            {
                if (replay is not null)
                {
                    if (replay.IsFinished)
                    {
                        break;
                    }

                    // Must come before the step: it supplies the recorded length this frame has to
                    // use, or null with the problem found.
                    if (replay.BeforeFrame(engine.Scene!, out var problem) is not { } seconds)
                    {
                        exitCode = RunReplay.Mismatch;
                        stderr.WriteLine($"canopy: replay differs: {problem}");
                        break;
                    }

                    host.FrameSeconds = seconds;
                }

                // Only the step is timed, so replay comparison and monkey checks do not distort
                // the frame statistics.
                var start = Stopwatch.GetTimestamp();
                host.Step();
                frames.Add(start, Stopwatch.GetTimestamp());
                if (replay?.AfterFrame() is { } difference)
                {
                    exitCode = RunReplay.Mismatch;
                    stderr.WriteLine($"canopy: replay differs: {difference}");
                    break;
                }

                if (monkey?.Check(engine) is { } broken)
                {
                    exitCode = 1;
                    error = $"monkey: frame {engine.Time.FrameCount}: {broken}";
                    stderr.WriteLine($"canopy: {error}");
                    break;
                }

                // The count is 1 only after the first step, so the press happens once. With a
                // recording, its Click is passed along with the press.
                if (options.AutoPlay && frames.Count == 1)
                {
                    ObjectiveScreen.PressPlay(engine.Scene, recording is null ? null : recording.Click);
                }
            }

            // A cancelled run keeps exit code 0, so it prints its summary as well.
            if (replay is not null && exitCode == 0)
            {
                stdout.WriteLine(replay.Summary());
            }

            if (monkey is not null && exitCode == 0)
            {
                stdout.WriteLine($"monkey frames={frames.Count} failures=0");
            }
        }
        catch (Exception e)
        {
            exitCode = 1;
            error = $"{e.GetType().Name}: {e.Message}";
            stderr.WriteLine($"canopy: the run stopped: {error}");
        }
        finally
        {
            // The recording is finished and closed before the engine shuts down in Finish. The
            // using declaration disposes it again on return, so Dispose must tolerate a second
            // call.
            recording?.Finish();
            recording?.Dispose();
            monkey?.End(exitCode == 0, stderr);
            // Assigned back because a report that cannot be written turns a 0 into 1; an earlier
            // failure code is kept.
            exitCode = Finish(engine, frames, exitCode, error);
        }

        return exitCode;
    }

    private int Finish(EngineLoop engine, FrameStats frames, int exitCode, string? error) =>
        GameStart.Finish(options, engine, frames, exitCode, error, stdout, stderr);
}
