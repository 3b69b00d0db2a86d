namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// Hands the GL commands issued so far to the driver without waiting for them (<c>glFlush</c>).
/// A software rasteriser bins a frame's triangles on the calling thread and starts filling pixels
/// on its worker threads only when handed the work, which otherwise happens when the frame is
/// presented: flushing part-way lets the workers draw the first part while this thread issues the
/// rest. A hardware driver takes it as a hint. A no-op where the entry point is missing.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> flush;

    /// <summary>Reads the entry point; call it with the window's GL context current.</summary>
    public static void Load() => flush = (delegate* unmanaged<void>)GlExports.Find("glad_glFlush");

    /// <summary>Flushes; rlgl's own batch must be empty (drawn) first, or its vertices go later.</summary>
    public static void Now()
    {
        if (flush != null)
        {
            flush();
        }
    }
}
