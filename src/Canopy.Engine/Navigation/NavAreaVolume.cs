using System.Numerics;

namespace Canopy.Engine.Navigation;

/// <summary>
/// Marks the walkable cells whose surface point lies inside an axis-aligned box with another area
/// (0..31). Later volumes win over earlier ones.
/// </summary>
public readonly record struct NavAreaVolume(Vector3 Min, Vector3 Max, int Area)
{
    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}
