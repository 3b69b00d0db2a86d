namespace Canopy.Game;

/// <summary>Whether the alternating gait makes the legs of the group whose turn it is step regardless of need.</summary>
public enum GaitStepForcing
{
    NoForcing = 0,
    ForceIfOneLegSteps = 1,
    ForceAlways = 2,

    /// <summary>Every leg of the group that is not already stepping steps; a swing in progress runs to its end.</summary>
    ForcePlanted = 3,
}
