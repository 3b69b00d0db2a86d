using System.Diagnostics;
using Canopy.Engine.Hosting;

namespace Canopy.Bench;

/// <summary>Timing and allocation helpers shared by benchmarks.</summary>
internal static class Measure
{
    /// <summary>Microseconds per call of <paramref name="batch"/> (which makes <paramref name="calls"/> calls), median of several rounds.</summary>
    public static double MicrosPerCall(int calls, Action batch, int rounds = 7)
    {
        batch();
        var samples = new double[rounds];
        for (var r = 0; r < rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            batch();
            sw.Stop();
            samples[r] = sw.Elapsed.TotalMicroseconds / calls;
        }

        Array.Sort(samples);
        return samples[rounds / 2];
    }

    /// <summary>Bytes this thread allocates per call, after a warm-up batch.</summary>
    public static double BytesPerCall(int calls, Action batch)
    {
        batch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        batch();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }

    /// <summary>
    /// Steps <paramref name="frames"/> frames and then on until <paramref name="wall"/> of real time has
    /// passed since the start: the runtime compiles hot code at full optimisation only after it has
    /// run for a while in real time, which a game reaches within seconds and a count of frames may not.
    /// </summary>
    public static void WarmUp(HeadlessHost host, int frames, TimeSpan wall)
    {
        var start = Stopwatch.GetTimestamp();
        host.Step(frames);
        while (Stopwatch.GetElapsedTime(start) < wall)
        {
            host.Step(100);
        }
    }

    public static string F(double v) => v.ToString(v >= 100 ? "0" : v >= 10 ? "0.0" : "0.00", System.Globalization.CultureInfo.InvariantCulture);
}
