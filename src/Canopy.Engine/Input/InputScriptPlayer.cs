using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.UI;

namespace Canopy.Engine.Input;

/// <summary>
/// Plays an <see cref="InputScript"/> into the engine's input state, as a device would: it runs
/// first among the input passes, right after the platform polled the real devices, so the UI,
/// the on-screen controls and every hook see scripted input exactly as they see a keyboard, a
/// pad or a mouse. Keys and pad buttons are held as on-screen controls hold them (on top of the
/// real devices); the sticks add to the axes; once the script has used the pointer it owns it.
/// <para>
/// The clock is the run's own: the real seconds the engine had run when the frame began
/// (headless, frame n counted from 0 begins at n ÷ 60), never game time, so a paused game does not
/// hold a script up. An event plays in the first frame that begins at or after its time.
/// </para>
/// </summary>
public sealed class InputScriptPlayer : IInputPass
{
    /// <summary>Events this close before a frame's start still play in it (float frame times add up to a hair under).</summary>
    private const double Tolerance = 1e-4;

    private readonly IReadOnlyList<InputEvent> events;
    private readonly bool[] heldKeys = new bool[(int)Key.Count];
    private int next;
    private Vector2 move;
    private Vector2 look;
    private bool ownsPointer;
    private Vector2 pointer;
    private bool pointerDown;
    private bool releaseNextFrame;

    public InputScriptPlayer(InputScript script) => events = script.Events;

    /// <summary>Whether every event has been played.</summary>
    public bool IsFinished => next >= events.Count;

    /// <summary>Plays <paramref name="script"/> into <paramref name="engine"/>'s input from its next frame on.</summary>
    public static InputScriptPlayer Attach(EngineLoop engine, InputScript script)
    {
        var player = new InputScriptPlayer(script);
        engine.InputPasses.Insert(0, player);
        return player;
    }

    public void Feed(Scene scene, InputState input)
    {
        var time = scene.Engine.Time;
        var now = time.UnscaledTime - time.UnscaledDeltaTime;
        var pressed = false;
        var released = false;
        var scroll = 0f;
        if (releaseNextFrame)
        {
            releaseNextFrame = false;
            pointerDown = false;
            released = true;
        }

        while (next < events.Count && events[next].Time <= now + Tolerance)
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case InputEventKind.Down:
                    Hold(e, true);
                    break;
                case InputEventKind.Up:
                    Hold(e, false);
                    break;
                case InputEventKind.Tap:
                    if (KeyOf(e) is var tapped and not Key.None)
                    {
                        input.TapVirtual(tapped);
                    }

                    break;
                case InputEventKind.MoveAxis:
                    move = e.Value;
                    break;
                case InputEventKind.LookAxis:
                    look = e.Value;
                    break;
                case InputEventKind.PointerMove:
                    ownsPointer = true;
                    pointer = e.Value;
                    break;
                case InputEventKind.PointerDown:
                    ownsPointer = true;
                    pressed |= !pointerDown;
                    pointerDown = true;
                    break;
                case InputEventKind.PointerUp:
                    ownsPointer = true;
                    released |= pointerDown;
                    pointerDown = false;
                    break;
                case InputEventKind.Click:
                    Press(e.Value, ref pressed);
                    break;
                case InputEventKind.ClickElement:
                    var element = UIElementPath.Find(scene, e.Path ?? string.Empty)
                        ?? throw new InputScriptException(e.Line, $"no shown UI element '{e.Path}' at {e.Time:0.###} s");
                    Press(UIElementPath.CentrePixels(element), ref pressed);
                    break;
                case InputEventKind.Scroll:
                    scroll += e.Value.X;
                    break;
            }
        }

        for (var k = 0; k < heldKeys.Length; k++)
        {
            if (heldKeys[k])
            {
                input.HoldVirtual((Key)k);
            }
        }

        input.AddAxis(InputAxes.Horizontal, move.X);
        input.AddAxis(InputAxes.Vertical, move.Y);
        var dt = time.UnscaledDeltaTime;
        input.AddAxis(InputAxes.MouseX, input.Look.StickX(look.X * InputAxes.StickLookPerSecond * dt));
        input.AddAxis(InputAxes.MouseY, input.Look.StickY(look.Y * InputAxes.StickLookPerSecond * dt));
        input.ScrollDelta += scroll;

        if (ownsPointer)
        {
            input.PointerPosition = pointer;
            input.PointerDown = pointerDown;
            input.PointerPressed = pressed;
            input.PointerReleased = released;
        }
    }

    public void React(Scene scene, InputState input)
    {
    }

    private static Key KeyOf(in InputEvent e) => e.Pad != PadButton.None ? PadBindings.KeyFor(e.Pad) : e.Key;

    private void Hold(in InputEvent e, bool down)
    {
        if (KeyOf(e) is var key and not Key.None)
        {
            heldKeys[(int)key] = down;
        }
    }

    private void Press(Vector2 at, ref bool pressed)
    {
        ownsPointer = true;
        pointer = at;
        pointerDown = true;
        pressed = true;
        releaseNextFrame = true;
    }
}
