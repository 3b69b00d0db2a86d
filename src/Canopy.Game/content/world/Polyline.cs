using System.Numerics;

namespace Canopy.Game.Content;

/// <summary>A line of points on the ground plane (x, z): trails, the stream, wall runs.</summary>
public sealed class Polyline
{
    private readonly Vector2[] points;

    public Polyline(params Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 2)
        {
            throw new ArgumentException("A line needs at least two points.", nameof(points));
        }

        this.points = points;
        for (var i = 1; i < points.Length; i++)
        {
            Length += Vector2.Distance(points[i - 1], points[i]);
        }
    }

    public ReadOnlySpan<Vector2> Points => points;

    public float Length { get; }

    /// <summary>Distance from (x, z) to the nearest point of the line.</summary>
    public float Distance(float x, float z) => Distance(new Vector2(x, z), out _);

    /// <summary>Distance from <paramref name="p"/> to the line, and how far along it (0..Length) the nearest point lies.</summary>
    public float Distance(Vector2 p, out float along)
    {
        var best = float.MaxValue;
        along = 0f;
        var run = 0f;
        for (var i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var ab = points[i] - a;
            var len2 = ab.LengthSquared();
            var t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            var d = Vector2.Distance(p, a + (ab * t));
            var segment = MathF.Sqrt(len2);
            if (d < best)
            {
                best = d;
                along = run + (t * segment);
            }

            run += segment;
        }

        return best;
    }

    /// <summary>The point <paramref name="distance"/> along the line (clamped to its ends).</summary>
    public Vector2 PointAt(float distance)
    {
        var left = Math.Max(0f, distance);
        for (var i = 1; i < points.Length; i++)
        {
            var segment = Vector2.Distance(points[i - 1], points[i]);
            if (left <= segment || i == points.Length - 1)
            {
                return Vector2.Lerp(points[i - 1], points[i], segment > 0f ? Math.Min(1f, left / segment) : 0f);
            }

            left -= segment;
        }

        return points[^1];
    }

    /// <summary>Unit direction of the line at <paramref name="distance"/> along it.</summary>
    public Vector2 DirectionAt(float distance)
    {
        var left = Math.Max(0f, distance);
        for (var i = 1; i < points.Length; i++)
        {
            var segment = Vector2.Distance(points[i - 1], points[i]);
            if (left <= segment || i == points.Length - 1)
            {
                return Vector2.Normalize(points[i] - points[i - 1]);
            }

            left -= segment;
        }

        return Vector2.UnitX;
    }
}
