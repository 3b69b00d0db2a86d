using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Canopy.Engine.Audio;
using Canopy.Engine.Hosting;
using Canopy.Engine.Persistence;
using Canopy.Engine.UI;
using Canopy.Game;
using Canopy.Game.Content;

namespace Canopy.Bench;

/// <summary>
/// Steady-state cost of one headless frame of the real play scene on every level: the whole
/// forest with its ambient animals, the level's enemies and partner, the HUD, and the squirrel
/// running forward for ten seconds and back again, over and over, so that it keeps moving over
/// ground it has already crossed; its health is topped up, so no level ends in a defeat. Each
/// level warms up for four such laps (pools, lists and caches reach their size there), then its
/// frames are timed in rounds of one lap each, and the median round gives its time and its
/// bytes per frame: a lap in which a creature dies builds its corpse, a one-off the median leaves
/// out (the largest round is printed too). The last line is the worst level's time and the most
/// bytes per frame of any level.
/// Options: --level N (only that level), --rounds N (default 5), --warmup N laps (default 4),
/// --sound (mix everything played into a WAV file as --sound-out does, so the mixer is measured too).
/// </summary>
public sealed class PlayFrameBenchmark : IBenchmark
{
    private const int LevelCount = 10;

    /// <summary>The objective card's index among the HUD's screens.</summary>
    private const int ObjectiveScreen = 4;

    /// <summary>Frames one way; a lap is twice this.</summary>
    private const int LegFrames = 600;

    private static bool sound;
    private static int recordings;

    public string Name => "play-frame";

    public string Description => "one headless frame of the real play scene on every level (forest, level, squirrel walking)";

    public int Run(string[] args)
    {
        var only = BenchArgs.Int(args, "--level", -1, least: 0);
        var rounds = BenchArgs.Int(args, "--rounds", 5);
        var warmup = BenchArgs.Int(args, "--warmup", 4);
        sound = args.Contains("--sound");

        // A first pass of two seconds lets the runtime finish compiling the frame's code at full
        // optimisation, as it has in a game played for a few seconds; counted in frames it would not.
        Prepare(only >= 0 ? only : 0, TimeSpan.FromSeconds(2));

        var worstLevel = -1;
        var worstUs = 0d;
        var worstBytes = 0d;
        for (var level = 0; level < LevelCount; level++)
        {
            if (only >= 0 && level != only)
            {
                continue;
            }

            var r = Measure(level, rounds, warmup);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level}: frame_us={r.Us:0.0} (rounds {r.MinUs:0.0}–{r.MaxUs:0.0}) frame_bytes={r.Bytes:0.###} (largest round {r.MaxBytes:0.###}) ran {r.RunPerLap:0} m a lap, objects={r.Objects} load_ms={r.LoadMs:0}"));
            if (r.Us > worstUs)
            {
                worstUs = r.Us;
                worstLevel = level;
            }

            worstBytes = Math.Max(worstBytes, r.Bytes);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"play-frame worst_level={worstLevel} frame_us={worstUs:0.0} frame_bytes={worstBytes:0.###}"));
        return 0;
    }

    private static void Prepare(int level, TimeSpan wall)
    {
        var (host, _) = Start(level);
        var start = Stopwatch.GetTimestamp();
        var frame = 0L;
        while (Stopwatch.GetElapsedTime(start) < wall)
        {
            Run(host, 100, ref frame);
        }

        host.Engine.Shutdown();
    }

    private static (HeadlessHost Host, double LoadMs) Start(int level)
    {
        var store = new SettingsStore();
        store.SetInt(ProgressKeys.LevelLoad, level);
        var host = new HeadlessHost(store);
        if (sound)
        {
            var wav = Path.Combine(Path.GetTempPath(), $"canopy-bench-{Environment.ProcessId}-{++recordings}.wav");
            var recorder = SoundRecorder.Attach(host.Engine, wav);
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                recorder.Dispose();
                File.Delete(wav);
            };
        }

        CanopyGame.ResetProcessState();
        var load = Stopwatch.StartNew();
        host.Load(PlayScene.Build, PlayScene.Index, PlayScene.Name);
        var loadMs = load.Elapsed.TotalMilliseconds;

        // Past the level's objective card, which holds time still: "Play", as a player presses it.
        host.Step();
        var buttons = new List<Button>();
        host.Scene.FindFirst<Play_Screen>()!.PlayScreen[ObjectiveScreen].GetComponentsInChildren(buttons);
        if (Play_Screen.Number != ObjectiveScreen || !buttons.Exists(static b => b.Name == "Play" && b.Click()))
        {
            throw new InvalidOperationException($"level {level} shows no objective card to play from");
        }

        return (host, loadMs);
    }

    private static Result Measure(int level, int rounds, int warmupLaps)
    {
        const int lap = 2 * LegFrames;
        var (host, loadMs) = Start(level);
        var frame = 0L;
        Run(host, warmupLaps * lap, ref frame);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var samples = new double[rounds];
        var bytes = new double[rounds];
        var ran = 0f;
        for (var r = 0; r < rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            ran += Run(host, lap, ref frame);
            samples[r] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / lap;
            bytes[r] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)lap;
        }

        var objects = host.Scene.Objects.Count;
        host.Engine.Shutdown();
        Array.Sort(samples);
        Array.Sort(bytes);
        return new Result(samples[rounds / 2], samples[0], samples[^1], bytes[rounds / 2], bytes[^1], ran / rounds, objects, loadMs);
    }

    /// <summary>Steps frames with the squirrel running forward or back, turning every <see cref="LegFrames"/>, kept at full health.</summary>
    /// <returns>How far the squirrel ran, in metres.</returns>
    private static float Run(HeadlessHost host, int frames, ref long frame)
    {
        var store = host.Engine.Settings;
        var squirrel = host.Scene.FindWithTag("Player")!.Transform;
        var at = squirrel.Position;
        var ran = 0f;
        for (var i = 0; i < frames; i++, frame++)
        {
            host.SetAxis("Vertical", frame / LegFrames % 2 == 0 ? 1f : -1f);
            store.SetFloat(ProgressKeys.Health, 100f);
            host.Step();
            var now = squirrel.Position;
            ran += Vector3.Distance(at, now);
            at = now;
        }

        return ran;
    }

    private readonly record struct Result(double Us, double MinUs, double MaxUs, double Bytes, double MaxBytes, float RunPerLap, int Objects, double LoadMs);
}
