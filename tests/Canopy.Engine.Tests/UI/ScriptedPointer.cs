/*
 * Keeps a pointer's position and button state, and writes them into the engine's input through the
 * host's script whenever the host steps. Each gesture method changes the state first and then
 * steps, so a test can assert on the result straight after the call.
 */
using System.Numerics;
using Canopy.Engine.Hosting;
using Canopy.Engine.Input;

namespace Canopy.Engine.Tests.UI;

/// <summary>Drives the headless host's pointer the way a backend reports a mouse or a finger.</summary>
internal sealed class ScriptedPointer
{
    private readonly HeadlessHost host;
    private Vector2 position;
    private bool down;
    private bool pressed;
    private bool released;

    public ScriptedPointer(HeadlessHost host)
    {
        this.host = host;
        host.Script = Apply;
    }

    public void Press(float x, float y)
    {
        position = new Vector2(x, y);
        down = pressed = true;
        host.Step();
    }

    public void Move(float x, float y)
    {
        position = new Vector2(x, y);
        host.Step();
    }

    public void Release()
    {
        down = false;
        released = true;
        host.Step();
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release();
    }

    private void Apply(InputState input)
    {
        input.PointerPosition = position;
        input.PointerDown = down;
        input.PointerPressed = pressed;
        input.PointerReleased = released;
        // Press and release are edges that last one frame, while down persists until Release; a
        // following Move therefore reports a held pointer, not a new press.
        pressed = released = false;
    }
}
