namespace Raycasting;

/// <summary>Which kind of cast a component builds.</summary>
public enum CastMode
{
    RayCast = 0,
    SphereCast = 1,
}
