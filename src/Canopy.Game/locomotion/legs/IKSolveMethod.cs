namespace Canopy.Game;

/// <summary>How a leg chain bends: a full solve each time, or one hinge per frame for tuning.</summary>
public enum IKSolveMethod
{
    CCD = 0,
    CCDFrameByFrame = 1,
}
