using System.Globalization;
using Canopy.Engine.Rendering;

namespace Canopy.Engine.Raylib.Platform;

/// <summary>How the desktop window opens and how long it runs.</summary>
public sealed record WindowOptions
{
    public const int MinimumWidth = 800;
    public const int MinimumHeight = 450;

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>Frame-rate cap; 0 runs as fast as the machine allows.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Absolute or relative path of a PNG written from the last frame; needs <see cref="Frames"/>.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before closing by itself (0: until the player closes the window).</summary>
    public int Frames { get; init; }

    /// <summary>Draw the development lines the game collects.</summary>
    public bool DevLines { get; init; }

    /// <summary>Render scale, shadow quality and view distance the window starts with.</summary>
    public RenderQuality Quality { get; init; } = RenderQuality.Default;

    public string Title { get; init; } = "Canopy";

    /// <summary>The window icon's RGBA pixels, <see cref="IconSize"/> square, top row first; none when null.</summary>
    public byte[]? Icon { get; init; }

    public int IconSize { get; init; }

    /// <summary>The flags <see cref="FromArgs"/> reads, each with how it changes the options (reading its value, if any, after it).</summary>
    private static readonly (string Name, Reader Read)[] Readers =
    [
        ("--width", (o, a, ref i) => o with { Width = Number(a, ref i, 1) }),
        ("--height", (o, a, ref i) => o with { Height = Number(a, ref i, 1) }),
        ("--fullscreen", (o, _, ref _) => o with { Fullscreen = true }),
        ("--no-vsync", (o, _, ref _) => o with { VSync = false }),
        ("--fps", (o, a, ref i) => o with { TargetFps = Number(a, ref i, 0) }),
        ("--screenshot", (o, a, ref i) => o with { ScreenshotPath = Text(a, ref i) }),
        ("--frames", (o, a, ref i) => o with { Frames = Number(a, ref i, 1) }),
        ("--dev-lines", (o, _, ref _) => o with { DevLines = true }),
        ("--no-shadows", (o, _, ref _) => o with { Quality = o.Quality with { Shadows = ShadowQuality.Off } }),
        ("--render-scale", (o, a, ref i) => o with { Quality = o.Quality with { RenderScale = Choice(a, ref i, RenderQuality.ParseScale, "a number from 0.5 to 1") } }),
        ("--shadows", (o, a, ref i) => o with { Quality = o.Quality with { Shadows = Choice(a, ref i, RenderQuality.ParseShadows, "off, low or high") } }),
        ("--view-distance", (o, a, ref i) => o with { Quality = o.Quality with { ViewDistance = Choice(a, ref i, RenderQuality.ParseViewDistance, "near, normal or far") } }),
    ];

    private delegate WindowOptions Reader(WindowOptions options, IReadOnlyList<string> args, ref int i);

    /// <summary>Every flag <see cref="FromArgs"/> reads, so a program that parses its own command line can offer them all.</summary>
    public static IReadOnlyList<string> Flags { get; } = [.. Readers.Select(static r => r.Name)];

    /// <summary>
    /// Reads the window's own flags (<see cref="Flags"/>: --width N, --height N, --fullscreen,
    /// --no-vsync, --fps N, --screenshot FILE, --frames N, --dev-lines, --no-shadows,
    /// --render-scale X, --shadows off|low|high, --view-distance near|normal|far) and ignores the
    /// rest, which belong to the program. A screenshot without --frames is taken after 30 frames.
    /// </summary>
    public static WindowOptions FromArgs(IReadOnlyList<string> args)
    {
        var o = new WindowOptions();
        for (var i = 0; i < args.Count; i++)
        {
            foreach (var (name, read) in Readers)
            {
                if (args[i] == name)
                {
                    o = read(o, args, ref i);
                    break;
                }
            }
        }

        if (o.ScreenshotPath is not null && o.Frames == 0)
        {
            o = o with { Frames = 30 };
        }

        return o;
    }

    private static string Text(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count)
        {
            throw new ArgumentException($"{args[i]} needs a value.");
        }

        return args[++i];
    }

    private static T Choice<T>(IReadOnlyList<string> args, ref int i, Func<string, T?> parse, string expected)
        where T : struct
    {
        var name = args[i];
        var s = Text(args, ref i);
        return parse(s) ?? throw new ArgumentException($"{name} needs {expected}, not '{s}'.");
    }

    private static int Number(IReadOnlyList<string> args, ref int i, int min)
    {
        var name = args[i];
        var s = Text(args, ref i);
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
        {
            throw new ArgumentException($"{name} needs a whole number of at least {min}, not '{s}'.");
        }

        return v;
    }
}
