using System.Runtime.InteropServices;

namespace Canopy.Engine.Raylib.Platform;

/// <summary>Finds out, before the windowing library is touched, whether a window can open at all.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "Canopy needs a display to open its window; run with --headless to play without one.";

    private const string X11 = "libX11.so.6";

    /// <summary>True when <see cref="Problem"/> finds none.</summary>
    public static bool HasDisplay(Func<string, string?>? environment = null, Func<string, bool>? connectX11 = null)
        => Problem(environment, connectX11) is null;

    /// <summary>
    /// The one line a player needs when no window can open, or null when one can. On Linux a
    /// window needs an X11 or Wayland display named in the environment; an X11 display is also
    /// connected to (and let go), because the windowing library carries on into its GL set-up
    /// after failing to reach one and crashes there. Other systems always have a desktop.
    /// </summary>
    public static string? Problem(Func<string, string?>? environment = null, Func<string, bool>? connectX11 = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY")))
        {
            return null;
        }

        var x11 = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(x11))
        {
            return NoDisplayMessage;
        }

        return (connectX11 ?? CanConnect)(x11) ? null : UnreachableMessage(x11);
    }

    /// <summary>The line for a display that is named but cannot be reached.</summary>
    public static string UnreachableMessage(string display)
        => $"Canopy could not reach the display \"{display}\" to open its window; run with --headless to play without one.";

    /// <summary>Opens and closes a connection to the named X11 display; without the X11 library no window can open either.</summary>
    private static bool CanConnect(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(connection);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);
}
