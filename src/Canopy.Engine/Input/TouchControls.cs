using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.UI;

namespace Canopy.Engine.Input;

/// <summary>
/// Turns pointer drags into the touch-control axes: a press on the left part of the screen drives
/// the scene's on-screen joystick ("Horizontal"/"Vertical"); a press on the right half looks
/// around ("Mouse X"/"Mouse Y", in the same units as mouse movement). Presses that begin on the
/// UI belong to the UI and are left alone.
/// </summary>
public sealed class TouchControls(UIInput ui) : IInputPass
{
    private readonly List<OnScreenJoystick> sticks = [];
    private OnScreenJoystick? active;
    private bool looking;
    private Vector2 lastPointer;

    /// <summary>Look axis units per pixel of drag (the window uses the same scale for the mouse).</summary>
    public float LookPerPixel { get; set; } = 0.1f;

    public bool IsLooking => looking;

    public void Feed(Scene scene, InputState input)
    {
        var screen = scene.Engine.Screen;
        var p = input.PointerPosition;
        sticks.Clear();
        scene.FindAll(sticks);
        var stick = FirstEnabled();

        if (input.PointerPressed && !ui.PointerCaptured && !ui.PointerOverUI)
        {
            if (stick is not null && p.X < stick.RegionWidth * screen.Width)
            {
                active = stick;
                stick.IsHeld = true;
                stick.BaseCenter = p;
            }
            else if (p.X >= screen.Width * 0.5f)
            {
                looking = true;
            }
        }

        var down = input.PointerDown || input.PointerPressed;
        if (active is not null && (!down || !active.IsActiveAndEnabled))
        {
            active.IsHeld = false;
            active = null;
        }

        if (looking && !down)
        {
            looking = false;
        }

        if (looking && !input.PointerPressed)
        {
            var d = p - lastPointer;
            input.AddAxis(InputAxes.MouseX, input.Look.MouseX(d.X * LookPerPixel));
            input.AddAxis(InputAxes.MouseY, input.Look.MouseY(-d.Y * LookPerPixel));
        }

        lastPointer = p;

        foreach (var s in sticks)
        {
            if (s != active)
            {
                Rest(s, screen);
            }
        }

        if (active is null)
        {
            return;
        }

        var r = active.RadiusPixels(screen.Height);
        var offset = p - active.BaseCenter;
        var len = offset.Length();
        if (len > r)
        {
            offset *= r / len;
            len = r;
        }

        active.KnobCenter = active.BaseCenter + offset;
        var share = len / r;
        var value = share <= active.DeadZone || len < 1e-6f
            ? Vector2.Zero
            : new Vector2(offset.X, -offset.Y) / len * ((share - active.DeadZone) / (1f - active.DeadZone));
        active.Value = value;
        input.AddAxis(InputAxes.Horizontal, value.X);
        input.AddAxis(InputAxes.Vertical, value.Y);
    }

    public void React(Scene scene, InputState input)
    {
    }

    private static void Rest(OnScreenJoystick s, ScreenSize screen)
    {
        s.IsHeld = false;
        s.Value = Vector2.Zero;
        s.BaseCenter = s.KnobCenter = s.RestPixels(screen.Width, screen.Height);
    }

    private OnScreenJoystick? FirstEnabled()
    {
        foreach (var s in sticks)
        {
            if (s.IsActiveAndEnabled)
            {
                return s;
            }
        }

        return null;
    }
}
