namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// <c>glFlush</c>, which rlgl does not wrap, read from the drawing library's GL loader like the
/// other entry points (<see cref="GlExports"/>). A software rasteriser bins a frame's triangles on
/// the drawing thread and fills their pixels on its worker threads only at a flush: without one
/// mid-frame, the workers idle through all the binning and the drawing thread then waits through
/// all the pixels. Each flush makes the rasteriser reload the tiles the later triangles touch, so
/// the renderer flushes only once a few thousand triangles have gone out since the last one.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> flush;

    /// <summary>Reads the entry point (again for each window); true when <see cref="Now"/> does anything.</summary>
    public static bool Load()
    {
        flush = (delegate* unmanaged<void>)GlExports.Find("glad_glFlush");
        return flush != null;
    }

    /// <summary>Hands the driver what is queued; it draws the same pixels, only sooner.</summary>
    public static void Now()
    {
        if (flush != null)
        {
            flush();
        }
    }
}
