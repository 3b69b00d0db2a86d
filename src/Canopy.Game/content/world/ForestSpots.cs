using System.Numerics;

namespace Canopy.Game.Content;

/// <summary>The woods a point belongs to, which decides what grows there and how densely.</summary>
public enum Grove
{
    Mixed = 0,
    Oaks = 1,
    Pines = 2,
    Birches = 3,
    Savanna = 4,

    /// <summary>Beyond the invisible walls: a dense backdrop drawn in low detail.</summary>
    Rim = 5,
}

/// <summary>A tree standing on the ground. Far trees stand beyond the walls and use the low detail model.</summary>
public readonly record struct TreeSpot(TreeSpecies Species, int Variant, Vector3 Position, float Yaw, float Scale, bool Far);

/// <summary>A small prop (bush, tuft, rock, boulder, log) on the ground.</summary>
public readonly record struct PropSpot(Vector3 Position, float Yaw, float Scale, int Variant);

/// <summary>A straight piece of wall, centred on its position, running along its yaw.</summary>
public readonly record struct WallPiece(Vector3 Position, float Yaw, float Length);
