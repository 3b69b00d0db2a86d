/*
 * Drives a scripted pointer over a look area and a button on one canvas, then compares the cursor
 * lock with the button's click count. The constructor builds the scene, and xUnit creates a new
 * instance per test, so lock state and clicks start fresh. Clicks at (1100, 600) reach the open
 * view, and clicks at (640, 360) reach the button.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Input;
using Canopy.Engine.UI;

namespace Canopy.Engine.Tests.UI;

/// <summary>Click-to-look: what captures the pointer, what frees it, and what the UI sees meanwhile.</summary>
public class PointerLookTests
{
    private readonly HeadlessHost host = new();
    private readonly ScriptedPointer pointer;
    private SceneObject view = null!;
    private Button button = null!;
    private int clicks;

    public PointerLookTests()
    {
        // Creating the pointer assigns the host's script, so tests that add input behaviour
        // afterwards must use += or the pointer stops reporting.
        pointer = new ScriptedPointer(host);
        host.Load(s =>
        {
            var canvas = s.CreateObject("hud").AddComponent<Canvas>();
            view = s.CreateObject("play", canvas.Object);
            view.AddComponent<PointerLookArea>();

            // A button under the middle of the screen, where a locked cursor would rest.
            var b = s.CreateObject("pause", canvas.Object);
            b.AddComponent<UIRect>().At(0.5f, 0.5f, Vector2.Zero, new Vector2(200, 200), new Vector2(0.5f, 0.5f));
            button = b.AddComponent<Button>();
            button.Shortcut = Key.P;
            button.Clicked += () => clicks++;
        });
    }

    private InputState Input => host.Engine.Input;

    [Fact]
    public void A_click_into_the_view_captures_and_the_captured_pointer_clicks_nothing()
    {
        pointer.Click(1100, 600);
        Assert.True(Input.CursorLocked);
        Assert.True(host.Engine.PointerLook.IsCaptured);

        // A press while captured reaches no widget, even one under the resting cursor.
        pointer.Click(640, 360);
        Assert.Equal(0, clicks);
        Assert.Null(host.Engine.UIInput.Hovered);

        // Buttons stay reachable by their keys.
        host.Tap(Key.P);
        // Tap only queues the key; the click is counted during this step, and the capture must
        // survive it.
        host.Step();
        Assert.Equal(1, clicks);
        Assert.True(Input.CursorLocked);
    }

    [Fact]
    public void A_click_on_a_button_is_the_buttons_and_captures_nothing()
    {
        pointer.Click(640, 360);
        Assert.Equal(1, clicks);
        Assert.False(Input.CursorLocked);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("focus")]
    [InlineData("screen")]
    public void Escape_focus_loss_and_another_screen_free_the_cursor(string how)
    {
        pointer.Click(1100, 600);
        Assert.True(Input.CursorLocked);
        switch (how)
        {
            case "escape":
                host.Tap(Key.Escape);
                break;
            case "focus":
                // Runs after the pointer's own callback on each later step, so focus stays lost
                // instead of dropping for one frame.
                host.Script += i => i.HasFocus = false;
                break;
            default:
                // Deactivating the look area stands for another screen taking over.
                view.SetActive(false);
                break;
        }

        host.Step();
        Assert.False(Input.CursorLocked);
        Assert.False(host.Engine.PointerLook.IsCaptured);
    }

    [Fact]
    public void Without_an_open_view_or_from_a_finger_a_click_captures_nothing()
    {
        view.SetActive(false);
        pointer.Click(1100, 600);
        Assert.False(Input.CursorLocked);

        // With the view open again, touch is the one remaining reason for the second click not to
        // capture.
        view.SetActive(true);
        host.Script += i => i.PointerIsTouch = true;
        pointer.Click(1100, 600);
        Assert.False(Input.CursorLocked);
    }

    [Fact]
    public void A_lock_that_other_code_asked_for_is_left_alone()
    {
        // The lock is set directly, without a click, so PointerLook does not own it. Neither
        // Escape nor closing the view, both of which free a captured pointer, may clear it.
        Input.CursorLocked = true;
        host.Tap(Key.Escape);
        host.Step();
        view.SetActive(false);
        host.Step();
        Assert.True(Input.CursorLocked);
    }
}
