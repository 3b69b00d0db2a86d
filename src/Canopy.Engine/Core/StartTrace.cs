using System.Diagnostics;
using System.Globalization;

namespace Canopy.Engine.Core;

/// <summary>
/// Timestamps of the start's phases, for finding where a start spends its time. Off unless the
/// environment variable CANOPY_START_TRACE is set; then each mark is kept (on any thread) and the
/// whole list goes to standard error when <see cref="Print"/> runs, so the tracing itself adds no
/// console work to the phases it times. Times are milliseconds since the first mark, with the
/// mark's thread, and the first line gives the first mark's wall-clock time in Unix milliseconds
/// (for comparing with a launcher's clock).
/// </summary>
public static class StartTrace
{
    private const int Capacity = 128;
    private static readonly bool On = Environment.GetEnvironmentVariable("CANOPY_START_TRACE") is { Length: > 0 };
    private static readonly (long Ticks, int Thread, string Phase)[] Marks = new (long, int, string)[Capacity];
    private static long unixMsAtFirst;
    private static int count;

    public static bool Enabled => On;

    /// <summary>Notes that <paramref name="phase"/> has just ended.</summary>
    public static void Mark(string phase)
    {
        if (!On)
        {
            return;
        }

        var i = Interlocked.Increment(ref count) - 1;
        if (i >= Capacity)
        {
            return;
        }

        if (i == 0)
        {
            unixMsAtFirst = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        }

        Marks[i] = (Stopwatch.GetTimestamp(), Environment.CurrentManagedThreadId, phase);
    }

    /// <summary>Writes the marks so far to standard error (nothing when tracing is off).</summary>
    public static void Print()
    {
        if (!On || count == 0)
        {
            return;
        }

        var n = Math.Min(count, Capacity);
        var first = Marks[0].Ticks;
        var previousByThread = new Dictionary<int, long>();
        var error = Console.Error;
        error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start trace: first mark at unix {unixMsAtFirst} ms; ms since it, (ms since the thread's last mark), thread, phase"));
        foreach (var (ticks, thread, phase) in Marks.AsSpan(0, n))
        {
            var since = previousByThread.TryGetValue(thread, out var p) ? p : first;
            previousByThread[thread] = ticks;
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Stopwatch.GetElapsedTime(first, ticks).TotalMilliseconds,8:0.0} ({Stopwatch.GetElapsedTime(since, ticks).TotalMilliseconds,6:0.0}) t{thread,-3} {phase}"));
        }

        // What the JIT still compiled (code that was not precompiled, or is hot enough to be compiled again).
        error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start trace: the JIT compiled {System.Runtime.JitInfo.GetCompiledMethodCount()} methods in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0.0} ms (all threads)"));
    }
}
