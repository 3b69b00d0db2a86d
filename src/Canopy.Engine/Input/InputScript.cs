using System.Globalization;
using System.Numerics;
using System.Text;

namespace Canopy.Engine.Input;

/// <summary>
/// A script of timed input, read whole and checked before anything plays it. One event per line:
/// a time in seconds on the run's clock, a verb and its arguments; <c>#</c> starts a comment.
/// <code>
/// 0.5 tap Enter              # a key (or pad button) pressed for one frame
/// 1   down W                 # held from here ...
/// 3   up W                   # ... to here
/// 1   hold LeftShift 2       # down at 1, up at 3
/// 4   axis move 0 1          # movement stick, each axis -1..1, held until the next move line
/// 4   axis look 0.5 0        # look stick, likewise
/// 5   mouse 640 360          # pointer to a window pixel (top-left origin)
/// 5   mouse down             # the pointer's button, for drags
/// 6   mouse up
/// 7   click 100 80           # press and release at a window pixel
/// 8   click HudCanvas/Screens/Play/Pause   # the centre of a shown UI element, by object names from its canvas down
/// 9   scroll -1              # wheel notches
/// </code>
/// Keys are named as <see cref="Key"/> members, pad buttons as "Pad" and a <see cref="PadButton"/>
/// member (see <see cref="InputNames"/>). Times never go back from one line to the next. Events
/// with the same time happen in line order in the same frame.
/// </summary>
public sealed class InputScript
{
    private InputScript(List<InputEvent> events) => Events = events;

    /// <summary>The events in the order they happen.</summary>
    public IReadOnlyList<InputEvent> Events { get; }

    /// <summary>A script of events built in code (a recording); they are put in time order, ties kept in order.</summary>
    public static InputScript From(IEnumerable<InputEvent> events)
    {
        var list = events.Select(static (e, i) => (e, i)).OrderBy(static p => p.e.Time).ThenBy(static p => p.i).Select(static p => p.e).ToList();
        foreach (var e in list)
        {
            if (!double.IsFinite(e.Time) || e.Time < 0)
            {
                throw new InputScriptException(e.Line, $"the time {e.Time} is not a number of seconds from 0 up");
            }
        }

        return new InputScript(list);
    }

    /// <summary>Reads a script file; an unreadable file or a bad line throws <see cref="InputScriptException"/>.</summary>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException(0, $"cannot read the file: {e.Message}");
        }

        return Parse(text);
    }

    /// <summary>Reads a whole script; the first bad line throws <see cref="InputScriptException"/>.</summary>
    public static InputScript Parse(string text)
    {
        var events = new List<(InputEvent Event, int Order)>();
        var lines = text.Split('\n');
        var last = 0.0;
        for (var i = 0; i < lines.Length; i++)
        {
            var number = i + 1;
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (words.Length == 0)
            {
                continue;
            }

            var time = Seconds(words[0], number);
            if (time < last)
            {
                throw new InputScriptException(number, $"the time {words[0]} is before the previous line's {Format(last)}");
            }

            last = time;
            foreach (var e in ReadEvent(time, words, number))
            {
                events.Add((e, events.Count));
            }
        }

        // A hold's release comes at a later time than its line: keep every event in time order.
        return new InputScript([.. events.OrderBy(static p => p.Event.Time).ThenBy(static p => p.Order).Select(static p => p.Event)]);
    }

    /// <summary>The script as text, one event per line, that parses back to the same events.</summary>
    public string ToText()
    {
        var text = new StringBuilder();
        foreach (var e in Events)
        {
            text.Append(e.ToLine()).Append('\n');
        }

        return text.ToString();
    }

    private static IEnumerable<InputEvent> ReadEvent(double t, string[] w, int line)
    {
        if (w.Length < 2)
        {
            throw new InputScriptException(line, "a time needs a verb after it (tap, down, up, hold, axis, mouse, click, scroll)");
        }

        var verb = w[1].ToLowerInvariant();
        switch (verb)
        {
            case "tap" or "down" or "up":
                Count(w, 3, line, $"{verb} KEY");
                var (key, pad) = Control(w[2], line);
                var kind = verb == "tap" ? InputEventKind.Tap : verb == "down" ? InputEventKind.Down : InputEventKind.Up;
                return [new InputEvent(t, kind, key, pad, Line: line)];
            case "hold":
            {
                Count(w, 4, line, "hold KEY SECONDS");
                var (k, p) = Control(w[2], line);
                var seconds = Seconds(w[3], line);
                if (seconds <= 0)
                {
                    throw new InputScriptException(line, "a hold lasts more than 0 seconds");
                }

                return [new InputEvent(t, InputEventKind.Down, k, p, Line: line), new InputEvent(t + seconds, InputEventKind.Up, k, p, Line: line)];
            }

            case "axis":
            {
                Count(w, 5, line, "axis move|look X Y");
                var stick = w[2].ToLowerInvariant() switch
                {
                    "move" => InputEventKind.MoveAxis,
                    "look" => InputEventKind.LookAxis,
                    _ => throw new InputScriptException(line, $"unknown stick '{w[2]}' (move or look)"),
                };
                return [new InputEvent(t, stick, Value: new Vector2(StickValue(w[3], line), StickValue(w[4], line)), Line: line)];
            }

            case "mouse":
                if (w.Length == 3 && w[2].Equals("down", StringComparison.OrdinalIgnoreCase))
                {
                    return [new InputEvent(t, InputEventKind.PointerDown, Line: line)];
                }

                if (w.Length == 3 && w[2].Equals("up", StringComparison.OrdinalIgnoreCase))
                {
                    return [new InputEvent(t, InputEventKind.PointerUp, Line: line)];
                }

                Count(w, 4, line, "mouse X Y, mouse down or mouse up");
                return [new InputEvent(t, InputEventKind.PointerMove, Value: Point(w[2], w[3], line), Line: line)];
            case "click":
                if (w.Length == 4 && IsNumber(w[2]) && IsNumber(w[3]))
                {
                    return [new InputEvent(t, InputEventKind.Click, Value: Point(w[2], w[3], line), Line: line)];
                }

                Count(w, w.Length < 3 ? 3 : w.Length, line, "click X Y or click PATH");
                return [new InputEvent(t, InputEventKind.ClickElement, Path: ElementPath(string.Join(' ', w[2..]), line), Line: line)];
            case "scroll":
                Count(w, 3, line, "scroll NOTCHES");
                return [new InputEvent(t, InputEventKind.Scroll, Value: new Vector2(Finite(w[2], line, "notches"), 0), Line: line)];
            default:
                throw new InputScriptException(line, $"unknown verb '{w[1]}' (tap, down, up, hold, axis, mouse, click, scroll)");
        }
    }

    private static void Count(string[] w, int expected, int line, string form)
    {
        if (w.Length != expected)
        {
            throw new InputScriptException(line, $"expected 'T {form}'");
        }
    }

    private static (Key Key, PadButton Pad) Control(string name, int line) =>
        InputNames.TryParse(name, out var key, out var pad)
            ? (key, pad)
            : throw new InputScriptException(line, $"unknown key or pad button '{name}'");

    private static double Seconds(string text, int line)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0)
        {
            throw new InputScriptException(line, $"'{text}' is not a time in seconds (a number from 0 up)");
        }

        return v;
    }

    private static float StickValue(string text, int line)
    {
        var v = Finite(text, line, "stick value");
        return v is >= -1f and <= 1f ? v : throw new InputScriptException(line, $"the stick value {text} is outside -1..1");
    }

    private static Vector2 Point(string x, string y, int line) => new(Finite(x, line, "pixel position"), Finite(y, line, "pixel position"));

    private static float Finite(string text, int line, string what) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new InputScriptException(line, $"'{text}' is not a {what}");

    private static bool IsNumber(string text) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    private static string ElementPath(string path, int line)
    {
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
            {
                throw new InputScriptException(line, $"the element path '{path}' has an empty name");
            }
        }

        return path;
    }

    private static string Format(double v) => v.ToString("0.#####", CultureInfo.InvariantCulture);
}
