using Canopy.Engine.Core;
using Canopy.Engine.Input;

namespace Canopy;

/// <summary>
/// The executable: reads the command line and runs the game. Exit codes: 0 done, 1 the run
/// failed, 2 bad command line or an unplayable replay file, 3 no window available, 4 a replay
/// that differs from its recording.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        StartTrace.Mark("main");
        var code = Run(args, new ConsoleWriter(error: false), new ConsoleWriter(error: true), handleCtrlC: true);
        StartTrace.Mark("exit");
        StartTrace.Print();
        return code;
    }

    /// <summary>One whole run of the game, as the process would do it (tests call this in-process).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, bool handleCtrlC = false)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            return Fail(stderr, error!);
        }

        if (options.Help)
        {
            stdout.Write(CommandLine.Usage());
            return 0;
        }

        if (options.WriteIconPath is { } iconPath)
        {
            File.WriteAllBytes(iconPath, WindowIcon.Png(256));
            return 0;
        }

        if (options.Version)
        {
            stdout.WriteLine($"Canopy {GameVersion.Text}");
            return 0;
        }

        if (options.ReplayPath is not null && ReplayConflict(options) is { } conflict)
        {
            return Fail(stderr, $"--replay takes the scene, level, seed and input from the recording; drop {conflict}");
        }

        if (options.InputPath is { } inputPath)
        {
            // The whole script is checked before a window opens or a frame runs.
            try
            {
                options.Input = InputScript.Load(inputPath);
            }
            catch (InputScriptException e)
            {
                return Fail(stderr, $"--input {inputPath}: {e.Message}");
            }
        }

        if (options.Monkey is not null && !options.Headless)
        {
            return Fail(stderr, "--monkey runs headless; add --headless");
        }

        if (!options.Headless)
        {
            return new WindowRun(options, stdout, stderr).Run();
        }

        if (options.ScreenshotPath is not null)
        {
            return Fail(stderr, "--screenshot needs the window; drop --headless");
        }

        if (options.Monkey is not null && options.ReplayPath is not null)
        {
            return Fail(stderr, "--monkey plays its own input; it cannot be combined with --replay");
        }

        var run = new HeadlessRun(options, stdout, stderr);
        ConsoleCancelEventHandler? onCancel = null;
        if (handleCtrlC)
        {
            onCancel = (_, e) =>
            {
                // Finish the frame and write the report instead of dying mid-frame.
                e.Cancel = true;
                run.Cancel();
            };
            Console.CancelKeyPress += onCancel;
        }

        try
        {
            return run.Run();
        }
        finally
        {
            if (onCancel is not null)
            {
                Console.CancelKeyPress -= onCancel;
            }
        }
    }

    private static string? ReplayConflict(LaunchOptions o) =>
        o.RecordPath is not null ? "--record"
        : o.Level is not null ? "--level"
        : o.Scene is not null ? "--scene"
        : o.Seed is not null ? "--seed"
        : o.AutoPlay ? "--autoplay"
        : o.Gallery ? "--gallery"
        : o.Monkey is not null ? "--monkey"
        : o.InputPath is not null ? "--input"
        : null;

    /// <summary>Prints a one-line command-line error and returns the exit code for it.</summary>
    public static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine($"canopy: {message}");
        return 2;
    }
}
