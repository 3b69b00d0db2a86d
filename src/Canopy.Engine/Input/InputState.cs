using System.Numerics;

namespace Canopy.Engine.Input;

/// <summary>
/// What the player is doing this frame: key states (held, pressed this frame, released this
/// frame), the named axes, the pointer. A backend (or a test script) writes the raw state once per
/// frame between <see cref="BeginFrame"/> and the frame's hooks; game code only reads.
/// On-screen controls write through <see cref="HoldVirtual"/> and <see cref="AddAxis"/>.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Count;
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] wasDown = new bool[KeyCount];
    private readonly bool[] deviceDown = new bool[KeyCount];
    private readonly bool[] virtualDown = new bool[KeyCount];
    private readonly bool[] virtualPress = new bool[KeyCount];
    private readonly Dictionary<string, int> axisIndex = new(StringComparer.Ordinal);
    private readonly List<float> axisValues = [];

    public InputState()
    {
        AxisSlot(InputAxes.Horizontal);
        AxisSlot(InputAxes.Vertical);
        AxisSlot(InputAxes.MouseX);
        AxisSlot(InputAxes.MouseY);
    }

    /// <summary>The player's look sensitivity and inversion, applied by whatever feeds look input.</summary>
    public LookTuning Look { get; } = new();

    /// <summary>Pointer position in window pixels (top-left origin).</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerDown { get; set; }

    public bool PointerPressed { get; set; }

    public bool PointerReleased { get; set; }

    public float ScrollDelta { get; set; }

    /// <summary>Set by the backend when the pointer is a finger, not a mouse (a touch never locks the cursor).</summary>
    public bool PointerIsTouch { get; set; }

    /// <summary>Requested by game code; the backend hides and locks the cursor while set.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>Set by the backend while the window has keyboard focus.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Set by the backend in a frame a pad's stick is tilted (the pad is in use).</summary>
    public bool PadStickMoved { get; set; }

    /// <summary>Held by what was written so far this frame (devices, scripts, taps), before <see cref="CommitFrame"/> combines it.</summary>
    public bool IsDownSoFar(Key key) => deviceDown[(int)key] || virtualDown[(int)key] || virtualPress[(int)key];

    /// <summary>Held this frame (device or on-screen control).</summary>
    public bool GetKey(Key key) => down[(int)key];

    /// <summary>Went down in this frame.</summary>
    public bool GetKeyDown(Key key) => down[(int)key] && !wasDown[(int)key];

    /// <summary>Went up in this frame.</summary>
    public bool GetKeyUp(Key key) => !down[(int)key] && wasDown[(int)key];

    /// <summary>Value of a named axis this frame; 0 for an unknown name.</summary>
    public float GetAxis(string name) => axisIndex.TryGetValue(name, out var i) ? axisValues[i] : 0f;

    /// <summary>Starts a frame: remembers last frame's keys and clears the per-frame axis values.</summary>
    public void BeginFrame()
    {
        Array.Copy(down, wasDown, KeyCount);
        Array.Clear(virtualDown);
        for (var i = 0; i < axisValues.Count; i++)
        {
            axisValues[i] = 0;
        }

        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = 0;
        PadStickMoved = false;
    }

    /// <summary>Backend: the device state of a key this frame.</summary>
    public void SetDeviceKey(Key key, bool isDown) => deviceDown[(int)key] = isDown;

    /// <summary>On-screen control: holds a key for this frame.</summary>
    public void HoldVirtual(Key key) => virtualDown[(int)key] = true;

    /// <summary>On-screen control: a tap that reads as pressed for exactly one frame.</summary>
    public void TapVirtual(Key key) => virtualPress[(int)key] = true;

    /// <summary>Adds to a named axis for this frame (several sources add up; the result is clamped to −1..1 for stick axes).</summary>
    public void AddAxis(string name, float value)
    {
        var i = AxisSlot(name);
        axisValues[i] += value;
    }

    public void SetAxis(string name, float value) => axisValues[AxisSlot(name)] = value;

    /// <summary>Combines device and on-screen states into the frame's key states. Called after polling.</summary>
    public void CommitFrame()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            var pressTap = virtualPress[i];
            down[i] = deviceDown[i] || virtualDown[i] || pressTap;
            if (pressTap)
            {
                // A tap must read as a fresh press even when the key was held last frame.
                wasDown[i] = false;
                virtualPress[i] = false;
            }
        }

        Clamp(InputAxes.Horizontal);
        Clamp(InputAxes.Vertical);
    }

    /// <summary>
    /// Reads the input written so far this frame (devices, scripts) into <paramref name="into"/>:
    /// held keys, taps, axes, pointer, scroll and focus. Called before the UI and on-screen
    /// controls add theirs.
    /// </summary>
    public void Capture(Replay.InputSnapshot into)
    {
        for (var i = 0; i < KeyCount; i++)
        {
            into.Held[i] = deviceDown[i] || virtualDown[i];
            into.Taps[i] = virtualPress[i];
        }

        into.Axes.Clear();
        foreach (var (name, i) in axisIndex)
        {
            if (axisValues[i] != 0)
            {
                into.Axes[name] = axisValues[i];
            }
        }

        into.Pointer = PointerPosition;
        into.PointerDown = PointerDown;
        into.PointerPressed = PointerPressed;
        into.PointerReleased = PointerReleased;
        into.Scroll = ScrollDelta;
        into.HasFocus = HasFocus;
    }

    /// <summary>Replaces everything written so far this frame by <paramref name="from"/> (the counterpart of <see cref="Capture"/>).</summary>
    public void Restore(Replay.InputSnapshot from)
    {
        for (var i = 0; i < KeyCount; i++)
        {
            deviceDown[i] = from.Held[i];
            virtualDown[i] = false;
            virtualPress[i] = from.Taps[i];
        }

        for (var i = 0; i < axisValues.Count; i++)
        {
            axisValues[i] = 0;
        }

        foreach (var (name, value) in from.Axes)
        {
            axisValues[AxisSlot(name)] = value;
        }

        PointerPosition = from.Pointer;
        PointerDown = from.PointerDown;
        PointerPressed = from.PointerPressed;
        PointerReleased = from.PointerReleased;
        ScrollDelta = from.Scroll;
        HasFocus = from.HasFocus;
    }

    /// <summary>Releases everything (focus lost, scene change).</summary>
    public void ReleaseAll()
    {
        Array.Clear(deviceDown);
        Array.Clear(virtualDown);
        Array.Clear(virtualPress);
    }

    private void Clamp(string name)
    {
        var i = axisIndex[name];
        axisValues[i] = Math.Clamp(axisValues[i], -1f, 1f);
    }

    private int AxisSlot(string name)
    {
        if (!axisIndex.TryGetValue(name, out var i))
        {
            i = axisValues.Count;
            axisIndex[name] = i;
            axisValues.Add(0);
        }

        return i;
    }
}
