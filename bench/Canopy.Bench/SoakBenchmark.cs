using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Canopy.Bench;

/// <summary>
/// The long random-input soak: headless runs of the executable with --monkey, level by level in
/// turn (run i plays level i mod 10 with seed base + i), until the frames add up. A failing run
/// keeps its recording; its line names the failure and the file. Last line:
/// <c>soak frames=… failures=…</c>.
/// Options: --frames N (default 1000000), --run-frames N (per run, default 25000),
/// --parallel N (default 2), --seed N (base seed, default 1), --exe PATH.
/// </summary>
public static class SoakBenchmark
{
    public static int Run(string[] args)
    {
        var total = BenchArgs.Int(args, "--frames", 1_000_000);
        var perRun = Math.Max(1, BenchArgs.Int(args, "--run-frames", 25_000));
        var parallel = Math.Max(1, BenchArgs.Int(args, "--parallel", 2));
        var seed = BenchArgs.Int(args, "--seed", 1);
        var exe = BenchArgs.Text(args, "--exe") ?? StartupBenchmark.FindOrBuild();
        if (exe is null)
        {
            Console.Error.WriteLine("soak: cannot find or build the Canopy executable; pass --exe PATH");
            return 1;
        }

        var runs = new List<(int Seed, int Level, int Frames)>();
        for (var done = 0; done < total; done += perRun)
        {
            runs.Add((seed + runs.Count, runs.Count % 10, Math.Min(perRun, total - done)));
        }

        var frames = 0L;
        var failures = new ConcurrentBag<string>();
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = parallel }, run =>
        {
            var (ran, failure) = Launch(exe, run.Seed, run.Level, run.Frames);
            Interlocked.Add(ref frames, ran);
            if (failure is not null)
            {
                failures.Add(failure);
                Console.WriteLine(failure);
            }
        });

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{runs.Count} runs of up to {perRun} frames over the ten levels in {clock.Elapsed.TotalSeconds:0} s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak frames={frames} failures={failures.Count}"));
        return failures.IsEmpty ? 0 : 1;
    }

    private static (long Frames, string? Failure) Launch(string exe, int seed, int level, int frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "canopy-soak-" + Guid.NewGuid().ToString("N"));
        var info = exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { exe } }
            : new ProcessStartInfo(exe);
        foreach (var a in new[] { "--headless", "--monkey", Text(seed), "--level", Text(level), "--frames", Text(frames), "--data-dir", data })
        {
            info.ArgumentList.Add(a);
        }

        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        try
        {
            using var process = Process.Start(info)!;
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode == 0 && output.Contains("failures=0", StringComparison.Ordinal))
            {
                return (frames, null);
            }

            var lines = errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(static l => l.StartsWith("canopy:", StringComparison.Ordinal)).ToList();
            var at = lines.Select(static l => System.Text.RegularExpressions.Regex.Match(l, @"monkey: frame (\d+):")).FirstOrDefault(static m => m.Success);
            var ran = at is null ? 0 : long.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture);
            return (ran, $"soak: level {level} seed {seed}: exit {process.ExitCode}: {string.Join(" | ", lines)}");
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder does not spoil the soak.
            }
        }
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
