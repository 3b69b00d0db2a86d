using Canopy.Engine.Core;

namespace Canopy.Engine.UI;

/// <summary>
/// Marks a shown screen or card whose buttons and sliders can be reached without a pointer: the
/// topmost shown scope takes the arrow keys, Tab, the D-pad and the left stick (moving a visible
/// focus), Enter or the pad's A (pressing the focused button), and the pad's B (pressing the
/// scope's button that Escape presses, i.e. going back). Screens without one (the play view)
/// leave those keys to the game.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The control focused when the scope comes up; else the button Enter presses, else the first.</summary>
    public Component? First { get; set; }
}
