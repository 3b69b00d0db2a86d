using System.Diagnostics;
using System.Globalization;

namespace Canopy.Bench;

/// <summary>
/// Start-up, measured as wall time from launching a process to its exit, each process with a
/// fresh data folder: the game's window run to its first menu frame (`--frames 1`) against a bare
/// Raylib-cs window that opens, draws one frame and closes (this benchmark started again with
/// --bare-window), the two started alternately, five of each after one unmeasured pair that warms
/// the disk cache; `ratio` is the median game start over the median bare start. Then the headless
/// executable to its first frame (`--headless --frames 1`). The window part needs a display.
/// Uses the built executable next to the sources (building it in Release when missing), or --exe PATH.
/// Options: --runs N (default 5), --exe PATH (Canopy.dll or the Canopy launcher).
/// </summary>
public static class StartupBenchmark
{
    public static int Run(string[] args)
    {
        if (args.Contains("--bare-window"))
        {
            return BareWindow();
        }

        var runs = BenchArgs.Int(args, "--runs", 5);
        var exe = BenchArgs.Text(args, "--exe") ?? FindOrBuild();
        if (exe is null)
        {
            Console.Error.WriteLine("startup: cannot find or build the Canopy executable; pass --exe PATH");
            return 1;
        }

        var ratio = double.NaN;
        var windowMs = double.NaN;
        var bareMs = double.NaN;
        if (Canopy.Engine.Raylib.Platform.DisplayCheck.HasDisplay())
        {
            var game = new List<double>();
            var bare = new List<double>();
            var self = typeof(StartupBenchmark).Assembly.Location;
            for (var i = 0; i < runs + 1; i++)
            {
                var g = Timed(exe, ["--frames", "1"]);
                var b = Timed(self, ["startup", "--bare-window"]);
                if (g < 0 || b < 0)
                {
                    return 1;
                }

                if (i > 0)
                {
                    game.Add(g);
                    bare.Add(b);
                }
            }

            windowMs = Median(game);
            bareMs = Median(bare);
            ratio = windowMs / bareMs;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window to first menu frame: {string.Join(" ", game.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))} ms; bare Raylib-cs window: {string.Join(" ", bare.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))} ms"));
        }
        else
        {
            Console.WriteLine("startup: no display, the window start is not measured (run it under xvfb-run)");
        }

        var times = new List<double>();
        for (var i = 0; i < runs + 1; i++)
        {
            var ms = Timed(exe, ["--headless", "--frames", "1"]);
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

        var headless = Median(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{exe}: headless {runs} runs, min {times.Min():0.0} ms, max {times.Max():0.0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup ratio={ratio:0.00} window_ms={windowMs:0} bare_ms={bareMs:0} startup_ms={headless:0.0}"));
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>The floor a windowed game can start in: open a window, draw one cleared frame, close.</summary>
    private static int BareWindow()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(1280, 720, "bare");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib_cs.Raylib.EndDrawing();
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Milliseconds from launching a .NET program (a dll through the host, or a launcher) to its exit, with a fresh data folder; −1 when it failed.</summary>
    private static double Timed(string exe, string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "canopy-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var all = exe.EndsWith("Canopy.Bench.dll", StringComparison.OrdinalIgnoreCase) ? args : [.. args, "--data-dir", data];
            return Launch(exe, all);
        }
        finally
        {
            TryDelete(data);
        }
    }

    private static double Launch(string exe, string[] args)
    {
        var info = exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { exe } }
            : new ProcessStartInfo(exe);
        foreach (var a in args)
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
            Path.Combine(root, "src", "Canopy", "bin", "Release", "net10.0", "Canopy.dll"),
            Path.Combine(root, "src", "Canopy", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Canopy.exe" : "Canopy"),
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
