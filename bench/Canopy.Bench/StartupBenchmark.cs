using System.Diagnostics;
using System.Globalization;

namespace Canopy.Bench;

/// <summary>
/// Start-up of the headless executable: wall time from launching the process to its exit after
/// one frame (`--headless --frames 1`), the median of several runs with a fresh data folder each.
/// Uses the built executable next to the sources (building it in Release when missing), or --exe PATH.
/// Options: --runs N (default 7), --exe PATH (Canopy.dll or the Canopy launcher).
/// </summary>
public static class StartupBenchmark
{
    public static int Run(string[] args)
    {
        var runs = BenchArgs.Int(args, "--runs", 7);
        var exe = BenchArgs.Text(args, "--exe") ?? FindOrBuild();
        if (exe is null)
        {
            Console.Error.WriteLine("startup: cannot find or build the Canopy executable; pass --exe PATH");
            return 1;
        }

        var times = new List<double>();
        for (var i = 0; i < runs + 1; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "canopy-startup-" + Guid.NewGuid().ToString("N"));
            try
            {
                var ms = Launch(exe, data);
                if (ms < 0)
                {
                    return 1;
                }

                // The first launch warms the disk cache; it is not counted.
                if (i > 0)
                {
                    times.Add(ms);
                }
            }
            finally
            {
                TryDelete(data);
            }
        }

        times.Sort();
        var median = times[times.Count / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{exe}: {runs} runs, min {times[0]:0.0} ms, max {times[^1]:0.0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup startup_ms={median:0.0}"));
        return 0;
    }

    private static double Launch(string exe, string dataDir)
    {
        var info = exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { exe } }
            : new ProcessStartInfo(exe);
        foreach (var a in new[] { "--headless", "--frames", "1", "--data-dir", dataDir })
        {
            info.ArgumentList.Add(a);
        }

        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var output = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var ms = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"startup: {exe} exited with {process.ExitCode}: {output.Result}");
            return -1;
        }

        return ms;
    }

    internal static string? FindOrBuild()
    {
        var root = FindRoot();
        if (root is null)
        {
            return null;
        }

        string[] candidates =
        [
            Path.Combine(root, "src", "Canopy", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Canopy.exe" : "Canopy"),
            Path.Combine(root, "src", "Canopy", "bin", "Release", "net10.0", "Canopy.dll"),
        ];
        var found = candidates.FirstOrDefault(File.Exists);
        if (found is not null)
        {
            return found;
        }

        var build = Process.Start(new ProcessStartInfo("dotnet", ["build", Path.Combine(root, "src", "Canopy"), "-c", "Release", "-v", "q"]))!;
        build.WaitForExit();
        return build.ExitCode == 0 ? candidates.FirstOrDefault(File.Exists) : null;
    }

    /// <summary>The source tree: above the benchmark's own files, or above the working folder.</summary>
    private static string? FindRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Canopy.sln")))
                {
                    return d.FullName;
                }
            }
        }

        return null;
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        catch (IOException)
        {
            // A leftover temp folder does not spoil the measurement.
        }
    }
}
