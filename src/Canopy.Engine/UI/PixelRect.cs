namespace Canopy.Engine.UI;

/// <summary>A rectangle in window pixels, origin top-left, y down.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>A canvas rectangle (canvas units, origin bottom-left) in the pixels of a screen of the given height.</summary>
    public static PixelRect FromCanvas(UIRectangle rect, float scale, int screenHeight) =>
        new(rect.Min.X * scale, screenHeight - ((rect.Min.Y + rect.Size.Y) * scale), rect.Size.X * scale, rect.Size.Y * scale);

    /// <summary>True when the two share more than a sliver (<paramref name="slack"/> pixels) of area.</summary>
    public bool Overlaps(PixelRect o, float slack = 0.5f) =>
        X + slack < o.Right && o.X + slack < Right && Y + slack < o.Bottom && o.Y + slack < Bottom;

    /// <summary>True when <paramref name="o"/> lies inside this one (within <paramref name="slack"/> pixels).</summary>
    public bool Contains(PixelRect o, float slack = 0.5f) =>
        o.X >= X - slack && o.Y >= Y - slack && o.Right <= Right + slack && o.Bottom <= Bottom + slack;

    public PixelRect Inflate(float by) => new(X - by, Y - by, Width + (2 * by), Height + (2 * by));

    public override string ToString() => $"({X:0},{Y:0} {Width:0}×{Height:0})";
}
