namespace Canopy.Game;

/// <summary>Where a leg chain's target comes from: its stepper, a marker object, or a ray through the marker.</summary>
public enum TargetMode
{
    ExternallyHandled = 0,
    DebugTarget = 1,
    DebugTargetRay = 2,
}
