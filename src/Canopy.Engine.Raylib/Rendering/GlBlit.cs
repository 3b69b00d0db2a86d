namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// Framebuffer copies on the GL side (<c>glBlitFramebuffer</c>, which rlgl wraps only from
/// whatever framebuffer is bound toward the window's own): the entry points are read from the
/// pointers the drawing library's GL loader filled in when the window opened. Unavailable where
/// the library does not export them; callers then draw instead.
/// </summary>
internal static unsafe class GlBlit
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const uint DepthBit = 0x100;
    private const uint ColorBit = 0x4000;
    private const int Nearest = 0x2600;

    private static delegate* unmanaged<uint, uint, void> bind;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> blit;

    /// <summary>Reads the entry points (again for each window); true when the copies may be called.</summary>
    public static bool Load()
    {
        bind = (delegate* unmanaged<uint, uint, void>)GlExports.Find("glad_glBindFramebuffer");
        blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)GlExports.Find("glad_glBlitFramebuffer");
        return bind != null && blit != null;
    }

    /// <summary>Copies the depth of texels [x, x + w) × [y, y + h) from framebuffer <paramref name="from"/> to the same texels of <paramref name="to"/>, then binds the window's own again.</summary>
    public static void CopyDepth(uint from, uint to, int x, int y, int w, int h) =>
        Blit(from, to, x, y, x + w, y + h, x, y, x + w, y + h, DepthBit);

    /// <summary>Stretches the colour of all of framebuffer <paramref name="from"/> (w × h) over the window's (width × height), nearest texel, then binds the window's again.</summary>
    public static void StretchToWindow(uint from, int w, int h, int width, int height) =>
        Blit(from, 0, 0, 0, w, h, 0, 0, width, height, ColorBit);

    private static void Blit(uint from, uint to, int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask)
    {
        bind(ReadFramebuffer, from);
        bind(DrawFramebuffer, to);
        blit(sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, mask, Nearest);
        bind(Framebuffer, 0);
    }
}
