using System.Numerics;

namespace Canopy.Engine.Navigation;

/// <summary>How a scene's walkable grid is baked. Lengths in scene units, angles in degrees.</summary>
public sealed record NavBakeSettings
{
    /// <summary>Lowest corner of the baked volume; casts stop at its height.</summary>
    public Vector3 Min { get; init; } = new(-50f, -10f, -50f);

    /// <summary>Highest corner of the baked volume; casts start at its height.</summary>
    public Vector3 Max { get; init; } = new(50f, 30f, 50f);

    /// <summary>Edge of one square grid cell.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Clearance kept from obstacles.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Free height needed above a walkable surface.</summary>
    public float AgentHeight { get; init; } = 1.6f;

    /// <summary>Largest ledge an agent steps up or down between neighbouring cells.</summary>
    public float MaxStepHeight { get; init; } = 0.4f;

    /// <summary>Steepest walkable surface.</summary>
    public float MaxSlope { get; init; } = 40f;

    /// <summary>Walkable patches smaller than this (square units) are dropped: tops of posts, walls and stumps.</summary>
    public float MinRegionArea { get; init; } = 1f;

    /// <summary>Boxes that give the cells inside them another area.</summary>
    public IReadOnlyList<NavAreaVolume> Areas { get; init; } = [];

    internal int Columns => (int)MathF.Ceiling((Max.X - Min.X) / CellSize);

    internal int Rows => (int)MathF.Ceiling((Max.Z - Min.Z) / CellSize);

    internal void Validate()
    {
        if (!(CellSize > 0f) || !float.IsFinite(CellSize))
        {
            throw new ArgumentException("The cell size must be a positive number.", nameof(CellSize));
        }

        if (!(Max.X > Min.X && Max.Y > Min.Y && Max.Z > Min.Z))
        {
            throw new ArgumentException("The bake bounds are empty.", nameof(Max));
        }

        if (!(AgentRadius >= 0f) || !(AgentHeight > 0f) || !(MaxStepHeight >= 0f) || !(MaxSlope >= 0f && MaxSlope < 90f))
        {
            throw new ArgumentException("Agent radius, height, step height or slope is out of range.");
        }

        if ((long)Columns * Rows > 16_000_000 || Columns > ushort.MaxValue || Rows > ushort.MaxValue)
        {
            throw new ArgumentException("The bake would need more than 16 million cells; use larger cells or smaller bounds.");
        }

        foreach (var a in Areas)
        {
            if (a.Area is < 0 or > 31)
            {
                throw new ArgumentException($"Area {a.Area} is outside 0..31.", nameof(Areas));
            }
        }
    }
}
