namespace Canopy.Game;

/// <summary>Which direction a hinge turns about: an axis of its reference root, or one of its own.</summary>
public enum rotationAxisMode
{
    RootX = 0,
    RootY = 1,
    RootZ = 2,
    LocalX = 3,
    LocalY = 4,
    LocalZ = 5,
}
