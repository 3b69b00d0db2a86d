using System.Diagnostics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Persistence;
using Canopy.Game;

namespace Canopy;

/// <summary>
/// Runs the game without a window at a fixed 1/60 s per frame, until the frame budget is spent,
/// the game asks to quit or the run is cancelled; the report is written however the run ends.
/// </summary>
internal sealed class HeadlessRun(LaunchOptions options, TextWriter stdout, TextWriter stderr)
{
    public const double FrameTime = 1.0 / 60.0;

    private volatile bool cancelled;

    /// <summary>Stops the run after the frame in progress (Ctrl+C).</summary>
    public void Cancel() => cancelled = true;

    public int Run()
    {
        var log = new Log { MinimumLevel = LogLevel.Info };
        log.AddSink((level, text) => stderr.WriteLine($"[{Log.LevelName(level)}] {text}"));

        var store = SettingsStore.Open(options.DataDir ?? SettingsStore.DefaultDirectory(), log);
        var host = new HeadlessHost(store, log) { FrameSeconds = FrameTime };
        var engine = host.Engine;
        var scene = GameStart.Prepare(options, engine, store, stderr);
        if (scene < 0)
        {
            return 2;
        }

        var frames = new FrameStats(options.Frames ?? 4096);
        var exitCode = 0;
        string? error = null;
        try
        {
            engine.LoadSceneNow(scene);
            var budget = options.Frames ?? int.MaxValue;
            while (frames.Count < budget && !engine.QuitRequested && !cancelled)
            {
                var start = Stopwatch.GetTimestamp();
                host.Step();
                frames.Add(start, Stopwatch.GetTimestamp());
                if (options.AutoPlay && frames.Count == 1)
                {
                    ObjectiveScreen.PressPlay(engine.Scene);
                }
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
            exitCode = Finish(engine, frames, exitCode, error);
        }

        return exitCode;
    }

    private int Finish(EngineLoop engine, FrameStats frames, int exitCode, string? error) =>
        GameStart.Finish(options, engine, frames, exitCode, error, stdout, stderr);
}
