namespace Canopy.Engine.Input;

/// <summary>
/// Short names of keys and pad buttons for on-screen badges, built once: a pad button by the name
/// printed on it ("A", "LB", "Start"; the D-pad as "D↑"…).
/// </summary>
public static class KeyNames
{
    private static readonly string[] Names = Build(false);
    private static readonly string[] Badges = Build(true);

    public static string Name(Key k) => (uint)k < (uint)Names.Length ? Names[(int)k] : string.Empty;

    /// <summary>The key in brackets, as drawn on a button ("[E]").</summary>
    public static string Badge(Key k) => (uint)k < (uint)Badges.Length ? Badges[(int)k] : string.Empty;

    private static string[] Build(bool brackets)
    {
        var names = new string[(int)Key.Count];
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var n = k switch
            {
                >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
                >= Key.Keypad0 and <= Key.Keypad9 => "Num" + (k - Key.Keypad0),
                Key.UpArrow => "↑",
                Key.DownArrow => "↓",
                Key.LeftArrow => "←",
                Key.RightArrow => "→",
                Key.LeftShift or Key.RightShift => "Shift",
                Key.LeftControl or Key.RightControl => "Ctrl",
                Key.LeftAlt or Key.RightAlt => "Alt",
                Key.Escape => "Esc",
                Key.Backspace => "Bksp",
                Key.PadUp => "D↑",
                Key.PadDown => "D↓",
                Key.PadLeft => "D←",
                Key.PadRight => "D→",
                >= Key.PadA and < Key.Count => k.ToString()[3..],
                _ => k.ToString(),
            };
            names[(int)k] = brackets ? $"[{n}]" : n;
        }

        names[0] = string.Empty;
        return names;
    }
}
