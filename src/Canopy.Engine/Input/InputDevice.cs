namespace Canopy.Engine.Input;

/// <summary>The two ways of playing an action is bound for: keyboard and mouse, or a gamepad.</summary>
public enum InputDevice
{
    Keyboard,
    Pad,
}
