using System.Numerics;
using Canopy.Engine.Navigation;

namespace Canopy.Engine.Tests.Navigation;

/// <summary>
/// An analytic world for bakes: a flat floor at y = 0 (optional), solid axis-aligned boxes, and
/// ramps rising along +X. Casts that start inside a solid hit at their origin with a zero normal,
/// as physics casts do.
/// </summary>
internal sealed class BoxWorld : IWalkableSampler
{
    private readonly List<(Vector3 Min, Vector3 Max)> boxes = [];
    private readonly List<Ramp> ramps = [];

    public bool Floor { get; init; } = true;

    /// <summary>The queries only read the shapes, so they may run on several threads.</summary>
    public bool Parallel { get; set; }

    public bool SupportsParallelQueries => Parallel;

    public BoxWorld Box(Vector3 min, Vector3 max)
    {
        boxes.Add((min, max));
        return this;
    }

    /// <summary>A solid wedge over [x0, x1] × [z0, z1] whose top rises from y = 0 at x0 by <paramref name="degrees"/>.</summary>
    public BoxWorld AddRamp(float x0, float x1, float z0, float z1, float degrees)
    {
        ramps.Add(new Ramp(x0, x1, z0, z1, MathF.Tan(degrees * MathF.PI / 180f)));
        return this;
    }

    public bool CastDown(Vector3 from, float maxDistance, out Vector3 point, out Vector3 normal)
    {
        var bestY = float.NegativeInfinity;
        normal = Vector3.Zero;
        if (Floor && from.Y >= 0f)
        {
            bestY = 0f;
            normal = Vector3.UnitY;
        }

        foreach (var (min, max) in boxes)
        {
            if (from.X < min.X || from.X > max.X || from.Z < min.Z || from.Z > max.Z || from.Y < min.Y)
            {
                continue;
            }

            var inside = from.Y < max.Y;
            var y = inside ? from.Y : max.Y;
            if (y > bestY)
            {
                bestY = y;
                normal = inside ? Vector3.Zero : Vector3.UnitY;
            }
        }

        foreach (var r in ramps)
        {
            if (from.X < r.X0 || from.X > r.X1 || from.Z < r.Z0 || from.Z > r.Z1 || from.Y < 0f)
            {
                continue;
            }

            var top = (from.X - r.X0) * r.Tan;
            var inside = from.Y < top;
            var y = inside ? from.Y : top;
            if (y > bestY)
            {
                bestY = y;
                normal = inside ? Vector3.Zero : Vector3.Normalize(new Vector3(-r.Tan, 1f, 0f));
            }
        }

        point = new Vector3(from.X, bestY, from.Z);
        return bestY > float.NegativeInfinity && from.Y - bestY <= maxDistance;
    }

    /// <summary>Treats the capsule as the upright cylinder around it: a little stricter, never looser.</summary>
    public bool Blocked(Vector3 at, float radius, float height)
    {
        foreach (var (min, max) in boxes)
        {
            var dx = MathF.Max(MathF.Max(min.X - at.X, at.X - max.X), 0f);
            var dz = MathF.Max(MathF.Max(min.Z - at.Z, at.Z - max.Z), 0f);
            if ((dx * dx) + (dz * dz) < radius * radius && at.Y < max.Y && at.Y + height > min.Y)
            {
                return true;
            }
        }

        return false;
    }

    private readonly record struct Ramp(float X0, float X1, float Z0, float Z1, float Tan);
}
