namespace Canopy.Game;

/// <summary>An animal that wanders about its navigation mesh on its own.</summary>
public sealed class Random_Move : WanderMovement
{
}
