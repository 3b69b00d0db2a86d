namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// Copies a rectangle of one framebuffer's depth into another's on the GL side
/// (<c>glBlitFramebuffer</c>, which rlgl wraps only toward the window's own buffer): the entry
/// points are read from the pointers the drawing library's GL loader filled in when the window
/// opened. Unavailable where the library does not export them; callers then draw afresh.
/// </summary>
internal static unsafe class GlDepthCopy
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const uint DepthBit = 0x100;
    private const int Nearest = 0x2600;

    private static delegate* unmanaged<uint, uint, void> bind;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> blit;

    /// <summary>Reads the entry points (again for each window); true when <see cref="Copy"/> may be called.</summary>
    public static bool Load()
    {
        bind = (delegate* unmanaged<uint, uint, void>)GlExports.Find("glad_glBindFramebuffer");
        blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)GlExports.Find("glad_glBlitFramebuffer");
        return bind != null && blit != null;
    }

    /// <summary>Copies the depth of texels [x, x + w) × [y, y + h) from framebuffer <paramref name="from"/> to the same texels of <paramref name="to"/>, then binds the window's own again.</summary>
    public static void Copy(uint from, uint to, int x, int y, int w, int h)
    {
        bind(ReadFramebuffer, from);
        bind(DrawFramebuffer, to);
        blit(x, y, x + w, y + h, x, y, x + w, y + h, DepthBit, Nearest);
        bind(Framebuffer, 0);
    }
}
