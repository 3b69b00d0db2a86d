using System.Text.Json;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Game;

namespace Canopy;

/// <summary>
/// The report's "bindings": each action's name → {"keyboard": [...], "pad": [...]}, keys and pad
/// buttons by their input-script names ("E", "Alpha1", "PadX"), then what else drives the action
/// ("Mouse", "LeftStick").
/// </summary>
internal static class BindingsReport
{
    public static IReadOnlyList<(string Name, string[] Keyboard, string[] Pad)> Capture(EngineLoop engine) =>
        [.. GameActions.Of(engine).Actions.Select(a => (a.Name, Names(a, InputDevice.Keyboard, a.KeyboardExtra), Names(a, InputDevice.Pad, a.PadExtra)))];

    public static void Write(Utf8JsonWriter json, IReadOnlyList<(string Name, string[] Keyboard, string[] Pad)> bindings)
    {
        json.WriteStartObject("bindings");
        foreach (var (name, keyboard, pad) in bindings)
        {
            json.WriteStartObject(name);
            Array(json, "keyboard", keyboard);
            Array(json, "pad", pad);
            json.WriteEndObject();
        }

        json.WriteEndObject();
    }

    private static string[] Names(InputAction action, InputDevice device, string? extra) =>
        [.. action.Bound(device).Select(k => k.ToString()), .. extra is null ? [] : new[] { extra }];

    private static void Array(Utf8JsonWriter json, string name, string[] values)
    {
        json.WriteStartArray(name);
        foreach (var v in values)
        {
            json.WriteStringValue(v);
        }

        json.WriteEndArray();
    }
}
