using Canopy.Engine.Core;

namespace Canopy.Engine.Input;

/// <summary>
/// An on-screen key: while the pointer (or a finger) holds its layout rectangle the key reads as
/// held, so game code sees it exactly like the keyboard key. The window draws it as a round
/// button with <see cref="Label"/> (the key's name when empty).
/// </summary>
public sealed class OnScreenKey : Component
{
    public Key Key { get; set; }

    public string Label { get; set; } = string.Empty;

    public Color Color { get; set; } = new(1f, 1f, 1f, 0.35f);
}
