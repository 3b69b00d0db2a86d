namespace Canopy.Game;

/// <summary>A patrolling animal that walks right up to each point (within 0.5 units).</summary>
public sealed class my_scr : PatrolMovement
{
    public override float ArrivalDistance => 0.5f;
}
