namespace Canopy.Engine.Services;

/// <summary>
/// Where the player's pictures go: on Linux the pictures folder of the desktop's user folders
/// (<c>XDG_PICTURES_DIR</c> in <c>$XDG_CONFIG_HOME/user-dirs.dirs</c>, <c>~/.config</c> when that
/// variable is unset), else <c>~/Pictures</c>; elsewhere the system's own pictures folder. The
/// game's pictures live in a folder of its own under it.
/// </summary>
public static class PicturesFolder
{
    private const string Key = "XDG_PICTURES_DIR";

    /// <summary>The folder for <paramref name="app"/>'s pictures, from the real environment.</summary>
    public static string For(string app) => Path.Combine(Resolve(Environment.GetEnvironmentVariable), app);

    /// <summary>The pictures folder as seen through <paramref name="env"/> (environment variables by name).</summary>
    public static string Resolve(Func<string, string?> env)
    {
        var home = env("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            var system = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            return string.IsNullOrEmpty(system) ? Path.Combine(home, "Pictures") : system;
        }

        var config = env("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
        {
            config = Path.Combine(home, ".config");
        }

        var file = Path.Combine(config, "user-dirs.dirs");
        string[] lines;
        try
        {
            lines = File.Exists(file) ? File.ReadAllLines(file) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lines = [];
        }

        return FromUserDirs(lines, home) ?? Path.Combine(home, "Pictures");
    }

    /// <summary>
    /// The pictures folder a user-dirs file names, or null: a line <c>XDG_PICTURES_DIR="…"</c> whose
    /// value is an absolute path or one under <c>$HOME/</c> (the home folder itself means "none").
    /// </summary>
    public static string? FromUserDirs(IEnumerable<string> lines, string home)
    {
        string? found = null;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.StartsWith('#') || !line.StartsWith(Key, StringComparison.Ordinal))
            {
                continue;
            }

            var rest = line[Key.Length..].TrimStart();
            if (!rest.StartsWith('='))
            {
                continue;
            }

            var value = rest[1..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
            {
                value = value[1..^1];
            }

            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                var tail = value[5..].TrimStart('/');
                value = tail.Length == 0 ? string.Empty : Path.Combine(home, tail);
            }

            // The last valid line wins, as the desktop's own tools read it.
            if (value.Length > 0 && Path.IsPathRooted(value))
            {
                found = value.TrimEnd('/');
            }
        }

        return found;
    }
}
