namespace Canopy.Game;

/// <summary>Which probe of the locomotion body found the surface.</summary>
public enum RayType
{
    None = 0,
    ForwardRay = 1,
    DownRay = 2,
}
