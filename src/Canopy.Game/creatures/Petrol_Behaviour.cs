namespace Canopy.Game;

/// <summary>A patrolling animal that stops 5 units short of each point (big animals keep their distance).</summary>
public sealed class Petrol_Behaviour : PatrolMovement
{
    public override float ArrivalDistance => 5f;
}
