using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Input;
using Canopy.Engine.Rendering;
using Canopy.Game;
using Canopy.Game.Content;

namespace Canopy.Bench;

/// <summary>
/// The squirrel's locomotion in the climbing forest: the physics-step work of the controller and the
/// body (joystick to direction, damped step, turn, both surface probes, adherence, surface gravity)
/// while walking over open ground, where the forward probe misses and both casts run; and the
/// orbit camera's frame (look axes, clip zoom, obstruction hiding with a rock in the view, follow);
/// and what the squirrel's procedural legs add to a walking frame.
/// Prints µs and managed bytes per call. Options: --steps N (default 20000).
/// </summary>
public static class LocomotionBenchmark
{
    private const int Batch = 100;

    public static int Run(string[] args)
    {
        var steps = BenchArgs.Int(args, "--steps", 20000);
        var host = new HeadlessHost { FrameTime = 0.02f };
        SmoothCamera camera = null!;
        host.Load(s =>
        {
            ClimbingForest.Build(s);

            // Something to hide: a rock on the line from the camera to the squirrel.
            camera = s.FindFirst<SmoothCamera>()!;
            var squirrel = s.FindFirst<Spider>()!.Transform.Position;
            ForestProps.Rock(s, "InTheWay", Vector3.Lerp(camera.Transform.Position, squirrel, 0.45f), 0.35f);
        }, ClimbingForest.Index, ClimbingForest.Name);

        var spider = host.Scene.FindFirst<Spider>()!;
        var controller = host.Scene.FindFirst<SpiderController>()!;
        var root = spider.Transform;

        // Settle, and let the input state hold a forward push for the direct calls below.
        host.Step(60);
        host.SetAxis(InputAxes.Vertical, 1f);
        host.Step(5);
        var start = (root.Position, root.Rotation);

        var (stepUs, stepBytes) = Time(steps, () =>
        {
            root.SetPositionAndRotation(start.Position, start.Rotation);
            for (var i = 0; i < Batch; i++)
            {
                controller.OnPhysicsStep();
                spider.OnPhysicsStep();
            }
        });

        // The camera with the squirrel back at its start and the rock in view.
        root.SetPositionAndRotation(start.Position, start.Rotation);
        host.SetAxis(InputAxes.Vertical, 0f);
        host.SetAxis(InputAxes.MouseX, 0.01f);
        host.Step(30);
        var rock = host.Scene.FindByName("InTheWay")!.GetComponent<MeshRenderer>()!;
        var hidden = rock.ShadowCastingMode == ShadowCastingMode.ShadowsOnly;
        var fade = camera.GetComponent<SightLineFade>()!;
        var faded = rock.Fade < 1f;
        var (cameraUs, cameraBytes) = Time(steps, () =>
        {
            for (var i = 0; i < Batch; i++)
            {
                camera.OnFrame();
                camera.OnLateFrame();
                fade.OnLateFrame();
            }
        });

        // Whole headless frames of the forest, standing and walking, for scale.
        host.SetAxis(InputAxes.MouseX, 0f);
        var frames = Math.Max(500, steps / 20);
        var (standUs, standBytes) = Frames(host, frames);
        host.SetAxis(InputAxes.Vertical, 1f);
        host.Step(60);
        var (walkUs, walkBytes) = Frames(host, frames);
        var (legsUs, legsBytes, bareBytes) = Legs(host, frames);

        Console.WriteLine(Inv($"body+controller physics step: {stepUs:0.00} us, {stepBytes:0.##} bytes (two sphere probes over open ground)"));
        Console.WriteLine(Inv($"orbit camera frame (with the sight-line fade): {cameraUs:0.00} us, {cameraBytes:0.##} bytes, obstruction hidden: {hidden}, faded: {faded}"));
        Console.WriteLine(Inv($"climbing forest headless frame: standing {standUs:0.0} us, {standBytes:0.##} bytes; walking {walkUs:0.0} us, {walkBytes:0.##} bytes"));
        Console.WriteLine(Inv($"the squirrel's procedural legs while walking: {legsUs:0.0} us per frame; frames allocate {legsBytes:0.##} bytes with them, {bareBytes:0.##} without"));
        Console.WriteLine(Inv($"locomotion step_us={stepUs:0.00} step_bytes={stepBytes:0.###} camera_us={cameraUs:0.00} camera_bytes={cameraBytes:0.###} legs_us={legsUs:0.0} legs_frame_bytes={legsBytes:0.###}"));
        return hidden ? 0 : 1;
    }

    /// <summary>
    /// Walking frames with the player's legs working and with them switched off, in alternating
    /// blocks: the difference of the median block times, and bytes per frame each way.
    /// </summary>
    private static (double Micros, double Bytes, double BareBytes) Legs(HeadlessHost host, int frames)
    {
        const int block = 10;
        var watch = host.Scene.FindFirst<FootWatch>()!;
        var gait = watch.gait;
        var hold = gait.Object.GetComponent<FootHold>()!;
        void Switch(bool on)
        {
            gait.Enabled = on;
            watch.Enabled = on;
            hold.Enabled = on;
            gait.manager.Enabled = on;
            foreach (var leg in gait.legs)
            {
                leg.Enabled = on;
                leg.getIKChain().deactivateSolving = !on;
            }
        }

        // Sized up front and timed with bare timestamps: a growing list or a stopwatch object per
        // block would be the measurement's own garbage counted as the frame's.
        var blocks = Math.Max(20, frames / block) & ~1;
        var perSideBlocks = blocks / 2;
        var micros = new[] { new double[perSideBlocks], new double[perSideBlocks] };
        var bytes = new long[2];
        for (var b = 0; b < blocks; b++)
        {
            var on = b % 2 == 0 ? 1 : 0;
            Switch(on == 1);

            // Legs switched back on first catch up with a body that walked on without them.
            host.Step(on == 1 ? 12 : 2);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            host.Step(block);
            micros[on][b / 2] = Stopwatch.GetElapsedTime(t).TotalMicroseconds / block;
            bytes[on] += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Switch(true);
        Array.Sort(micros[0]);
        Array.Sort(micros[1]);
        var perSide = perSideBlocks * block;
        return (micros[1][perSideBlocks / 2] - micros[0][perSideBlocks / 2], bytes[1] / (double)perSide, bytes[0] / (double)perSide);
    }

    private static (double Micros, double Bytes) Frames(HeadlessHost host, int frames)
    {
        // A bare timestamp: a stopwatch object inside the bracket was its 0.04 B per frame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        host.Step(frames);
        var elapsed = Stopwatch.GetElapsedTime(start);
        return (elapsed.TotalMicroseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }

    /// <summary>Median µs per call over rounds of <see cref="Batch"/> calls, and bytes per call after warm-up.</summary>
    private static (double Micros, double Bytes) Time(int calls, Action batch)
    {
        var rounds = Math.Max(5, calls / Batch);
        for (var i = 0; i < 20; i++)
        {
            batch();
        }

        var samples = new double[rounds];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var r = 0; r < rounds; r++)
        {
            var t = Stopwatch.GetTimestamp();
            batch();
            samples[r] = Stopwatch.GetElapsedTime(t).TotalMicroseconds / Batch;
        }

        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(rounds * Batch);
        Array.Sort(samples);
        return (samples[rounds / 2], bytes);
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
