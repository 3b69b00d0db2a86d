using System.Numerics;
using Canopy.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Canopy.Engine.Raylib.Platform;

/// <summary>
/// Reads keyboard, mouse, touch and the first gamepad into the engine's input state once per
/// frame: keys, pad buttons (as their pad keys), the pointer, the movement axis of the left stick and the look axes
/// (mouse movement while the cursor is locked or the right button is held, right stick).
/// </summary>
internal sealed class DeviceInput : IDisposable
{
    /// <summary>Look axis units per pixel of mouse movement (the touch look drag uses the same).</summary>
    public const float LookPerPixel = 0.1f;

    /// <summary>Look axis units per second at full right-stick tilt.</summary>
    public const float StickLookPerSecond = InputAxes.StickLookPerSecond;

    private static readonly (Key Key, KeyboardKey Device)[] Map = BuildMap();
    private static readonly (PadButton Button, GamepadButton Device)[] PadMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LB, GamepadButton.LeftTrigger1), (PadButton.RB, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LT, GamepadButton.LeftTrigger2), (PadButton.RT, GamepadButton.RightTrigger2),
        (PadButton.LS, GamepadButton.LeftThumb), (PadButton.RS, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>The game's key for each raylib key code (the index); None where there is none.</summary>
    private static readonly Key[] FromDevice = BuildReverse();
    private readonly InputLatch latch = new();
    private bool cursorLocked;
    private int lookSettle;

    /// <summary>Polls the devices again in the middle of a frame, keeping what it sees for the next frame's read.</summary>
    public void PollBetweenFrames() => latch.PollBetweenFrames();

    /// <summary>Whether <paramref name="key"/> was pressed since the last frame (by any poll).</summary>
    public bool WasKeyPressed(KeyboardKey key) => latch.WasKeyPressed(key);

    /// <summary>Counts clicks as they happen with a watcher started once the window is open; null where the display does not allow it.</summary>
    internal void WatchButtons(X11ButtonWatcher? started) => latch.WatchButtons(started);

    /// <summary>Whether clicks are counted as they happen.</summary>
    public bool WatchesButtons => latch.WatchesButtons;

    public void Dispose() => latch.Dispose();

    public void Poll(InputState input, float deltaTime, bool focused)
    {
        latch.BeginRead(focused && IsCursorOnScreen());
        if (!focused)
        {
            // Nothing stays held while another window has the keyboard.
            foreach (var (key, _) in Map)
            {
                input.SetDeviceKey(key, false);
            }

            input.PointerDown = false;
            UpdateCursor(false);
            latch.Clear();
            return;
        }

        foreach (var (key, device) in Map)
        {
            input.SetDeviceKey(key, IsKeyDown(device));
        }

        // A key pressed and released between two frames is no longer down, but raylib still
        // queues the press: it becomes a one-frame tap so quick presses at low frame rates count.
        for (var k = latch.NextKeyPressed(); k != 0; k = latch.NextKeyPressed())
        {
            if ((uint)k < (uint)FromDevice.Length && FromDevice[k] is var key and not Key.None && !IsKeyDown((KeyboardKey)k))
            {
                input.TapVirtual(key);
            }
        }

        // The movement keys reach the axes through the action map, as bound.
        var h = 0f;
        var v = 0f;
        var lookX = 0f;
        var lookY = 0f;

        UpdateCursor(input.CursorLocked);
        var md = latch.MouseDelta();
        if (TurnsView())
        {
            lookX += input.Look.MouseX(md.X * LookPerPixel);
            lookY -= input.Look.MouseY(md.Y * LookPerPixel);
        }

        if (IsGamepadAvailable(0))
        {
            h += DeadZone(GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            v -= DeadZone(GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            var rx = DeadZone(GetGamepadAxisMovement(0, GamepadAxis.RightX));
            var ry = DeadZone(GetGamepadAxisMovement(0, GamepadAxis.RightY));
            input.PadStickMoved |= h != 0 || v != 0 || rx != 0 || ry != 0;
            lookX += input.Look.StickX(rx * StickLookPerSecond * deltaTime);
            lookY -= input.Look.StickY(ry * StickLookPerSecond * deltaTime);
            foreach (var (button, device) in PadMap)
            {
                PadKey(input, PadBindings.KeyFor(button), device);
            }
        }

        input.AddAxis(InputAxes.Horizontal, h);
        input.AddAxis(InputAxes.Vertical, v);
        input.AddAxis(InputAxes.MouseX, lookX);
        input.AddAxis(InputAxes.MouseY, lookY);

        // A locked cursor has no meaningful position: the pointer rests at the window centre.
        input.PointerPosition = cursorLocked
            ? new Vector2(GetScreenWidth() * 0.5f, GetScreenHeight() * 0.5f)
            : GetTouchPointCount() > 0 ? GetTouchPosition(0) : GetMousePosition();
        input.PointerIsTouch = GetTouchPointCount() > 0 && !IsMouseButtonDown(MouseButton.Left) && !latch.Pressed(MouseButton.Left);
        input.PointerDown = IsMouseButtonDown(MouseButton.Left) || GetTouchPointCount() > 0;

        // A click pressed and released between two frames reads as pressed and released in this
        // one, which the UI takes as a click where the pointer is.
        input.PointerPressed = latch.Pressed(MouseButton.Left);
        input.PointerReleased = latch.Released(MouseButton.Left);
        input.ScrollDelta = latch.Wheel();
        latch.Clear();
    }

    /// <summary>Shows the cursor again (window closing or losing focus).</summary>
    public void Release() => UpdateCursor(false);

    /// <summary>
    /// Whether this frame's mouse motion turns the view: with the cursor locked, or the right button
    /// held. The motion of the frame the right button goes down may include a jump made before the
    /// press, and locking warps the cursor to the window centre, which the next two frames may
    /// report as motion: those frames turn nothing, so the same drag always turns the same angle.
    /// </summary>
    private bool TurnsView()
    {
        if (lookSettle > 0)
        {
            lookSettle--;
            return false;
        }

        return cursorLocked || (IsMouseButtonDown(MouseButton.Right) && !latch.Pressed(MouseButton.Right));
    }

    private static float DeadZone(float v) => MathF.Abs(v) < 0.15f ? 0f : v;

    private static void PadKey(InputState input, Key key, GamepadButton button)
    {
        if (key != Key.None && IsGamepadButtonDown(0, button))
        {
            input.HoldVirtual(key);
        }
    }

    // Plain arrays: the start does not wait for the JIT to compile collections of these pairs.
    private static (Key, KeyboardKey)[] BuildMap()
    {
        (Key, KeyboardKey)[] named =
        [
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Tab, KeyboardKey.Tab), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Backspace, KeyboardKey.Backspace),
        ];
        var map = new (Key, KeyboardKey)[26 + 10 + 10 + 12 + named.Length];
        var i = 0;
        for (var k = Key.A; k <= Key.Z; k++)
        {
            map[i++] = (k, KeyboardKey.A + (k - Key.A));
        }

        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
        {
            map[i++] = (k, KeyboardKey.Zero + (k - Key.Alpha0));
        }

        for (var k = Key.Keypad0; k <= Key.Keypad9; k++)
        {
            map[i++] = (k, KeyboardKey.Kp0 + (k - Key.Keypad0));
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            map[i++] = (k, KeyboardKey.F1 + (k - Key.F1));
        }

        named.CopyTo(map, i);
        return map;
    }

    private static Key[] BuildReverse()
    {
        var largest = 0;
        foreach (var (_, device) in Map)
        {
            largest = Math.Max(largest, (int)device);
        }

        var reverse = new Key[largest + 1];
        foreach (var (key, device) in Map)
        {
            reverse[(int)device] = key;
        }

        return reverse;
    }

    private void UpdateCursor(bool locked)
    {
        if (locked == cursorLocked)
        {
            return;
        }

        cursorLocked = locked;
        lookSettle = 2;
        if (locked)
        {
            DisableCursor();
        }
        else
        {
            EnableCursor();
        }
    }
}
