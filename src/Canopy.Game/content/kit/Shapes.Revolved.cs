using System.Numerics;

namespace Canopy.Game.Content;

/// <summary>Primitive generators. Sizes are in model units; every shape faces outwards.</summary>
public static partial class Shapes
{
    /// <summary>
    /// Surface of revolution about +Y of a profile of (radius, height) points. Walk the profile
    /// with the outside on the right (up the outside, inwards along an underside), e.g. from
    /// the bottom of the axis to the top. Zero radii close the surface at the axis.
    /// </summary>
    public static Shape Lathe(IReadOnlyList<Vector2> profile, int segments, bool capBottom = false, bool capTop = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(profile.Count, 2);
        var rings = new List<Vector3[]>(profile.Count);
        foreach (var p in profile)
        {
            var ring = new Vector3[segments];
            for (var s = 0; s < segments; s++)
            {
                var a = MathF.Tau * s / segments;
                ring[s] = new Vector3(p.X * MathF.Cos(a), p.Y, p.X * MathF.Sin(a));
            }

            rings.Add(ring);
        }

        var shape = new Shape();
        shape.Loft(rings, capBottom && profile[0].X > 0, capTop && profile[^1].X > 0);
        return shape;
    }

    /// <summary>Unit sphere (radius 1 about the origin); scale it into an ellipsoid with the placement matrix.</summary>
    public static Shape Sphere(int segments = 10, int rings = 6)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var profile = new Vector2[rings + 1];
        for (var k = 0; k <= rings; k++)
        {
            var phi = MathF.PI * k / rings;
            profile[k] = new Vector2(MathF.Sin(phi), -MathF.Cos(phi));
        }

        profile[0].X = 0;
        profile[^1].X = 0;
        return Lathe(profile, segments);
    }

    /// <summary>Tapered cylinder standing on the origin, up to <paramref name="height"/>.</summary>
    public static Shape Frustum(float bottomRadius, float topRadius, float height, int segments = 8, bool caps = true) =>
        Lathe([new Vector2(bottomRadius, 0), new Vector2(topRadius, height)], segments, caps, caps);

    /// <summary>Cone standing on the origin with its tip at <paramref name="height"/>.</summary>
    public static Shape Cone(float radius, float height, int segments = 8, bool cap = true) =>
        Lathe([new Vector2(radius, 0), new Vector2(0, height)], segments, cap, false);

    /// <summary>Capsule along Y centred on the origin, <paramref name="height"/> tall overall.</summary>
    public static Shape Capsule(float radius, float height, int segments = 8, int capRings = 3)
    {
        var half = MathF.Max(0, (height * 0.5f) - radius);
        var profile = new List<Vector2>();
        for (var k = 0; k <= capRings; k++)
        {
            var phi = MathF.PI * 0.5f * k / capRings;
            profile.Add(new Vector2(radius * MathF.Sin(phi), -half - (radius * MathF.Cos(phi))));
        }

        for (var k = 0; k <= capRings; k++)
        {
            var phi = MathF.PI * 0.5f * k / capRings;
            profile.Add(new Vector2(radius * MathF.Cos(phi), half + (radius * MathF.Sin(phi))));
        }

        return Lathe(profile, segments);
    }
}
