namespace Canopy.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>No path: never computed, cleared, or the goal cannot be reached.</summary>
    Invalid = 0,

    /// <summary>The path runs from the start to the goal.</summary>
    Complete = 1,
}
