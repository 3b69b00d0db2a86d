namespace Canopy.Game.Content;

/// <summary>What the squirrel's feet are on, for its footsteps.</summary>
internal enum Surface
{
    Ground = 0,
    Bark = 1,
    Stone = 2,
}
