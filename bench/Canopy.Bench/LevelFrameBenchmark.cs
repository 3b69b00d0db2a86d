using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Persistence;
using Canopy.Game;
using Canopy.Game.Content;
using Canopy.TestSupport;

namespace Canopy.Bench;

/// <summary>
/// One frame of a level: the real HUD, the complete squirrel (pick rays from three emitters, its
/// body's contacts and trigger volume), a partner following it (scan rays, agent, feeding volume)
/// and 12 enemies (scan rays, pinning, agents): six start close and chase the squirrel until they
/// stand round it in bite range, six idle farther out. Their bite rays pass over the squirrel, so
/// the steady state has no hits; a second run with bites that land (the <c>bite_</c> figures)
/// adds the hits and their cool-downs. Options: --frames N (default 3000), --warmup N (default 600).
/// </summary>
public sealed class LevelFrameBenchmark : IBenchmark
{
    private const int Enemies = 12;

    public string Name => "level-frame";

    public string Description => "one frame of a level with 12 enemies, a partner and the squirrel";

    public int Run(string[] args)
    {
        var frames = BenchArgs.Int(args, "--frames", 3000);
        var warmup = BenchArgs.Int(args, "--warmup", 600);

        // First passes of a second each let the runtime finish compiling the frame's code at full optimisation.
        Measure(bitesLand: false, frames, warmup, out _, TimeSpan.FromSeconds(1));
        Measure(bitesLand: true, frames, warmup, out _, TimeSpan.FromSeconds(1));
        var (us, bytes) = Measure(bitesLand: false, frames, warmup, out var scene, TimeSpan.Zero);
        var (fightUs, fightBytes) = Measure(bitesLand: true, frames, warmup, out _, TimeSpan.Zero);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene.Objects.Count} objects, {Enemies} enemies, {frames} frames after {warmup} warm-up"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level-frame frame_us={us:0.00} frame_bytes={bytes:0.###} bite_frame_us={fightUs:0.00} bite_frame_bytes={fightBytes:0.###}"));
        return 0;
    }

    private static (double Us, double Bytes) Measure(bool bitesLand, int frames, int warmup, out Scene scene, TimeSpan wall)
    {
        var store = new SettingsStore();
        store.SetInt(ProgressKeys.LevelLoad, 3);
        CanopyGame.ResetProcessState();
        var host = new HeadlessHost(store);
        host.Load(s => Build(s, bitesLand), 1, "level-frame");
        Bench.Measure.WarmUp(host, warmup, wall);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        host.Step(frames);
        var elapsed = Stopwatch.GetElapsedTime(start);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        scene = host.Scene;
        return (elapsed.TotalMicroseconds / frames, bytes / (double)frames);
    }

    private static void Build(Scene scene, bool bitesLand)
    {
        FixtureWorld.Ground(scene);
        var player = FixtureSquirrel.Build(scene, Vector3.Zero, emitters: 3);
        HudSetup.Build(scene, PlayLevels.Build(scene), player.Object.FindChild("Model")!);
        var partner = FixturePartner.Build(scene, new Vector3(6f, 0f, 6f));
        partner.IsWith_Player = true;

        for (var i = 0; i < Enemies; i++)
        {
            var close = i % 2 == 0;
            var angle = i * (360f / Enemies);
            var at = Vector3.Transform(new Vector3(0f, 0f, close ? 6f : 14f), MathX.AngleAxis(angle, MathX.Up));
            var enemy = FixtureEnemy.Build(scene, "Enemy" + i, "cow", at, health: 1e9f, yawDegrees: angle + 180f);

            // Their scans still sweep, but only a partner within arm's reach would draw them off the squirrel.
            enemy.attack_Enemy_dist = 0.5f;
            if (!bitesLand)
            {
                enemy.point.LocalPosition = new Vector3(0f, 1.6f, 0f);
            }
        }
    }
}
