using System.Diagnostics;
using System.Globalization;
using System.Runtime;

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
    private static readonly Entry[] Marks = new Entry[Capacity];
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

        Marks[i] = new Entry(Stopwatch.GetTimestamp(), Environment.CurrentManagedThreadId, phase, JitInfo.GetCompiledMethodCount(currentThread: true), JitInfo.GetCompilationTime(currentThread: true));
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
        var previousByThread = new Dictionary<int, Entry>();
        var error = Console.Error;
        error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start trace: first mark at unix {unixMsAtFirst} ms; ms since it, (ms since the thread's last mark), thread, phase, [methods the JIT compiled on the thread since its last mark, and ms]"));
        foreach (var e in Marks.AsSpan(0, n))
        {
            var last = previousByThread.TryGetValue(e.Thread, out var p) ? p : new Entry(first, e.Thread, string.Empty, 0, TimeSpan.Zero);
            previousByThread[e.Thread] = e;
            var jitted = e.Jitted - last.Jitted;
            var jitText = jitted > 0 ? string.Create(CultureInfo.InvariantCulture, $" [jit {jitted}, {(e.JitTime - last.JitTime).TotalMilliseconds:0.0} ms]") : string.Empty;
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Stopwatch.GetElapsedTime(first, e.Ticks).TotalMilliseconds,8:0.0} ({Stopwatch.GetElapsedTime(last.Ticks, e.Ticks).TotalMilliseconds,6:0.0}) t{e.Thread,-3} {e.Phase}{jitText}"));
        }

        // What the JIT still compiled (code that was not precompiled, or is hot enough to be compiled again).
        error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start trace: the JIT compiled {JitInfo.GetCompiledMethodCount()} methods in {JitInfo.GetCompilationTime().TotalMilliseconds:0.0} ms (all threads)"));
    }

    private readonly record struct Entry(long Ticks, int Thread, string Phase, long Jitted, TimeSpan JitTime);
}
