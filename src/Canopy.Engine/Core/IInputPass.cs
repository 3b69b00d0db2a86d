using Canopy.Engine.Input;

namespace Canopy.Engine.Core;

/// <summary>
/// Engine-side work on each frame's polled input, before any hook sees it: the UI's pointer and
/// shortcut handling, on-screen joysticks and keys. Passes run in registration order, headless
/// exactly as in the window.
/// </summary>
public interface IInputPass
{
    /// <summary>
    /// Runs after the devices were polled and before key states are combined, so on-screen
    /// controls can still add to axes and hold virtual keys for this frame.
    /// </summary>
    void Feed(Scene scene, InputState input);

    /// <summary>Runs after key states were combined, so this frame's key presses can be read.</summary>
    void React(Scene scene, InputState input);
}
