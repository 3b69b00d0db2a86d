namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// OpenGL's many-ranges draw of 32-bit indexed triangles (<c>glMultiDrawElements</c>), which
/// rlgl does not wrap: its entry point is read from the function pointer the drawing library's GL
/// loader filled in when the window opened. Null where the library does not export it (another
/// platform's build) or the driver lacks it; callers then draw range by range as before.
/// </summary>
internal static unsafe class GlMultiDraw
{
    private const uint Triangles = 0x0004;
    private const uint UnsignedInt = 0x1405;

    private static delegate* unmanaged<uint, int*, uint, nint*, int, void> multiDraw;

    /// <summary>
    /// Reads the entry point (again: each window's GL set-up fills the loader's pointers anew);
    /// true when <see cref="Draw"/> may be called. Call it with the window's GL context current.
    /// </summary>
    public static bool Load()
    {
        multiDraw = (delegate* unmanaged<uint, int*, uint, nint*, int, void>)GlExports.Find("glad_glMultiDrawElements");
        return multiDraw != null;
    }

    /// <summary>
    /// Draws <paramref name="n"/> index ranges of the bound vertex array in one call: each
    /// <paramref name="counts"/>[i] indices from byte offset <paramref name="offsets"/>[i] of its
    /// element buffer (32-bit indices, triangles).
    /// </summary>
    public static void Draw(int* counts, nint* offsets, int n) => multiDraw(Triangles, counts, UnsignedInt, offsets, n);
}
