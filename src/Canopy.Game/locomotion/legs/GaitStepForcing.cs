namespace Canopy.Game;

/// <summary>Whether the alternating gait makes the legs of the group whose turn it is step regardless of need.</summary>
public enum GaitStepForcing
{
    NoForcing = 0,
    ForceIfOneLegSteps = 1,
    ForceAlways = 2,
}
