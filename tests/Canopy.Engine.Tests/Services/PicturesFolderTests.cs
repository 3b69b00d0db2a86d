/*
 * Checks how the pictures folder is found: first by parsing user-dirs lines directly, then by
 * resolving through environment lookups and real files. Each test works in its own temporary home
 * directory, deleted afterwards.
 */
using Canopy.Engine.Services;

namespace Canopy.Engine.Tests.Services;

public sealed class PicturesFolderTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("canopy-home-").FullName;

    public void Dispose() => Directory.Delete(home, true);

    /// <summary>
    /// The cases cover a trailing slash being trimmed, the bare home and relative paths giving
    /// null, the last of two assignments winning, and a longer key name not matching.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "Bilder")]
    [InlineData("# a comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/srv/photos/\"", "/srv/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"relative/pics\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/A\"\nXDG_PICTURES_DIR=\"$HOME/B\"", "B")]
    [InlineData("XDG_PICTURES_DIRX=\"$HOME/Nope\"", null)]
    [InlineData("", null)]
    public void The_user_dirs_file_names_the_pictures_folder_or_nothing(string file, string? expected)
    {
        var found = PicturesFolder.FromUserDirs(file.Split('\n'), home);

        Assert.Equal(expected is null ? null : Path.IsPathRooted(expected) ? expected : Path.Combine(home, expected), found);
    }

    [Fact]
    public void The_folder_comes_from_the_config_home_else_from_home_pictures()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The lookup reads this dictionary, so the process's real environment plays no part and
        // later edits take effect on the next call.
        var env = new Dictionary<string, string?> { ["HOME"] = home };
        Assert.Equal(Path.Combine(home, "Pictures"), PicturesFolder.Resolve(n => env.GetValueOrDefault(n)));

        Directory.CreateDirectory(Path.Combine(home, ".config"));
        File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Fotos\"\n");
        Assert.Equal(Path.Combine(home, "Fotos"), PicturesFolder.Resolve(n => env.GetValueOrDefault(n)));

        // XDG_CONFIG_HOME points elsewhere: that file, not ~/.config's.
        var other = Path.Combine(home, "cfg");
        Directory.CreateDirectory(other);
        File.WriteAllText(Path.Combine(other, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Elsewhere\"\n");
        // Both files exist now, so the result shows which one takes precedence.
        env["XDG_CONFIG_HOME"] = other;
        Assert.Equal(Path.Combine(home, "Elsewhere"), PicturesFolder.Resolve(n => env.GetValueOrDefault(n)));
    }
}
