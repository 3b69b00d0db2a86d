using System.Runtime.InteropServices;

namespace Canopy.Engine.Raylib.Platform;

/// <summary>
/// Keeps the system's OpenGL libraries loaded for the life of the process. The windowing library
/// loads them when a window opens and unloads them when it closes, while the drawing library keeps
/// the GL entry points it looked up in static storage; a second window in the same process could
/// then call into a library mapped somewhere else and crash. One extra reference that is never
/// released keeps every address valid. Only processes that open more than one window need it (the
/// tests do); the game opens one.
/// </summary>
public static class GlLibraryPin
{
    private static readonly string[] Candidates = ["libGLX.so.0", "libGL.so.1", "libEGL.so.1"];
    private static bool held;

    /// <summary>Takes the extra references once; harmless where a library is absent.</summary>
    public static void Hold()
    {
        if (held || !OperatingSystem.IsLinux())
        {
            return;
        }

        held = true;
        foreach (var name in Candidates)
        {
            NativeLibrary.TryLoad(name, out _);
        }
    }
}
