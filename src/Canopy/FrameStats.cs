/*
 * Collects one duration per frame in microseconds and reduces them to mean, median, 95th
 * percentile and maximum on request.
 */
using System.Diagnostics;

namespace Canopy;

/// <summary>Wall-clock duration of every frame of a run, summarised for the report.</summary>
internal sealed class FrameStats
{
    private readonly List<double> micros;

    /// <summary>
    /// The expected count only sets the starting capacity, clamped to 16..1048576 so a huge
    /// --frames does not reserve memory up front.
    /// </summary>
    public FrameStats(int expectedFrames) => micros = new List<double>(Math.Clamp(expectedFrames, 16, 1 << 20));

    public int Count => micros.Count;

    public void Add(long startTimestamp, long endTimestamp) =>
        micros.Add((endTimestamp - startTimestamp) * 1_000_000.0 / Stopwatch.Frequency);

    public Summary Summarise()
    {
        if (micros.Count == 0)
        {
            return default;
        }

        var sorted = micros.ToArray();
        Array.Sort(sorted);
        // With 10 frames, P50 is index 4 and P95 is index 9, the longest.
        return new Summary(micros.Average(), Rank(sorted, 0.50), Rank(sorted, 0.95), sorted[^1]);
    }

    // Nearest-rank percentile.
    private static double Rank(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    public readonly record struct Summary(double Mean, double P50, double P95, double Max);
}
