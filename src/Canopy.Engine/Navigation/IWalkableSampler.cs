using System.Numerics;

namespace Canopy.Engine.Navigation;

/// <summary>
/// What the bake asks of the world: where the surface under a point is, and whether an agent
/// standing somewhere would overlap an obstacle. The physics world answers in the game; tests
/// answer with analytic shapes.
/// </summary>
public interface IWalkableSampler
{
    /// <summary>
    /// Casts straight down from <paramref name="from"/>. A cast that starts inside a solid may
    /// report a hit at its origin with a zero normal; the bake treats that as not walkable and
    /// keeps casting below it.
    /// </summary>
    bool CastDown(Vector3 from, float maxDistance, out Vector3 point, out Vector3 normal);

    /// <summary>
    /// True when an upright capsule of <paramref name="radius"/> whose lowest point is at
    /// <paramref name="at"/> and which is <paramref name="height"/> tall overlaps an obstacle.
    /// </summary>
    bool Blocked(Vector3 at, float radius, float height);

    /// <summary>
    /// True when both queries may run on several threads at once; the bake then samples rows in
    /// parallel. Nothing else may change the world while a bake runs either way.
    /// </summary>
    bool SupportsParallelQueries => false;
}
