namespace Canopy.Engine.Rendering;

/// <summary>An RGBA image made in code (palettes, skins, UI shapes). Row 0 is the top row.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public Color32[] Pixels { get; }

    /// <summary>Nearest-pixel sampling (palettes) instead of bilinear.</summary>
    public bool PointFilter { get; set; }

    public int Version { get; private set; }

    public object? BackendData { get; set; }

    public Color32 this[int x, int y]
    {
        get => Pixels[(y * Width) + x];
        set => Pixels[(y * Width) + x] = value;
    }

    public void MarkChanged()
    {
        Version++;
        AssetChanges.Raise();
    }
}
