using System.Numerics;

namespace Canopy.Engine.Navigation;

/// <summary>
/// A point found on the walkable surface. When nothing was found <see cref="Hit"/> is false and
/// <see cref="Position"/> is infinite, so using it as a destination simply fails.
/// </summary>
public readonly struct NavHit
{
    public NavHit(Vector3 position, Vector3 normal, float distance, int mask)
    {
        Position = position;
        Normal = normal;
        Distance = distance;
        Mask = mask;
        Hit = true;
    }

    public static NavHit None => new(new Vector3(float.PositiveInfinity), Vector3.Zero, float.PositiveInfinity, 0, false);

    private NavHit(Vector3 position, Vector3 normal, float distance, int mask, bool hit)
    {
        Position = position;
        Normal = normal;
        Distance = distance;
        Mask = mask;
        Hit = hit;
    }

    public Vector3 Position { get; }

    public Vector3 Normal { get; }

    /// <summary>Straight-line distance from the queried point.</summary>
    public float Distance { get; }

    /// <summary>Area mask bit of the cell the point lies on.</summary>
    public int Mask { get; }

    public bool Hit { get; }
}
