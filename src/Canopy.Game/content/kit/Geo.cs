using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>Short forms for the body shapes creatures are made of, all in model space.</summary>
public static class Geo
{
    /// <summary>A coarse builder keeps round shapes at least this many sides round and this many rings high.</summary>
    private const int MinSides = 4;
    private const int MinRings = 3;

    /// <summary>Tubes are limbs, horns and tails, thin enough from afar to be three-sided.</summary>
    private const int MinTubeSides = 3;

    /// <summary>An ellipsoid with radii <paramref name="radii"/> about <paramref name="centre"/>, optionally turned (Euler degrees).</summary>
    public static MeshBuilder Blob(this MeshBuilder b, Vector3 centre, Vector3 radii, Paint paint, int segments = 8, int rings = 5, Vector3 euler = default, Shading shading = Shading.Smooth) =>
        b.TooSmall(2f * Largest(radii)) ? b : b.Add(Ball(b, 2f * Largest(radii), segments, rings), Place.At(centre, radii, euler), paint, shading);

    /// <summary>The same blob on both sides (x and −x).</summary>
    public static MeshBuilder BlobPair(this MeshBuilder b, Vector3 centreRight, Vector3 radii, Paint paint, int segments = 8, int rings = 5, Vector3 euler = default, Shading shading = Shading.Smooth) =>
        b.TooSmall(2f * Largest(radii)) ? b : b.AddPair(Ball(b, 2f * Largest(radii), segments, rings), Place.At(centreRight, radii, euler), paint, shading);

    /// <summary>An ellipsoid stretched between two points (its long axis from <paramref name="from"/> to <paramref name="to"/>).</summary>
    public static MeshBuilder Spindle(this MeshBuilder b, Vector3 from, Vector3 to, float radius, Paint paint, int segments = 8, int rings = 5, float flatten = 1f, Shading shading = Shading.Smooth) =>
        b.TooSmall(MathF.Max(Vector3.Distance(from, to), 2f * radius)) ? b : b.Add(Ball(b, MathF.Max(Vector3.Distance(from, to), 2f * radius), segments, rings), Along(from, to, radius, flatten), paint, shading);

    /// <summary>A tapered limb between two points with rounded ends.</summary>
    public static MeshBuilder Limb(this MeshBuilder b, Vector3 from, Vector3 to, float radiusFrom, float radiusTo, Paint paint, int segments = 5, Shading shading = Shading.Smooth)
    {
        var dir = to - from;
        var len = dir.Length();
        if (b.TooSmall(MathF.Max(len, 2f * radiusFrom)))
        {
            return b;
        }

        var n = dir / len;
        Vector3[] path = [from - (n * radiusFrom * 0.5f), from, to];
        float[] radii = [radiusFrom * 0.6f, radiusFrom, radiusTo];
        return b.Add(Shapes.Tube(path, radii, b.Sides(segments, MinTubeSides)), Matrix4x4.Identity, paint, shading);
    }

    /// <summary>A tube through the points with the given radii.</summary>
    public static MeshBuilder Tube(this MeshBuilder b, IReadOnlyList<Vector3> path, IReadOnlyList<float> radii, Paint paint, int segments = 6, Shading shading = Shading.Smooth) =>
        b.TooSmall(MathF.Max(Length(path), 2f * radii.Max())) ? b : b.Add(Shapes.Tube(path, radii, b.Sides(segments, MinTubeSides)), Matrix4x4.Identity, paint, shading);

    /// <summary>A cone from <paramref name="baseCentre"/> to <paramref name="tip"/>.</summary>
    public static MeshBuilder Spike(this MeshBuilder b, Vector3 baseCentre, Vector3 tip, float radius, Paint paint, int segments = 6, Shading shading = Shading.Flat)
    {
        var dir = tip - baseCentre;
        if (b.TooSmall(MathF.Max(dir.Length(), 2f * radius)))
        {
            return b;
        }

        var m = Matrix4x4.CreateFromQuaternion(MathX.FromToRotation(Vector3.UnitY, dir)) * Matrix4x4.CreateTranslation(baseCentre);
        var sides = b.IsPlain(MathF.Max(dir.Length(), 2f * radius)) ? Math.Min(segments, 3) : b.Sides(segments, MinSides);
        return b.Add(Shapes.Cone(radius, dir.Length(), sides), m, paint, shading);
    }

    /// <summary>A pair of round eyes: dark balls with a glint, optionally set in a ring of <see cref="Slot.EyeWhite"/>.</summary>
    public static MeshBuilder EyePair(this MeshBuilder b, Vector3 centreRight, float radius, Vector3 lookDirection, bool ring = false)
    {
        var look = Vector3.Normalize(lookDirection);
        var mirroredLook = new Vector3(-look.X, look.Y, look.Z);
        if (ring)
        {
            b.BlobPair(centreRight - (look * radius * 0.3f), new Vector3(radius * 1.2f), Slot.EyeWhite, 6, 3);
        }
        else
        {
            // A coloured iris just behind the front of the eye.
            b.BlobPair(centreRight + (look * radius * 0.45f), new Vector3(radius * 0.75f), Slot.EyeWhite, 5, 3);
        }

        b.BlobPair(centreRight + (ring ? Vector3.Zero : look * radius * 0.2f), new Vector3(radius * (ring ? 1f : 0.62f)), Slot.Pupil, 6, 4);
        var glint = centreRight + (look * radius * 0.85f) + new Vector3(0.25f * radius, 0.35f * radius, 0);
        var glintLeft = new Vector3(-centreRight.X, centreRight.Y, centreRight.Z) + (mirroredLook * radius * 0.85f) + new Vector3(0.25f * radius, 0.35f * radius, 0);
        b.Blob(glint, new Vector3(radius * 0.28f), Slot.Shine, 4, 2);
        return b.Blob(glintLeft, new Vector3(radius * 0.28f), Slot.Shine, 4, 2);
    }

    /// <summary>A unit ball for a feature this many metres across: the fewest facets (eight) where it is plain.</summary>
    public static Shape Ball(this MeshBuilder b, float across, int segments, int rings) =>
        b.IsPlain(across) ? Shapes.Sphere(Math.Min(segments, MinSides), Math.Min(rings, 2)) : Shapes.Sphere(b.Sides(segments, MinSides), b.Sides(rings, MinRings));

    /// <summary>Sides for a shape built by hand (rounded like the helpers' shapes at the builder's detail).</summary>
    public static int Round(this MeshBuilder b, int segments) => b.Sides(segments, MinSides);

    /// <summary>Sides for a tube built by hand.</summary>
    public static int TubeSides(this MeshBuilder b, int segments) => b.Sides(segments, MinTubeSides);

    private static float Largest(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private static float Length(IReadOnlyList<Vector3> path)
    {
        var sum = 0f;
        for (var i = 1; i < path.Count; i++)
        {
            sum += Vector3.Distance(path[i - 1], path[i]);
        }

        return sum;
    }

    /// <summary>Placement of a unit sphere stretched from one point to another.</summary>
    public static Matrix4x4 Along(Vector3 from, Vector3 to, float radius, float flatten = 1f)
    {
        var dir = to - from;
        var len = dir.Length();
        var rot = MathX.FromToRotation(Vector3.UnitY, dir);
        return Matrix4x4.CreateScale(radius, len * 0.5f, radius * flatten) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((from + to) * 0.5f);
    }

    /// <summary>Projection for body patterns: u runs tail to nose over [zBack, zFront], v from the top of the back (yTop) to the belly (yBottom).</summary>
    public static Func<Vector3, Vector2> SideProjection(float zBack, float zFront, float yTop, float yBottom) =>
        p => new Vector2((p.Z - zBack) / (zFront - zBack), (yTop - p.Y) / (yTop - yBottom));

    /// <summary>Projection for legs and necks: bands across the limb's length (u by height), at a fixed depth v.</summary>
    public static Func<Vector3, Vector2> BandProjection(float yLow, float yHigh, float v, float scale = 1f) =>
        p => new Vector2((((p.Y - yLow) / (yHigh - yLow)) * scale) + (0.13f * p.X), v);
}
