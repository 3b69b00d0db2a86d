/*
 * Presses and drags a scripted pointer over a joystick and a HUD button, then reads the movement
 * and look axes that result. Where a press starts decides who owns the drag: the button, the stick
 * on the left, or looking around on the right. The constructor loads the scene, and each gesture
 * steps one frame, so axes are read right after the gesture.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Input;
using Canopy.Engine.UI;

namespace Canopy.Engine.Tests.UI;

/// <summary>On a 1280×720 screen the default stick has a 64.8-pixel radius and grabs presses left of x 640.</summary>
public class TouchControlsTests
{
    private readonly HeadlessHost host = new();
    private readonly ScriptedPointer pointer;
    private OnScreenJoystick stick = null!;

    public TouchControlsTests()
    {
        pointer = new ScriptedPointer(host);
        host.Load(s =>
        {
            stick = s.CreateObject("stick").AddComponent<OnScreenJoystick>();
            var canvas = s.CreateObject("hud").AddComponent<Canvas>();
            var b = s.CreateObject("attack", canvas.Object);
            b.AddComponent<UIRect>().At(0, 0, new Vector2(20, 20), new Vector2(150, 150), Vector2.Zero);
            b.AddComponent<Button>();
        });
    }

    private InputState Input => host.Engine.Input;

    /// <summary>
    /// A drag of 100 pixels exceeds the 64.8 radius and is limited to 1, and a drag up the screen
    /// (negative y) gives positive vertical. Half the radius reads 0.432, not 0.5, which matches a
    /// dead zone of 0.12 rescaled: (0.5 - 0.12) / 0.88. The (4, 4) drag is about 0.09 of the radius
    /// and reads 0.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 1, 0)]
    [InlineData(0, -64.8, 0, 1)]
    [InlineData(-32.4, 0, -0.432, 0)]
    [InlineData(4, 4, 0, 0)]
    public void Dragging_the_stick_feeds_the_movement_axes(float dx, float dy, float h, float v)
    {
        pointer.Press(300, 400);
        pointer.Move(300 + dx, 400 + dy);

        Assert.True(stick.IsHeld);
        // The base centres on the press point, so offsets count from there and not from the
        // resting place.
        Assert.Equal(new Vector2(300, 400), stick.BaseCenter);
        Assert.Equal(h, Input.GetAxis(InputAxes.Horizontal), 2);
        Assert.Equal(v, Input.GetAxis(InputAxes.Vertical), 2);
    }

    [Fact]
    public void Releasing_the_stick_returns_it_to_rest_and_zero()
    {
        pointer.Press(300, 400);
        pointer.Move(400, 400);
        pointer.Release();

        Assert.False(stick.IsHeld);
        Assert.Equal(0f, Input.GetAxis(InputAxes.Horizontal));
        Assert.Equal(stick.RestPixels(1280, 720), stick.KnobCenter);
    }

    [Fact]
    public void A_press_that_starts_on_a_button_does_not_move_the_stick()
    {
        // The attack button covers the bottom-left corner: pixels 13..113 × 607..707.
        pointer.Press(60, 650);
        // Both points lie left of x 640, where the stick would otherwise take the press.
        pointer.Move(200, 650);

        Assert.False(stick.IsHeld);
        Assert.Equal(0f, Input.GetAxis(InputAxes.Horizontal));
    }

    [Fact]
    public void Dragging_on_the_right_half_looks_around_in_mouse_units()
    {
        pointer.Press(900, 300);
        // Read before moving, to show that the jump to the press point is not itself taken as a
        // look movement.
        var onPress = Input.GetAxis(InputAxes.MouseX);
        pointer.Move(920, 290);

        Assert.Equal(0f, onPress);
        // 20 pixels right and 10 up become 2 and 1: a tenth per pixel, with y flipped.
        Assert.Equal(2f, Input.GetAxis(InputAxes.MouseX), 3);
        Assert.Equal(1f, Input.GetAxis(InputAxes.MouseY), 3);
        Assert.False(stick.IsHeld);
    }
}
