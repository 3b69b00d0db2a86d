namespace Canopy.Window.Tests;

/// <summary>A saved screenshot's pixels, row by row from the top, for comparing two drawings.</summary>
internal static class PngPixels
{
    public static unsafe Raylib_cs.Color[] Read(string path)
    {
        var img = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            var pixels = new Raylib_cs.Color[img.Width * img.Height];
            var colors = Raylib_cs.Raylib.LoadImageColors(img);
            new Span<Raylib_cs.Color>(colors, pixels.Length).CopyTo(pixels);
            Raylib_cs.Raylib.UnloadImageColors(colors);
            return pixels;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }
}
