namespace Canopy.Game;

/// <summary>How the orbit camera's position follows its target late in the frame.</summary>
public enum PositionInterpolation
{
    Slerp = 0,
    Lerp = 1,
    SmoothDamp = 2,
}
