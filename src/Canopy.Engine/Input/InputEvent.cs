using System.Globalization;
using System.Numerics;

namespace Canopy.Engine.Input;

/// <summary>
/// One timed input event: at <see cref="Time"/> seconds of the run's clock, do <see cref="Kind"/>
/// with a key or pad button, a stick or pointer value, or a UI element path.
/// <see cref="Line"/> is the script line it came from (0 when built in code).
/// </summary>
public readonly record struct InputEvent(double Time, InputEventKind Kind, Key Key = Key.None, PadButton Pad = PadButton.None, Vector2 Value = default, string? Path = null, int Line = 0)
{
    /// <summary>The event as a script line that parses back to the same event.</summary>
    public string ToLine()
    {
        var t = Number(Time);
        var control = Pad != PadButton.None ? InputNames.Pad(Pad) : Key.ToString();
        return Kind switch
        {
            InputEventKind.Down => $"{t} down {control}",
            InputEventKind.Up => $"{t} up {control}",
            InputEventKind.Tap => $"{t} tap {control}",
            InputEventKind.MoveAxis => $"{t} axis move {Number(Value.X)} {Number(Value.Y)}",
            InputEventKind.LookAxis => $"{t} axis look {Number(Value.X)} {Number(Value.Y)}",
            InputEventKind.PointerMove => $"{t} mouse {Number(Value.X)} {Number(Value.Y)}",
            InputEventKind.PointerDown => $"{t} mouse down",
            InputEventKind.PointerUp => $"{t} mouse up",
            InputEventKind.Click => $"{t} click {Number(Value.X)} {Number(Value.Y)}",
            InputEventKind.ClickElement => $"{t} click {Path}",
            InputEventKind.Scroll => $"{t} scroll {Number(Value.X)}",
            _ => throw new InvalidOperationException($"Unknown input event kind {Kind}."),
        };
    }

    private static string Number(double v) => v.ToString("0.#####", CultureInfo.InvariantCulture);
}
