/*
 * Turns the argument list into a LaunchOptions, driven by one static table. Parse looks each
 * argument up by name, decides from the entry's ValueName whether a value belongs to it, and calls
 * the entry's Apply, which checks the text and stores it or returns an error. The Flag, Text, Int
 * and Choice helpers build those entries, so a new option needs only a new row. Usage prints the
 * same table, which keeps the help in step with what is accepted.
 */
using System.Globalization;
using System.Text;
using Canopy.Engine.Rendering;

namespace Canopy;

/// <summary>
/// The command line: a table of options, one line each, parsed into <see cref="LaunchOptions"/>.
/// Values follow their option as the next argument or after '=' ("--frames 60", "--frames=60");
/// a repeated option keeps its last value.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// Row order is the order of the help text and has no effect on parsing. Options that share a
    /// field override each other by their place on the command line: "--no-shadows --shadows high"
    /// ends with high. The quality rows copy the current Quality with one member changed, so the
    /// others survive.
    /// </summary>
    public static readonly IReadOnlyList<Option> Options =
    [
        Flag("--headless", "run without a window (no display needed); frames are 1/60 s of game time", o => o.Headless = true),
        Int("--frames", "N", "run N frames, then exit", 0, int.MaxValue, (o, v) => o.Frames = v),
        Text("--data-dir", "DIR", "keep progress in DIR instead of the user's data folder", (o, v) => o.DataDir = v),
        Int("--scene", "N", "start in scene N (0 menu, 1 play, 2 climbing forest)", 0, int.MaxValue, (o, v) => o.Scene = v),
        Int("--level", "N", "play level N (0-9) directly: stores it as the level to load and starts the play scene", 0, 9, (o, v) => o.Level = v),
        Text("--report", "FILE", "at exit, write a JSON report of the run to FILE", (o, v) => o.ReportPath = v),
        Text("--input", "FILE", "play the timed input script FILE (see the README); a bad line exits 2", (o, v) => o.InputPath = v),
        Flag("--autoplay", "press the objective screen's play button after the first frame (the level director opens it)", o => o.AutoPlay = true),
        Int("--seed", "N", "seed the game's random numbers", int.MinValue, int.MaxValue, (o, v) => o.Seed = v),
        Text("--record", "FILE", "record the run (input, frame times, state hashes every second) to FILE for --replay", (o, v) => o.RecordPath = v),
        Text("--replay", "FILE", "play a recording back with its seed, settings, frame times and input; exit 4 at the first state that differs", (o, v) => o.ReplayPath = v),
        Int("--monkey", "SEED", "play random input from SEED (headless), checking the game's invariants every frame; a failure keeps the recording that shows it", int.MinValue, int.MaxValue, (o, v) => o.Monkey = v),
        Text("--sound-out", "FILE", "also write everything the run plays to FILE as a WAV (mono, 44.1 kHz, 16-bit; headless too)", (o, v) => o.SoundOut = v),
        Text("--screenshot", "FILE", "save the last frame as a PNG (window only; 30 frames unless --frames)", (o, v) => o.ScreenshotPath = v),
        Int("--width", "N", "window width in pixels (default 1280)", 320, 16384, (o, v) => o.Width = v),
        Int("--height", "N", "window height in pixels (default 720)", 240, 16384, (o, v) => o.Height = v),
        Flag("--fullscreen", "start in fullscreen (F11 toggles)", o => o.Fullscreen = true),
        Flag("--no-vsync", "do not wait for the display's refresh", o => o.NoVsync = true),
        Int("--fps", "N", "cap the frame rate at N frames a second for the run (default: the Frame cap option, 60; 0 runs uncapped)", 0, 10000, (o, v) => o.TargetFps = v),
        Flag("--no-shadows", "draw soft blob shadows instead of the shadow map (as --shadows off)", o => o.Quality = o.Quality with { Shadows = ShadowQuality.Off }),
        Choice("--render-scale", "X", "draw the 3D scene at X of the window's size, 0.5 to 1 (default 1; the UI stays sharp)", RenderQuality.ParseScale, (o, v) => o.Quality = o.Quality with { RenderScale = v }),
        Choice("--shadows", "off|low|high", "sun shadow quality (default high; off draws soft blobs)", RenderQuality.ParseShadows, (o, v) => o.Quality = o.Quality with { Shadows = v }),
        Choice("--view-distance", "near|normal|far", "how far the forest is drawn (default normal)", RenderQuality.ParseViewDistance, (o, v) => o.Quality = o.Quality with { ViewDistance = v }),
        Flag("--dev-lines", "draw the development lines (probes, rays)", o => o.DevLines = true),
        Flag("--gallery", "show every model and skin on display instead of the game", o => o.Gallery = true),
        Text("--write-icon", "FILE", "save the game's icon as a PNG at FILE and exit (the desktop entry's icon)", (o, v) => o.WriteIconPath = v),
        Flag("--version", "print the game's version and exit", o => o.Version = true),
        Flag("--help", "list every option", o => o.Help = true),
    ];

    /// <summary>Parses <paramref name="args"/>; on failure returns null with a one-line <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Filled in as the arguments are read; every failure returns null, so a half-filled object
        // never reaches the caller.
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Only arguments that start with "--" are split, at the first '=': "--frames=60" gives
            // the name "--frames", while "-x=1" stays whole and is reported whole.
            var name = arg.StartsWith("--", StringComparison.Ordinal) && eq > 0 ? arg[..eq] : arg;
            var option = Find(name);
            if (option is null)
            {
                // A leading dash marks a mistyped option; anything else is a stray word, such as a
                // value left after a flag.
                error = arg.StartsWith('-') ? $"unknown option '{name}' (see --help)" : $"unexpected argument '{arg}' (see --help)";
                return null;
            }

            string? value = null;
            if (option.ValueName is null)
            {
                // A flag rejects even an empty value, so "--headless=" is an error too.
                if (eq > 0)
                {
                    error = $"{option.Name} takes no value";
                    return null;
                }
            }
            else if (eq > 0)
            {
                // Everything after the first '=' is the value, further '=' signs included:
                // "--data-dir=a=b" gives "a=b". "--frames=" gives an empty string, which Apply
                // then has to judge.
                value = arg[(eq + 1)..];
            }
            else if (i + 1 < args.Count)
            {
                // Advancing i consumes the value so that the loop does not read it as an option.
                // The next argument is taken whatever it looks like, which is what lets "--seed
                // -5" work.
                value = args[++i];
            }
            else
            {
                error = $"{option.Name} needs a value ({option.ValueName})";
                return null;
            }

            // For a flag the value is still null here. Parsing stops at the first error, so only
            // one problem is reported per run.
            error = option.Apply(options, value);
            if (error is not null)
            {
                return null;
            }
        }

        error = null;
        return options;
    }

    public static string Usage()
    {
        var text = new StringBuilder();
        text.AppendLine("Usage: canopy [options]");
        text.AppendLine();
        // The widest left column sets the padding, and the 2 added below leaves two spaces between
        // it and its help text.
        var width = Options.Max(static o => Left(o).Length);
        foreach (var o in Options)
        {
            text.Append("  ").Append(Left(o).PadRight(width + 2)).AppendLine(o.Help);
        }

        return text.ToString();
    }

    /// <summary>
    /// Shared by the width measurement and the printing, which must agree for the help column to
    /// line up.
    /// </summary>
    private static string Left(Option o) => o.ValueName is null ? o.Name : $"{o.Name} {o.ValueName}";

    /// <summary>
    /// Names match exactly and by case: "--Frames" is unknown, and abbreviations are not expanded.
    /// </summary>
    private static Option? Find(string name)
    {
        foreach (var o in Options)
        {
            if (o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>
    /// The null value name is what tells Parse to leave the next argument alone. Setting a flag
    /// cannot fail.
    /// </summary>
    private static Option Flag(string name, string help, Action<LaunchOptions> set) =>
        new(name, null, help, (o, _) =>
        {
            set(o);
            return null;
        });

    /// <summary>
    /// Rejects a missing, empty or blank value before the setter runs, so "--report=" is an error.
    /// The text is otherwise stored unchanged; whether a path can be used is not checked here.
    /// </summary>
    private static Option Text(string name, string valueName, string help, Action<LaunchOptions, string> set) =>
        new(name, valueName, help, (o, v) =>
        {
            if (string.IsNullOrWhiteSpace(v))
            {
                return $"{name} needs a non-empty {valueName}";
            }

            set(o, v);
            return null;
        });

    /// <summary>
    /// Both bounds are inclusive.
    /// </summary>
    private static Option Int(string name, string valueName, string help, int min, int max, Action<LaunchOptions, int> set) =>
        new(name, valueName, help, (o, v) =>
        {
            // A leading sign is the only decoration allowed: "-5" and "+5" parse, while "1,000",
            // "1.5" and " 5" do not. A number too large for an int fails to parse and gets the
            // same message as one outside the range.
            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            {
                return $"{name} expects a whole number from {min} to {max}, got '{v}'";
            }

            set(o, n);
            return null;
        });

    /// <summary>
    /// The parse function decides what is valid and returns null to refuse. T is a struct so that
    /// T? is a nullable value, which keeps a valid default such as an enum's zero distinct from a
    /// refusal.
    /// </summary>
    private static Option Choice<T>(string name, string valueName, string help, Func<string, T?> parse, Action<LaunchOptions, T> set)
        where T : struct =>
        new(name, valueName, help, (o, v) =>
        {
            if (v is null || parse(v) is not { } value)
            {
                // The value name doubles as the list of choices, as in "--shadows expects
                // off|low|high, got 'x'".
                return $"{name} expects {valueName}, got '{v}'";
            }

            set(o, value);
            return null;
        });

    /// <summary>One option: its name, the name of its value (null for a flag), its help line, and how it applies (returning an error or null).</summary>
    internal sealed record Option(string Name, string? ValueName, string Help, Func<LaunchOptions, string?, string?> Apply);
}
