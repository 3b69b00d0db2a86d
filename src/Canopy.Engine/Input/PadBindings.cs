namespace Canopy.Engine.Input;

/// <summary>
/// Which key a gamepad button holds: each button its own pad key (<see cref="Key.PadA"/> …), so a
/// pad button reads exactly as that key while held, whether the pad is real or a script plays it.
/// What a pad key does is the action map's business, as for keyboard keys.
/// </summary>
public static class PadBindings
{
    /// <summary>The key <paramref name="button"/> holds, or <see cref="Key.None"/>.</summary>
    public static Key KeyFor(PadButton button) =>
        button is > PadButton.None and < PadButton.Count ? Key.PadA + (button - PadButton.A) : Key.None;

    /// <summary>Whether <paramref name="key"/> is a pad button's key.</summary>
    public static bool IsPad(Key key) => key is >= Key.PadA and < Key.Count;

    /// <summary>Whether <paramref name="key"/> is a keyboard key.</summary>
    public static bool IsKeyboard(Key key) => key is > Key.None and < Key.PadA;
}
