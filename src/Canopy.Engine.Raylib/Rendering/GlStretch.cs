namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// Copies a framebuffer's colour over the window's own, stretched with the nearest texel
/// (<c>glBlitFramebuffer</c>; rlgl's wrapper reads from whatever framebuffer is bound): the
/// entry points are read from the pointers the drawing library's GL loader filled in when the
/// window opened. Unavailable where the library does not export them; callers then draw a quad.
/// </summary>
internal static unsafe class GlStretch
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const uint ColorBit = 0x4000;
    private const int Nearest = 0x2600;

    private static delegate* unmanaged<uint, uint, void> bind;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> blit;

    /// <summary>Reads the entry points (again for each window); true when <see cref="ToWindow"/> may be called.</summary>
    public static bool Load()
    {
        bind = (delegate* unmanaged<uint, uint, void>)GlExports.Find("glad_glBindFramebuffer");
        blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)GlExports.Find("glad_glBlitFramebuffer");
        return bind != null && blit != null;
    }

    /// <summary>Stretches all of framebuffer <paramref name="from"/> (w × h) over the window's (width × height), then binds the window's again.</summary>
    public static void ToWindow(uint from, int w, int h, int width, int height)
    {
        bind(ReadFramebuffer, from);
        bind(DrawFramebuffer, 0);
        blit(0, 0, w, h, 0, 0, width, height, ColorBit, Nearest);
        bind(Framebuffer, 0);
    }
}
