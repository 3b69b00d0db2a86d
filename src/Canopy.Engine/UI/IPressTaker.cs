namespace Canopy.Engine.UI;

/// <summary>
/// Something that may take a press (a click or a key) before the UI acts on it, such as a text
/// still typing itself out, which completes instead of letting the same press reach a button.
/// </summary>
public interface IPressTaker
{
    /// <summary>Called for a press the UI is about to act on; true takes it, so no button sees it.</summary>
    bool TakePress();
}
