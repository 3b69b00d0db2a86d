namespace Canopy.Game;

/// <summary>
/// The settings-store keys that carry progress between runs and between the two scenes. Every
/// reader and writer names its key through here, so a typo cannot open a second, silent key.
/// </summary>
public static class ProgressKeys
{
    /// <summary>Level to play, 0 to 9 (int).</summary>
    public const string LevelLoad = "levelload";

    /// <summary>Confirmed level clears; gates the menu's level buttons (int).</summary>
    public const string LevelClear = "levelclear";

    /// <summary>Coin balance (int).</summary>
    public const string Coins = "coins";

    /// <summary>Nuts held (int).</summary>
    public const string Nuts = "Nuts";

    /// <summary>The player squirrel's health points (float).</summary>
    public const string Health = "health";

    /// <summary>The player's water fill restored at start-up (float).</summary>
    public const string WaterGain = "watergain";

    /// <summary>Music volume 0..1 (float).</summary>
    public const string Music = "music";

    /// <summary>Master volume 0..1 (float; 1 when absent). The options screen writes it (see GameOptions).</summary>
    public const string MasterVolume = "opt.masterVolume";

    /// <summary>Sound effects volume 0..1 (float; 1 when absent). The options screen writes it (see GameOptions).</summary>
    public const string EffectsVolume = "opt.effectsVolume";

    /// <summary>Index of the skin played with (int).</summary>
    public const string SelectedSquirrel = "selectedsquirrel";

    /// <summary>Prefix of the per-skin "bought" keys; see <see cref="Unlock"/>.</summary>
    public const string UnlockPrefix = "unlock";

    /// <summary>1: open the menu on its level selection after a cleared level (int).</summary>
    public const string ScreenOn = "Screen_on";

    /// <summary>The keys with a fixed name, in the order a report lists them.</summary>
    public static readonly IReadOnlyList<string> Fixed =
        [LevelLoad, LevelClear, Coins, Nuts, Health, WaterGain, Music, SelectedSquirrel, ScreenOn];

    // The menu reads the key of the skin on show every frame; these keep that read allocation-free.
    private static readonly string[] UnlockKeys = [.. Enumerable.Range(0, 16).Select(i => UnlockPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>The key that holds 1 once skin <paramref name="index"/> is bought: "unlock" and the index in decimal ("unlock2").</summary>
    public static string Unlock(int index) =>
        (uint)index < (uint)UnlockKeys.Length ? UnlockKeys[index] : UnlockPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether <paramref name="key"/> is one of the progress keys (a fixed one or an unlock key).</summary>
    public static bool IsProgressKey(string key)
    {
        if (Fixed.Contains(key))
        {
            return true;
        }

        if (!key.StartsWith(UnlockPrefix, StringComparison.Ordinal) || key.Length == UnlockPrefix.Length)
        {
            return false;
        }

        // "unlock" then an optional minus sign and digits, as Unlock writes for any int.
        var digits = key.AsSpan(UnlockPrefix.Length);
        if (digits[0] == '-')
        {
            digits = digits[1..];
        }

        return digits.Length > 0 && !digits.ContainsAnyExceptInRange('0', '9');
    }
}
