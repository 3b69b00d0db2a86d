namespace Canopy.Engine.Navigation;

/// <summary>
/// Areas are numbered 0..31 and selected by bit masks: area 0, the ordinary walkable ground, is
/// mask 1; area n is mask 1 &lt;&lt; n.
/// </summary>
public static class NavAreas
{
    /// <summary>The area every baked cell gets unless a volume says otherwise.</summary>
    public const int Walkable = 0;

    /// <summary>The mask of the walkable ground alone.</summary>
    public const int WalkableMask = 1;

    /// <summary>The mask that accepts every area.</summary>
    public const int All = -1;

    public static int MaskOf(int area) => 1 << area;
}
