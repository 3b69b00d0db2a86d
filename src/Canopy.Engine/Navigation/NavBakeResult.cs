namespace Canopy.Engine.Navigation;

/// <summary>What a bake produced: grid size, walkable cells, separate walkable regions and time taken.</summary>
public readonly record struct NavBakeResult(int Columns, int Rows, int WalkableCells, int Regions, double Milliseconds);
