using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Persistence;
using Canopy.Game;
using Canopy.Game.Content;

namespace Canopy.Bench;

/// <summary>
/// Steady-state cost of one headless frame: the play scene's HUD (its clock running, video,
/// banner) plus 200 objects carrying 500 small behaviours that read settings, look up
/// objects and move transforms. Prints managed bytes allocated per frame (goal 0) and µs per frame.
/// Options: --frames N (measured frames, default 5000), --warmup N (default 1000, and at least
/// two seconds, so that the frame's code runs fully compiled).
/// </summary>
public static class FrameBenchmark
{
    private const int ObjectCount = 200;
    private const int BehaviourCount = 500;

    public static int Run(string[] args)
    {
        var frames = BenchArgs.Int(args, "--frames", 5000);
        var warmup = BenchArgs.Int(args, "--warmup", 1000);

        var store = new SettingsStore();
        store.SetInt(ProgressKeys.Coins, 1234);
        store.SetFloat(ProgressKeys.Music, 0.5f);
        var host = new HeadlessHost(store);
        CanopyGame.ResetProcessState();
        host.Load(BuildScene, PlayScene.Index, PlayScene.Name);

        Measure.WarmUp(host, warmup, TimeSpan.FromSeconds(2));
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        host.Step(frames);
        var elapsed = Stopwatch.GetElapsedTime(start);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var us = elapsed.TotalMicroseconds / frames;
        var perFrame = bytes / (double)frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{host.Scene.Objects.Count} objects, {BehaviourCount} bench behaviours, {frames} frames after {warmup} warm-up"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"an empty scene allocates {EmptySceneBytes(frames, warmup):0.##} bytes per frame (the engine's own share)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame frame_us={us:0.00} frame_bytes={perFrame:0.##}"));
        return 0;
    }

    private static double EmptySceneBytes(int frames, int warmup)
    {
        var host = new HeadlessHost(new SettingsStore());
        host.Load(static s => s.CreateObject("Empty"));
        Measure.WarmUp(host, warmup, TimeSpan.FromSeconds(1));
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    private static void BuildScene(Scene scene)
    {
        // The play scene's HUD (its clock running, banner, video) without the forest: the forest's
        // own cost is the play-frame benchmark's.
        var video = RewardedVideoObject.Create(scene);
        Hud.Build(scene, video);
        for (var i = 0; i < ObjectCount; i++)
        {
            var o = scene.CreateObject($"Bench{i}");
            o.Transform.Position = new Vector3(i % 20, 0, i / 20);
        }

        for (var i = 0; i < BehaviourCount; i++)
        {
            var o = scene.FindByName($"Bench{i % ObjectCount}")!;
            Component c = (i % 3) switch
            {
                0 => new Drifter { Phase = i * 0.1f },
                1 => new SettingsReader(),
                _ => new Seeker(),
            };
            o.AddComponent(c);
        }
    }

    /// <summary>Bobs and turns its object.</summary>
    private sealed class Drifter : Component
    {
        public float Phase;

        public override void OnFrame()
        {
            Phase += Time.DeltaTime;
            var p = Transform.LocalPosition;
            p.Y = MathF.Sin(Phase) * 0.5f;
            Transform.LocalPosition = p;
            Transform.Rotate(Vector3.UnitY, 30f * Time.DeltaTime);
        }
    }

    /// <summary>Reads progress every frame and writes back a value it already holds, as menus do.</summary>
    private sealed class SettingsReader : Component
    {
        public float Sum;

        public override void OnFrame()
        {
            var store = Engine.Settings;
            Sum += store.GetInt(ProgressKeys.Coins) + store.GetFloat(ProgressKeys.Music) + store.GetInt(ProgressKeys.Unlock(2));
            store.SetFloat(ProgressKeys.Music, store.GetFloat(ProgressKeys.Music));
        }
    }

    /// <summary>Finds the player by tag and the HUD by type, and measures the way to the player.</summary>
    private sealed class Seeker : Component
    {
        public float Distance;

        public override void OnFrame()
        {
            var player = Scene.FindWithTag("Player");
            var hud = Scene.FindFirst<Play_Screen>();
            if (player is not null && hud is not null)
            {
                Distance = Vector3.Distance(player.Transform.Position, Transform.Position) + hud.gametimer;
            }
        }
    }
}
