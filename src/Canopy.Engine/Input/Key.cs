namespace Canopy.Engine.Input;

/// <summary>
/// Keys the game can query; backends map their device keys onto these. Keyboard keys come first,
/// then the gamepad's buttons (from <see cref="PadA"/> on), so one held-key table serves both.
/// </summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Space, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Tab, Escape, Enter, Backspace,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    // A gamepad's buttons, in PadButton order: a pad button reads as its own key.
    PadA, PadB, PadX, PadY, PadLB, PadRB, PadBack, PadStart, PadLT, PadRT, PadLS, PadRS,
    PadUp, PadDown, PadLeft, PadRight,
    Count,
}
