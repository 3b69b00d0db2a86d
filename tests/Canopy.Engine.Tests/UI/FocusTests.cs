/*
 * Drives a small screen of buttons with simulated keys, pad buttons and stick pushes, then checks
 * which button has the focus and which were clicked. Build lays out the screen and steps once so
 * that the focus settles; Press taps a key and steps the host. Clicks are gathered by name in one
 * list, so a test sees both an expected press and any unwanted extra one.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Input;
using Canopy.Engine.UI;

namespace Canopy.Engine.Tests.UI;

/// <summary>Keyboard and pad play of a screen: focus moves, confirms and goes back without a pointer.</summary>
public class FocusTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> clicks = [];
    /// <summary>
    /// Looked up by the name given to Add; adding the same name again would replace the entry.
    /// </summary>
    private readonly Dictionary<string, Button> buttons = [];

    /// <summary>A screen with a scope: Play (Enter) on top, Left and Right under it, Back (Escape) at the bottom left; a button outside the scope.</summary>
    private void Build()
    {
        host.Load(s =>
        {
            var canvas = s.CreateObject("canvas").AddComponent<Canvas>();
            var screen = s.CreateObject("screen", canvas.Object);
            screen.AddComponent<UIRect>().Fill();
            screen.AddComponent<FocusScope>();
            Add(s, screen, "play", new Vector2(0, 300), Key.Enter);
            Add(s, screen, "left", new Vector2(-400, 0), Key.None);
            Add(s, screen, "right", new Vector2(400, 0), Key.None);
            Add(s, screen, "back", new Vector2(-800, -400), Key.Escape);
            Add(s, canvas.Object, "outside", new Vector2(800, 400), Key.None);
        });
        host.Step();
    }

    private void Add(Scene s, SceneObject parent, string name, Vector2 at, Key shortcut)
    {
        var o = s.CreateObject(name, parent);
        // Positions are offsets from the parent's centre with y pointing up, so "play" at (0, 300)
        // is above the row at y = 0.
        o.AddComponent<UIRect>().At(0.5f, 0.5f, at, new Vector2(300, 100));
        var b = o.AddComponent<Button>();
        b.Shortcut = shortcut;
        b.OnClick(() => clicks.Add(name));
        buttons[name] = b;
    }

    private void Press(Key key)
    {
        host.Tap(key);
        host.Step();
    }

    [Theory]
    [InlineData(Key.DownArrow, Key.RightArrow, Key.Enter)]
    [InlineData(Key.PadDown, Key.PadRight, Key.PadA)]
    public void Focus_starts_on_the_enter_button_moves_the_way_pressed_and_confirm_presses_only_the_focused(Key down, Key right, Key confirm)
    {
        Build();
        Assert.True(buttons["play"].IsFocused);

        Press(down);
        // From (0, 300), the buttons at (-400, 0) and (400, 0) are the same distance away, so
        // creation order decides.
        Assert.True(buttons["left"].IsFocused, "left and right are equally near: the first wins");
        Press(right);
        Assert.True(buttons["right"].IsFocused);
        Assert.False(buttons["left"].IsFocused);
        Press(confirm);

        // Enter is also the shortcut of "play", yet the focused button takes it and "play" is not
        // clicked.
        Assert.Equal(["right"], clicks);
        Assert.False(buttons["outside"].IsFocused);
    }

    [Fact]
    public void Tab_cycles_through_the_scope_and_the_pads_b_goes_back()
    {
        Build();
        // The tabs go from "play" to "left", "right" and "back", in creation order; the fourth
        // wraps round and skips "outside".
        Press(Key.Tab);
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.True(buttons["back"].IsFocused);
        Press(Key.Tab);
        Assert.True(buttons["play"].IsFocused, "the scope's own buttons only, round again");

        // The focus is on "play" here, so the pad's B finds the Escape button without it being
        // focused.
        Press(Key.PadB);
        Assert.Equal(["back"], clicks);
    }

    [Fact]
    public void An_arrow_key_that_is_a_buttons_shortcut_presses_it_and_leaves_the_focus()
    {
        Build();
        buttons["left"].Shortcut = Key.LeftArrow;
        Press(Key.LeftArrow);

        Assert.Equal(["left"], clicks);
        Assert.True(buttons["play"].IsFocused);
        Press(Key.PadLeft);
        Assert.True(buttons["left"].IsFocused, "the D-pad still moves the focus");
    }

    [Fact]
    public void A_stick_push_steps_once_until_it_comes_back()
    {
        Build();
        host.SetAxis(InputAxes.Horizontal, 0.9f);
        host.Step(5);
        Assert.True(buttons["right"].IsFocused);
        // One step at zero arms the stick again, and the next push moves the focus from "right" to
        // "left".
        host.SetAxis(InputAxes.Horizontal, 0f);
        host.Step();
        host.SetAxis(InputAxes.Horizontal, -0.9f);
        host.Step();
        Assert.True(buttons["left"].IsFocused);
    }

    [Fact]
    public void While_a_key_is_captured_no_shortcut_or_focus_answers_it()
    {
        Build();
        var seen = new List<Key>();
        host.Engine.UIInput.KeyCapture = k =>
        {
            seen.Add(k);
            // The handler removes itself after one key, so the first Escape is swallowed and the
            // second reaches "back", giving one click for two presses.
            host.Engine.UIInput.KeyCapture = null;
        };

        Press(Key.Escape);
        Press(Key.Escape);

        Assert.Equal([Key.Escape], seen);
        Assert.Equal(["back"], clicks);
    }

    [Theory]
    [InlineData(true, "buy")]
    [InlineData(false, "play")]
    public void When_the_focused_button_goes_the_one_in_its_place_takes_the_focus_else_the_default(bool replaced, string focused)
    {
        Build();
        Press(Key.DownArrow);
        Press(Key.RightArrow);
        Assert.True(buttons["right"].IsFocused);

        // As "play with this one" turns into a buy button in its place when another skin shows.
        if (replaced)
        {
            // Placed 20 to the right of and 10 above the button about to go, under the same parent
            // and so inside the focus scope.
            Add(host.Scene, buttons["right"].Object.Transform.Parent!.Object, "buy", new Vector2(420, 10), Key.None);
        }

        buttons["right"].Object.SetActive(false);
        // This step lets the focus find a new button before Enter is pressed. With a replacement,
        // Enter must click "buy" even though "play" has it as a shortcut.
        host.Step();
        Press(Key.Enter);

        Assert.True(buttons[focused].IsFocused);
        Assert.Equal([focused], clicks);
    }
}
