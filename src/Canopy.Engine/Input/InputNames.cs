namespace Canopy.Engine.Input;

/// <summary>
/// Names of keys and pad buttons in input scripts: a key by its <see cref="Key"/> name ("W",
/// "Alpha1", "LeftShift"), a pad button by "Pad" and its <see cref="PadButton"/> name ("PadA",
/// "PadStart"). Case is ignored.
/// </summary>
public static class InputNames
{
    public const string PadPrefix = "Pad";

    public static string Pad(PadButton button) => PadPrefix + button;

    /// <summary>Reads a key or pad button name; false for anything else.</summary>
    public static bool TryParse(string name, out Key key, out PadButton pad)
    {
        key = Key.None;
        pad = PadButton.None;
        if (name.Length > PadPrefix.Length && name.StartsWith(PadPrefix, StringComparison.OrdinalIgnoreCase)
            && IsName<PadButton>(name[PadPrefix.Length..], out var p) && p is not PadButton.None and not PadButton.Count)
        {
            pad = p;
            return true;
        }

        if (IsName<Key>(name, out var k) && k is not Key.None and not Key.Count)
        {
            key = k;
            return true;
        }

        return false;
    }

    // Names only: Enum.TryParse would also take numbers ("3") as members.
    private static bool IsName<T>(string text, out T value)
        where T : struct, Enum
    {
        value = default;
        return text.Length > 0 && char.IsLetter(text[0]) && Enum.TryParse(text, ignoreCase: true, out value) && Enum.IsDefined(value);
    }
}
