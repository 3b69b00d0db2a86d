namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// A few rectangles of a square map's texels that together cover what was added to it: each
/// new one joins a rectangle it overlaps or nearly touches, and when there is no room left, the
/// one it grows least. Copying a few such rectangles costs far less than the whole map.
/// </summary>
internal sealed class TexelRects
{
    /// <summary>Rectangles this close (texels) are joined: one copy of a little more costs less than two.</summary>
    private const int Reach = 16;

    private readonly (int X0, int Y0, int X1, int Y1)[] rects;

    public TexelRects(int capacity) => rects = new (int, int, int, int)[capacity];

    public int Count { get; private set; }

    public (int X0, int Y0, int X1, int Y1) this[int i] => rects[i];

    public void Clear() => Count = 0;

    /// <summary>Adds the texels [x0, x1) × [y0, y1), clipped to a map of <paramref name="size"/> texels.</summary>
    public void Add(int x0, int y0, int x1, int y1, int size)
    {
        var r = (Math.Max(0, x0), Math.Max(0, y0), Math.Min(size, x1), Math.Min(size, y1));
        if (r.Item1 >= r.Item3 || r.Item2 >= r.Item4)
        {
            return;
        }

        // Join the first rectangle within reach; the grown one may now reach others.
        for (var i = 0; i < Count; i++)
        {
            if (Near(rects[i], r))
            {
                r = Union(rects[i], r);
                rects[i] = rects[--Count];
                i = -1;
            }
        }

        if (Count < rects.Length)
        {
            rects[Count++] = r;
            return;
        }

        var best = 0;
        var growth = long.MaxValue;
        for (var i = 0; i < Count; i++)
        {
            var g = Area(Union(rects[i], r)) - Area(rects[i]);
            if (g < growth)
            {
                growth = g;
                best = i;
            }
        }

        r = Union(rects[best], r);
        rects[best] = rects[--Count];
        Add(r.Item1, r.Item2, r.Item3, r.Item4, size);
    }

    private static bool Near((int X0, int Y0, int X1, int Y1) a, (int X0, int Y0, int X1, int Y1) b) =>
        a.X0 <= b.X1 + Reach && b.X0 <= a.X1 + Reach && a.Y0 <= b.Y1 + Reach && b.Y0 <= a.Y1 + Reach;

    private static (int, int, int, int) Union((int X0, int Y0, int X1, int Y1) a, (int X0, int Y0, int X1, int Y1) b) =>
        (Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1));

    private static long Area((int X0, int Y0, int X1, int Y1) a) => (long)(a.X1 - a.X0) * (a.Y1 - a.Y0);
}
