namespace Canopy.Engine.Core;

/// <summary>The drawing surface's size in pixels.</summary>
public sealed class ScreenSize
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;
}
