namespace Canopy.Engine.Input;

/// <summary>Names of the axes the engine feeds.</summary>
public static class InputAxes
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    /// <summary>Look axis units per second at full tilt of a look stick (a pad's right stick, a script's look axis).</summary>
    public const float StickLookPerSecond = 60f;
}
