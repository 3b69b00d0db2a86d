using System.Diagnostics;
using System.Numerics;
using Canopy.Engine.Physics;

namespace Canopy.Bench.Physics;

/// <summary>
/// One fixed step of the play-sized world with its 40 creatures as dynamic bodies, kept awake by
/// wandering forces: pose sync, Jitter2's step, write-back and the contact phase.
/// </summary>
internal sealed class PhysicsStepBenchmark : IBenchmark
{
    private const int Steps = 500;

    public string Name => "physics-step";

    public string Description => "one physics step of the play-sized world with 40 dynamic bodies";

    public int Run(string[] args)
    {
        var (single, singleBytes) = Time(multiThreaded: false);
        var (multi, multiBytes) = Time(multiThreaded: true);
        Console.WriteLine($"multi-threaded: step_us={Measure.F(multi)} step_bytes={Measure.F(multiBytes)} (all threads, Jitter2's workers too)");
        Console.WriteLine($"physics-step step_us={Measure.F(single)} step_bytes={Measure.F(singleBytes)} multi_us={Measure.F(multi)} multi_bytes={Measure.F(multiBytes)}");
        return 0;
    }

    private static (double Micros, double Bytes) Time(bool multiThreaded)
    {
        var play = PlayWorld.Build(dynamicCreatures: true);
        var world = play.World;
        world.MultiThreaded = multiThreaded;
        var step = 0;

        void Wander()
        {
            // Creatures push themselves around as game code would, so none falls asleep.
            for (var i = 0; i < play.Creatures.Count; i++)
            {
                var a = ((step / 25) + i) * 1.3f;
                play.Creatures[i].AddForce(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 200f);
            }

            world.FixedStep(0.02f);
            step++;
        }

        // Long enough for Jitter2's and our pools to reach their working size.
        for (var i = 0; i < 2000; i++)
        {
            Wander();
        }

        // Bare timestamps: a stopwatch object would be counted as the step's garbage. Multi-threaded,
        // the workers' allocations count too; the runtime's own threads may add a few bytes there.
        var bytesBefore = multiThreaded ? GC.GetTotalAllocatedBytes(precise: true) : GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < Steps; i++)
        {
            Wander();
        }

        var elapsed = Stopwatch.GetElapsedTime(start);
        var bytesAfter = multiThreaded ? GC.GetTotalAllocatedBytes(precise: true) : GC.GetAllocatedBytesForCurrentThread();
        var bytes = (bytesAfter - bytesBefore) / (double)Steps;
        var awake = play.Creatures.Count(c => !c.IsSleeping);
        Console.WriteLine($"{(multiThreaded ? "multi" : "single")}-threaded: {awake}/{play.Creatures.Count} creatures awake, {world.ContactPairCount} contacts, {world.TriggerPairCount} trigger overlaps");
        return (elapsed.TotalMicroseconds / Steps, bytes);
    }
}
