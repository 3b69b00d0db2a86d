using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

public static partial class Shapes
{
    /// <summary>
    /// A tube swept along a polyline with a radius at each point (tails, horns, necks, branches,
    /// a banana). The cross-section turns with the path without twisting. Zero radii close it.
    /// </summary>
    public static Shape Tube(IReadOnlyList<Vector3> path, IReadOnlyList<float> radii, int segments = 6, bool capStart = true, bool capEnd = true) =>
        Tube(path, radii, segments, capStart, capEnd, 0f);

    /// <summary>
    /// A tube whose cross-section alternates between <c>1 + ripple</c> and <c>1 − ripple</c> times
    /// the radius, the pattern turning by one step per ring: soft twisted tufts (fur, a plume).
    /// </summary>
    public static Shape Tube(IReadOnlyList<Vector3> path, IReadOnlyList<float> radii, int segments, bool capStart, bool capEnd, float ripple)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(path.Count, 2);
        ArgumentOutOfRangeException.ThrowIfNotEqual(radii.Count, path.Count);
        var rings = new List<Vector3[]>(path.Count);
        var d0 = Tangent(path, 0);
        var reference = MathF.Abs(d0.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(d0, reference));
        var previous = d0;
        for (var k = 0; k < path.Count; k++)
        {
            var d = Tangent(path, k);
            u = Vector3.Transform(u, MathX.FromToRotation(previous, d));
            u = Vector3.Normalize(u - (d * Vector3.Dot(u, d)));
            previous = d;
            var v = Vector3.Cross(u, d);
            var ring = new Vector3[segments];
            for (var s = 0; s < segments; s++)
            {
                var a = MathF.Tau * s / segments;
                var r = radii[k] * (1f + (((s + k) % 2 == 0 ? 1f : -1f) * ripple));
                ring[s] = path[k] + (r * ((MathF.Cos(a) * u) + (MathF.Sin(a) * v)));
            }

            rings.Add(ring);
        }

        var shape = new Shape();
        shape.Loft(rings, capStart && radii[0] > 0, capEnd && radii[^1] > 0);
        return shape;
    }

    /// <summary>Points of a quadratic Bézier curve (a simple way to bend tubes).</summary>
    public static Vector3[] Curve(Vector3 from, Vector3 control, Vector3 to, int points)
    {
        var result = new Vector3[points];
        for (var i = 0; i < points; i++)
        {
            var t = i / (float)(points - 1);
            var a = Vector3.Lerp(from, control, t);
            var b = Vector3.Lerp(control, to, t);
            result[i] = Vector3.Lerp(a, b, t);
        }

        return result;
    }

    /// <summary>Radii tapering linearly from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static float[] Taper(float start, float end, int points)
    {
        var r = new float[points];
        for (var i = 0; i < points; i++)
        {
            r[i] = start + ((end - start) * i / (points - 1));
        }

        return r;
    }

    private static Vector3 Tangent(IReadOnlyList<Vector3> path, int k)
    {
        var a = path[Math.Max(0, k - 1)];
        var b = path[Math.Min(path.Count - 1, k + 1)];
        var d = b - a;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }
}
