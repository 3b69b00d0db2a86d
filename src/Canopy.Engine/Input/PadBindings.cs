namespace Canopy.Engine.Input;

/// <summary>
/// Which key a gamepad button holds: a pad button reads exactly as its key while held, whether
/// the pad is real or a script plays it. A (Space), X (E), RB (LeftShift), Back (Tab) and
/// Start (Escape) are bound; the others hold nothing.
/// </summary>
public static class PadBindings
{
    private static readonly Key[] Keys = Build();

    /// <summary>The key <paramref name="button"/> holds, or <see cref="Key.None"/>.</summary>
    public static Key KeyFor(PadButton button) => (uint)button < (uint)Keys.Length ? Keys[(int)button] : Key.None;

    private static Key[] Build()
    {
        var keys = new Key[(int)PadButton.Count];
        keys[(int)PadButton.A] = Key.Space;
        keys[(int)PadButton.X] = Key.E;
        keys[(int)PadButton.RB] = Key.LeftShift;
        keys[(int)PadButton.Back] = Key.Tab;
        keys[(int)PadButton.Start] = Key.Escape;
        return keys;
    }
}
