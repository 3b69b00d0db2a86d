using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Canopy.Engine.Raylib.Platform;

/// <summary>
/// Keeps the presses, releases, key presses, motion and wheel turns that extra polls of the
/// window library's event queue see between two frames. The library keeps only a button's state
/// (pressed means "down now, up at the last poll"), so a click whose press and release both
/// arrive between two polls leaves no trace; polling again in the middle of a long frame (after
/// the update, after the 3D view) and latching what each poll saw splits that interval, so a
/// quick click at a low frame rate still counts. Each poll also moves the library's "previous"
/// states on, which is why the frame's own reads go through here. Polls cannot split the wait
/// inside the driver while a frame is presented, so where the display allows it the left
/// button's presses and releases are also counted as they happen (<see cref="X11ButtonWatcher"/>).
/// </summary>
internal sealed class InputLatch : IDisposable
{
    private const int Buttons = 3;
    private readonly bool[] pressed = new bool[Buttons];
    private readonly bool[] released = new bool[Buttons];
    private readonly List<int> keys = new(16);
    private Vector2 motion;
    private float wheel;
    private int keyRead;
    private X11ButtonWatcher? watcher;

    /// <summary>Counts left clicks with <paramref name="started"/> (<see cref="X11ButtonWatcher.TryStart"/>, called once the window is open); null where the display does not allow it.</summary>
    public void WatchButtons(X11ButtonWatcher? started)
    {
        watcher?.Dispose();
        watcher = started;
    }

    /// <summary>Whether left clicks are counted as they happen.</summary>
    public bool WatchesButtons => watcher is not null;

    /// <summary>
    /// Starts the frame's read: clicks the watcher counted that no poll saw (a press and a release
    /// neither poll state shows) become a press and a release in this frame, when they were meant
    /// for this window (<paramref name="forThisWindow"/>: focused, pointer over it).
    /// </summary>
    public void BeginRead(bool forThisWindow)
    {
        if (watcher is null)
        {
            return;
        }

        var (presses, releases) = watcher.TakeLeftButton();
        var left = (int)MouseButton.Left;
        var seenPress = Pressed(MouseButton.Left) ? 1 : 0;
        var seenRelease = Released(MouseButton.Left) ? 1 : 0;
        if (forThisWindow && Math.Min(presses - seenPress, releases - seenRelease) > 0 && !IsMouseButtonDown(MouseButton.Left))
        {
            pressed[left] = true;
            released[left] = true;
        }
    }

    /// <summary>Polls the window library's events now and latches what changed since the last poll.</summary>
    public void PollBetweenFrames()
    {
        PollInputEvents();
        Take();
    }

    /// <summary>The button went down since the last frame, seen by any poll.</summary>
    public bool Pressed(MouseButton button) => pressed[(int)button] || IsMouseButtonPressed(button);

    /// <summary>The button went up since the last frame, seen by any poll.</summary>
    public bool Released(MouseButton button) => released[(int)button] || IsMouseButtonReleased(button);

    /// <summary>Mouse motion since the last frame, over every poll.</summary>
    public Vector2 MouseDelta() => motion + GetMouseDelta();

    /// <summary>Wheel notches since the last frame, over every poll.</summary>
    public float Wheel() => wheel + GetMouseWheelMove();

    /// <summary>Whether <paramref name="key"/> was pressed since the last frame, without taking it from the queue.</summary>
    public bool WasKeyPressed(KeyboardKey key) => keys.Contains((int)key) || IsKeyPressed(key);

    /// <summary>The next key pressed since the last frame, latched ones first; 0 when none is left.</summary>
    public int NextKeyPressed() => keyRead < keys.Count ? keys[keyRead++] : GetKeyPressed();

    /// <summary>Forgets what was latched; the frame has read it.</summary>
    public void Clear()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        keys.Clear();
        keyRead = 0;
        motion = Vector2.Zero;
        wheel = 0;
    }

    public void Dispose()
    {
        watcher?.Dispose();
        watcher = null;
    }

    private void Take()
    {
        for (var b = 0; b < Buttons; b++)
        {
            pressed[b] |= IsMouseButtonPressed((MouseButton)b);
            released[b] |= IsMouseButtonReleased((MouseButton)b);
        }

        motion += GetMouseDelta();
        wheel += GetMouseWheelMove();
        for (var k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            keys.Add(k);
        }
    }
}
