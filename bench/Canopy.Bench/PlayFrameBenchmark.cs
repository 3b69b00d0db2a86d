using System.Diagnostics;
using System.Globalization;
using Canopy.Engine.Hosting;
using Canopy.Engine.Persistence;
using Canopy.Game;
using Canopy.Game.Content;

namespace Canopy.Bench;

/// <summary>
/// Steady-state cost of one headless frame of the real play scene on every level: the whole
/// forest with its ambient animals, the level's enemies and partner, the squirrel walking, the
/// HUD. Each level warms up first (pools, lists and caches reach their size there), then its
/// frames are timed in rounds (median) and their managed bytes counted. The last line is the
/// worst level's time and the most bytes any level allocated.
/// Options: --level N (only that level), --frames N per round (default 400), --rounds N
/// (default 5), --warmup N (default 900).
/// </summary>
public sealed class PlayFrameBenchmark : IBenchmark
{
    private const int LevelCount = 10;

    public string Name => "play-frame";

    public string Description => "one headless frame of the real play scene on every level (forest, level, squirrel walking)";

    public int Run(string[] args)
    {
        var only = BenchArgs.Int(args, "--level", -1, least: 0);
        var frames = BenchArgs.Int(args, "--frames", 400);
        var rounds = BenchArgs.Int(args, "--rounds", 5);
        var warmup = BenchArgs.Int(args, "--warmup", 900);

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

            var r = Measure(level, frames, rounds, warmup);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level}: frame_us={r.Us:0.0} (rounds {r.MinUs:0.0}–{r.MaxUs:0.0}) frame_bytes={r.Bytes:0.###} objects={r.Objects} load_ms={r.LoadMs:0}"));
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
        while (Stopwatch.GetElapsedTime(start) < wall)
        {
            host.Step(100);
        }

        host.Engine.Shutdown();
    }

    private static (HeadlessHost Host, double LoadMs) Start(int level)
    {
        var store = new SettingsStore();
        store.SetInt(ProgressKeys.LevelLoad, level);
        var host = new HeadlessHost(store);
        CanopyGame.ResetProcessState();
        var load = Stopwatch.StartNew();
        host.Load(PlayScene.Build, PlayScene.Index, PlayScene.Name);
        var loadMs = load.Elapsed.TotalMilliseconds;
        Play_Screen.Number = 0;
        host.SetAxis("Vertical", 1f);
        return (host, loadMs);
    }

    private static Result Measure(int level, int frames, int rounds, int warmup)
    {
        var (host, loadMs) = Start(level);
        host.Step(warmup);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var samples = new double[rounds];
        var bytes = 0L;
        for (var r = 0; r < rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step(frames);
            samples[r] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var objects = host.Scene.Objects.Count;
        host.Engine.Shutdown();
        Array.Sort(samples);
        return new Result(samples[rounds / 2], samples[0], samples[^1], bytes / (double)(frames * rounds), objects, loadMs);
    }

    private readonly record struct Result(double Us, double MinUs, double MaxUs, double Bytes, int Objects, double LoadMs);
}
