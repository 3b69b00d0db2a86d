using Canopy.Engine.Input;

namespace Canopy.Game;

/// <summary>How prompts name an action's binding on the device in use ("E", "X", "W A S D").</summary>
public static class Prompts
{
    /// <summary>The first key or button of <paramref name="action"/> on the device in use (or what drives it there: "Mouse").</summary>
    public static string Key(ActionMap map, string action)
    {
        var a = map[action];
        var k = a.Shown(map.Device);
        return k != Engine.Input.Key.None ? KeyNames.Name(k) : a.Names(map.Device);
    }

    /// <summary>The badge form, "[E]".</summary>
    public static string Badge(ActionMap map, string action) => $"[{Key(map, action)}]";

    /// <summary>The four movement keys ("W A S D") on the keyboard, the left stick on a pad.</summary>
    public static string Move(ActionMap map) => map.Device == InputDevice.Pad
        ? "left stick"
        : $"{Key(map, GameActions.MoveForward)} {Key(map, GameActions.MoveLeft)} {Key(map, GameActions.MoveBack)} {Key(map, GameActions.MoveRight)}";

    /// <summary>How to look around on the device in use.</summary>
    public static string Look(ActionMap map) => map.Device == InputDevice.Pad ? "right stick" : "mouse";
}
