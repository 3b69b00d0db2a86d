namespace Canopy.Engine.Input;

/// <summary>Buttons of a standard gamepad, by their usual face and shoulder names.</summary>
public enum PadButton
{
    None = 0,

    /// <summary>The bottom face button.</summary>
    A,

    /// <summary>The right face button.</summary>
    B,

    /// <summary>The left face button.</summary>
    X,

    /// <summary>The top face button.</summary>
    Y,

    /// <summary>The left shoulder button.</summary>
    LB,

    /// <summary>The right shoulder button.</summary>
    RB,

    /// <summary>The small button left of centre.</summary>
    Back,

    /// <summary>The small button right of centre.</summary>
    Start,

    /// <summary>The left trigger.</summary>
    LT,

    /// <summary>The right trigger.</summary>
    RT,

    /// <summary>A press of the left stick.</summary>
    LS,

    /// <summary>A press of the right stick.</summary>
    RS,

    DpadUp,

    DpadDown,

    DpadLeft,

    DpadRight,

    Count,
}
