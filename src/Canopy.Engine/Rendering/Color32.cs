namespace Canopy.Engine.Rendering;

/// <summary>An 8-bit RGBA colour, the storage format of vertex colours and texture pixels.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);

    public static Color32 From(Core.Color c)
    {
        var k = c.Clamped();
        return new((byte)MathF.Round(k.R * 255), (byte)MathF.Round(k.G * 255), (byte)MathF.Round(k.B * 255), (byte)MathF.Round(k.A * 255));
    }

    public Core.Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
