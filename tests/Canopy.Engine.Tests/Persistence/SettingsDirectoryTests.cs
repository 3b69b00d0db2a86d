/*
 * Checks the choice of the Linux settings folder from plain arguments, so neither the environment
 * nor the disk matters.
 */
using Canopy.Engine.Persistence;

namespace Canopy.Engine.Tests.Persistence;

public class SettingsDirectoryTests
{
    [Theory]
    [InlineData("/data/xdg", "/data/xdg/canopy")]
    [InlineData(null, "/home/ann/.local/share/canopy")]
    [InlineData("", "/home/ann/.local/share/canopy")]
    [InlineData("relative/share", "/home/ann/.local/share/canopy")] // relative values are invalid and ignored
    public void Linux_uses_an_absolute_xdg_data_home_or_falls_back_to_local_share(string? dataHome, string expected)
    {
        var resolved = SettingsDirectory.ForXdg(dataHome, "/home/ann");

        // On Windows, joining paths puts in backslashes; evening them out lets the same
        // expectations hold there.
        Assert.Equal(expected, resolved.Replace('\\', '/'));
    }
}
