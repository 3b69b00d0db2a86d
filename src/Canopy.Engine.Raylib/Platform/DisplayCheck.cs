namespace Canopy.Engine.Raylib.Platform;

/// <summary>Finds out, before the windowing library is touched, whether a window can open at all.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "Canopy needs a display to open its window; run with --headless to play without one.";

    /// <summary>
    /// On Linux a window needs an X11 or Wayland display named in the environment; without one
    /// the windowing library would abort the process. Other systems always have a desktop.
    /// </summary>
    public static bool HasDisplay(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        environment ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }
}
