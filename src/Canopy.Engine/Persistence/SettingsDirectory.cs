namespace Canopy.Engine.Persistence;

/// <summary>Where the settings live by default: the per-user data folder of each desktop platform.</summary>
internal static class SettingsDirectory
{
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Canopy");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Canopy");
        }

        return ForXdg(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
    }

    /// <summary>
    /// The XDG rule: $XDG_DATA_HOME when set to an absolute path (relative values are to be
    /// ignored), otherwise ~/.local/share.
    /// </summary>
    public static string ForXdg(string? dataHome, string home)
    {
        var root = !string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome)
            ? dataHome
            : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "canopy");
    }
}
