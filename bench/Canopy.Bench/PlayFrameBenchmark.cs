using System.Diagnostics;
using System.Globalization;
using Canopy.Engine.Hosting;
using Canopy.Engine.Persistence;
using Canopy.Game;
using Canopy.Game.Content;

namespace Canopy.Bench;

/// <summary>
/// Steady-state cost of one headless frame of the real play scene: the whole forest with its
/// ambient animals, the chosen level's enemies and partner, the squirrel walking, the HUD.
/// Options: --level N (default 9), --frames N (default 1500), --warmup N (default 300).
/// </summary>
public sealed class PlayFrameBenchmark : IBenchmark
{
    public string Name => "play-frame";

    public string Description => "one headless frame of the real play scene (forest, level, squirrel walking)";

    public int Run(string[] args)
    {
        var level = BenchArgs.Int(args, "--level", 9);
        var frames = BenchArgs.Int(args, "--frames", 1500);
        var warmup = BenchArgs.Int(args, "--warmup", 300);

        var store = new SettingsStore();
        store.SetInt(ProgressKeys.LevelLoad, level);
        var host = new HeadlessHost(store);
        CanopyGame.ResetProcessState();
        var load = Stopwatch.StartNew();
        host.Load(PlayScene.Build, PlayScene.Index, PlayScene.Name);
        var loadMs = load.Elapsed.TotalMilliseconds;

        Play_Screen.Number = 0;
        host.SetAxis("Vertical", 1f);
        host.Step(warmup);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        host.Step(frames);
        var elapsed = Stopwatch.GetElapsedTime(start);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level}: {host.Scene.Objects.Count} objects, scene built in {loadMs:0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"play-frame frame_us={elapsed.TotalMicroseconds / frames:0.0} frame_bytes={bytes / (double)frames:0.##} load_ms={loadMs:0}"));
        return 0;
    }
}
