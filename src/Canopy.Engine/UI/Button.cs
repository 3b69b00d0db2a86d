using Canopy.Engine.Core;
using Canopy.Engine.Input;

namespace Canopy.Engine.UI;

/// <summary>
/// A pressable control. A press (pointer, touch, its keyboard shortcut, a gamepad) runs every
/// action bound to <see cref="Clicked"/>, only while <see cref="Interactable"/> and active.
/// Actions take at most one int or float argument, bound by the scene as a closure.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Keyboard key that presses this button while it is shown; drawn on the button unless <see cref="Action"/> is set.</summary>
    public Key Shortcut { get; set; }

    /// <summary>
    /// The action whose keys and pad buttons (as bound now) press this button as well; the badge
    /// then shows the action's key for the device in use.
    /// </summary>
    public InputAction? Action { get; set; }

    /// <summary>
    /// A second key that presses this button while it is shown, not drawn on it: Escape on a
    /// screen whose way out already has a key of its own.
    /// </summary>
    public Key SecondShortcut { get; set; }

    /// <summary>Whether <paramref name="key"/> presses this button.</summary>
    public bool Answers(Key key) => key != Key.None && (key == Shortcut || key == SecondShortcut || (Action?.IsBound(key) ?? false));

    /// <summary>
    /// The key the badge shows: the action's key for the device in use, else the shortcut. With a
    /// pad in use a button with no pad binding shows nothing, except that the button Escape
    /// presses (going back) shows the pad's B.
    /// </summary>
    public Key ShownShortcut
    {
        get
        {
            var device = Object?.Scene.Engine.Actions.Device ?? InputDevice.Keyboard;
            if (Action is { } a && a.Shown(device) is var k and not Key.None)
            {
                return k;
            }

            if (device == InputDevice.Pad)
            {
                return Answers(Key.Escape) ? Key.PadB : Key.None;
            }

            return Shortcut;
        }
    }

    public Color NormalColor { get; set; } = new(1, 1, 1);

    public Color HoverColor { get; set; } = new(0.9f, 0.95f, 1f);

    public Color PressedColor { get; set; } = new(0.7f, 0.75f, 0.8f);

    public Color DisabledColor { get; set; } = new(0.55f, 0.55f, 0.55f, 0.8f);

    /// <summary>Set by the UI input pass while the pointer is over the button.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Set by the UI's focus (keyboard and pad play) while the button has it.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>Set by the UI input pass while the button is held down.</summary>
    public bool IsPressed { get; internal set; }

    public event Action? Clicked;

    /// <summary>
    /// Raised when a shown button that is not pressable is pressed, so the scene can say why. A
    /// button with a refusal bound takes the pointer even while not pressable.
    /// </summary>
    public event Action? Refused;

    /// <summary>True when a refusal is bound.</summary>
    public bool AnswersRefusal => Refused is not null;

    /// <summary>Binds an action; returns the button so scene code can chain bindings.</summary>
    public Button OnClick(Action action)
    {
        Clicked += action;
        return this;
    }

    /// <summary>Binds what a press of the button while it is not pressable does.</summary>
    public Button OnRefused(Action action)
    {
        Refused += action;
        return this;
    }

    /// <summary>
    /// Presses the button as a player would. Returns false when it is not pressable now (a shown
    /// button that is not pressable raises <see cref="Refused"/> instead).
    /// </summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        if (!Interactable)
        {
            Run(Refused);
            return false;
        }

        Run(Clicked);
        return true;
    }

    private void Run(Action? actions)
    {
        try
        {
            actions?.Invoke();
        }
        catch (Exception ex)
        {
            // A bound action that stops at a missing reference ends there, like any handler;
            // it must not take the frame (and the game) down with it.
            Scene.ReportException(this, "button action", ex);
        }
    }

    /// <summary>The colour its background is drawn in now.</summary>
    public Color CurrentColor => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered || IsFocused ? HoverColor : NormalColor;
}
