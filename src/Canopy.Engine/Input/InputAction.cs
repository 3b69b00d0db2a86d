namespace Canopy.Engine.Input;

/// <summary>
/// One thing the player can do, with the keys that do it on the keyboard and the buttons that do
/// it on a pad, each list starting from its defaults. A key belongs to at most one action per map;
/// the first key of a list is the one prompts show. <see cref="KeyboardExtra"/> and
/// <see cref="PadExtra"/> name what else drives the action and cannot be rebound ("Mouse",
/// "RightStick"); an action with no default keys on a device is shown but not rebound there.
/// </summary>
public sealed class InputAction
{
    private Key[] keys;
    private Key[] pads;

    internal InputAction(int index, string name, string label, Key[] keys, Key[] pads, string? keyboardExtra, string? padExtra)
    {
        Index = index;
        Name = name;
        Label = label;
        DefaultKeys = keys;
        DefaultPads = pads;
        this.keys = keys;
        this.pads = pads;
        KeyboardExtra = keyboardExtra;
        PadExtra = padExtra;
    }

    /// <summary>Position in its map.</summary>
    public int Index { get; }

    /// <summary>The name in the settings store and the report ("eat").</summary>
    public string Name { get; }

    /// <summary>What the player reads ("Eat").</summary>
    public string Label { get; }

    public IReadOnlyList<Key> DefaultKeys { get; }

    public IReadOnlyList<Key> DefaultPads { get; }

    public string? KeyboardExtra { get; }

    public string? PadExtra { get; }

    /// <summary>Whether the player can bind this action on <paramref name="device"/>.</summary>
    public bool Rebindable(InputDevice device) => Defaults(device).Count > 0;

    /// <summary>The keys bound now on <paramref name="device"/>.</summary>
    public IReadOnlyList<Key> Bound(InputDevice device) => device == InputDevice.Pad ? pads : keys;

    public IReadOnlyList<Key> Defaults(InputDevice device) => device == InputDevice.Pad ? DefaultPads : DefaultKeys;

    /// <summary>The key a prompt shows for <paramref name="device"/>, or <see cref="Key.None"/>.</summary>
    public Key Shown(InputDevice device) => Bound(device) is { Count: > 0 } list ? list[0] : Key.None;

    /// <summary>Whether <paramref name="key"/> does this action (on either device).</summary>
    public bool IsBound(Key key) => key != Key.None && (Array.IndexOf(keys, key) >= 0 || Array.IndexOf(pads, key) >= 0);

    /// <summary>Held this frame by any of its keys.</summary>
    public bool Held(InputState input) => Any(input, keys, 0) || Any(input, pads, 0);

    /// <summary>Went down this frame.</summary>
    public bool Pressed(InputState input) => Any(input, keys, 1) || Any(input, pads, 1);

    /// <summary>Went up this frame.</summary>
    public bool Released(InputState input) => Any(input, keys, 2) || Any(input, pads, 2);

    /// <summary>The keys bound on the device, for prompts: "E", or "W / ↑" for two.</summary>
    public string Names(InputDevice device)
    {
        var list = Bound(device);
        var extra = device == InputDevice.Pad ? PadExtra : KeyboardExtra;
        return list.Count switch
        {
            0 => Spaced(extra),
            1 => KeyNames.Name(list[0]),
            _ => string.Join(" / ", list.Select(KeyNames.Name)),
        };
    }

    // "RightStick" reads "Right stick".
    private static string Spaced(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return string.Empty;
        }

        var b = new System.Text.StringBuilder(name.Length + 2).Append(name[0]);
        for (var i = 1; i < name.Length; i++)
        {
            b.Append(char.IsUpper(name[i]) ? " " + char.ToLowerInvariant(name[i]) : name[i]);
        }

        return b.ToString();
    }

    internal void Set(InputDevice device, Key[] bound)
    {
        if (device == InputDevice.Pad)
        {
            pads = bound;
        }
        else
        {
            keys = bound;
        }
    }

    /// <summary>Held by a key written so far this frame (device or script), before the frame's states are combined.</summary>
    internal bool HeldSoFar(InputState input)
    {
        foreach (var k in keys)
        {
            if (input.IsDownSoFar(k))
            {
                return true;
            }
        }

        foreach (var k in pads)
        {
            if (input.IsDownSoFar(k))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Any(InputState input, Key[] list, int kind)
    {
        foreach (var k in list)
        {
            if (kind switch { 0 => input.GetKey(k), 1 => input.GetKeyDown(k), _ => input.GetKeyUp(k) })
            {
                return true;
            }
        }

        return false;
    }
}
