/*
 * Builds small canvases and drives them with a scripted pointer or keys, covering hit testing,
 * stacking, disabled and hidden widgets, shortcuts, sliders and on-screen keys. Most tests compare
 * the shared clicks list, to which each button from AddButton adds its own name, so both the
 * winner and the order of clicks are checked. Build has to come before any gesture, since it loads
 * the scene and sets the canvas that AddButton uses as its default parent.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Input;
using Canopy.Engine.UI;

namespace Canopy.Engine.Tests.UI;

/// <summary>
/// The screen is 1280×720 and canvases use a 1920×1080 reference, so one canvas unit is 2/3 of a
/// pixel and a 300×120 button in the middle covers pixels 540..740 × 320..400.
/// </summary>
public class UIInputTests
{
    private readonly HeadlessHost host = new();
    private readonly ScriptedPointer pointer;
    private readonly List<string> clicks = [];
    private Canvas canvas = null!;

    public UIInputTests()
    {
        pointer = new ScriptedPointer(host);
    }

    /// <summary>
    /// The first two points are inside the button; the others miss it by 10 pixels on the left and
    /// 20 above.
    /// </summary>
    [Theory]
    [InlineData(640, 360, true)]
    [InlineData(545, 325, true)]
    [InlineData(530, 360, false)]
    [InlineData(640, 300, false)]
    public void A_click_lands_on_the_button_under_the_pointer(float x, float y, bool expected)
    {
        Build(s => AddButton(s, "play", Vector2.Zero));

        pointer.Click(x, y);

        Assert.Equal(expected ? ["play"] : [], clicks);
    }

    [Fact]
    public void A_press_released_outside_the_button_does_not_click_and_hover_follows_the_pointer()
    {
        Button b = null!;
        Build(s => b = AddButton(s, "play", Vector2.Zero));

        pointer.Press(640, 360);
        Assert.True(b.IsPressed);
        Assert.True(b.IsHovered);
        // Leaving with the pointer still down drops both the pressed and hovered states, so the
        // later release has nothing to click.
        pointer.Move(100, 100);
        Assert.False(b.IsPressed);
        Assert.False(b.IsHovered);
        pointer.Release();

        Assert.Empty(clicks);
        Assert.False(host.Engine.UIInput.PointerCaptured);
    }

    [Fact]
    public void The_button_drawn_last_wins_where_buttons_overlap_and_higher_canvases_are_on_top()
    {
        Build(s =>
        {
            AddButton(s, "below", Vector2.Zero);
            // 60 units are 40 pixels, so this covers x 580..780, while "below" covers 540..740.
            AddButton(s, "above", new Vector2(60, 0));
            var top = s.CreateObject("top canvas").AddComponent<Canvas>();
            top.SortOrder = 5;
            // Shifted by about 67 pixels to the left, this covers roughly x 473..673.
            AddButton(s, "overlay", new Vector2(-100, 0), top.Object);
        });

        // The overlay canvas is created last but also sorted above; a lower order would put it underneath.
        pointer.Click(640, 360);
        // At 700 the overlay is out of reach, so creation order decides between the two buttons of
        // the first canvas.
        pointer.Click(700, 360);
        // 10 beats the overlay's 5. All three buttons cover x 600, so the next click shows that
        // canvas order comes before creation order.
        canvas.SortOrder = 10;
        pointer.Click(600, 360);

        Assert.Equal(["overlay", "above", "above"], clicks);
    }

    [Fact]
    public void Disabled_buttons_and_buttons_in_hidden_panels_are_ignored()
    {
        SceneObject panel = null!;
        Button disabled = null!;
        Build(s =>
        {
            AddButton(s, "below", Vector2.Zero);
            disabled = AddButton(s, "disabled", Vector2.Zero);
            disabled.Interactable = false;
            panel = s.CreateObject("panel", canvas.Object);
            AddButton(s, "in panel", Vector2.Zero, panel);
            panel.SetActive(false);
        });

        // The hidden panel's button and the disabled one both lie above "below", and the click
        // passes through them. Once the panel is active, its button takes the second click.
        pointer.Click(640, 360);
        panel.SetActive(true);
        pointer.Click(640, 360);

        Assert.Equal(["below", "in panel"], clicks);
        Assert.False(disabled.IsHovered);
    }

    [Fact]
    public void A_shortcut_key_clicks_the_shown_button_once_per_press()
    {
        SceneObject panel = null!;
        Button eat = null!;
        Build(s =>
        {
            panel = s.CreateObject("panel", canvas.Object);
            eat = AddButton(s, "eat", Vector2.Zero, panel);
            eat.Shortcut = Key.E;
            AddButton(s, "other", new Vector2(0, 300)).Shortcut = Key.Q;
        });

        host.Hold(Key.E);
        // Holding for three frames must give one click, because the shortcut reacts to the key
        // going down.
        host.Step(3);
        host.Release(Key.E);
        host.Step();
        eat.Interactable = false;
        // Neither this tap on a disabled button nor the later one under a hidden panel may add a
        // second "eat".
        host.Tap(Key.E);
        host.Step();
        eat.Interactable = true;
        panel.SetActive(false);
        host.Tap(Key.E);
        host.Step();

        Assert.Equal(["eat"], clicks);
    }

    [Fact]
    public void A_locked_button_with_a_refusal_takes_the_click_and_answers_without_acting()
    {
        Button locked = null!;
        Build(s =>
        {
            AddButton(s, "below", Vector2.Zero);
            locked = AddButton(s, "locked", Vector2.Zero);
            locked.Interactable = false;
            // The refusal handler is what stops the click here; a disabled button without one lets
            // it fall through to the button below.
            locked.OnRefused(() => clicks.Add("refused"));
        });

        pointer.Click(640, 360);
        locked.Interactable = true;
        pointer.Click(640, 360);

        Assert.Equal(["refused", "locked"], clicks);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer_even_past_its_ends()
    {
        Slider slider = null!;
        Build(s =>
        {
            var o = s.CreateObject("volume", canvas.Object);
            o.AddComponent<UIRect>().At(0.5f, 0.5f, Vector2.Zero, new Vector2(600, 60));
            slider = o.AddComponent<Slider>();
        });

        // 600 units are 400 pixels: the slider spans x 440..840.
        pointer.Press(540, 360);
        Assert.Equal(0.25f, slider.Value, 3);
        // y 420 is below the slider's 340..380 band, yet the drag continues because it began on
        // the slider: (740 - 440) / 400 = 0.75.
        pointer.Move(740, 420);
        Assert.True(slider.IsDragging);
        Assert.Equal(0.75f, slider.Value, 3);
        pointer.Move(2000, 360);
        Assert.Equal(1f, slider.Value);
        pointer.Release();
        // The pointer is up, so passing over the left end must not pull the value to 0.
        pointer.Move(440, 360);

        Assert.False(slider.IsDragging);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void An_on_screen_key_reads_as_held_while_touched()
    {
        Build(s =>
        {
            var o = s.CreateObject("run", canvas.Object);
            o.AddComponent<UIRect>().At(0.5f, 0.5f, Vector2.Zero, new Vector2(150, 150));
            o.AddComponent<OnScreenKey>().Key = Key.LeftShift;
        });
        var input = host.Engine.Input;

        pointer.Press(640, 360);
        var pressedFirstFrame = input.GetKeyDown(Key.LeftShift);
        // Still inside the key, one frame later: it must read as held but no longer as newly
        // pressed.
        pointer.Move(645, 365);
        var stillHeld = input.GetKey(Key.LeftShift) && !input.GetKeyDown(Key.LeftShift);
        pointer.Release();

        Assert.True(pressedFirstFrame);
        Assert.True(stillHeld);
        Assert.False(input.GetKey(Key.LeftShift));
    }

    [Fact]
    public void A_shortcut_works_on_the_first_frame_the_hidden_ui_shows_again()
    {
        Build(s => AddButton(s, "video", Vector2.Zero).Shortcut = Key.G);
        host.Step(10);
        host.Engine.UIHidden = true;
        // Ten hidden frames make sure that nothing kept from the last visible frame can serve the
        // shortcut.
        host.Step(10);

        host.Engine.UIHidden = false;
        host.Tap(Key.G);
        // Showing the UI and pressing the key fall into the same step, with no visible frame in
        // between.
        host.Step();

        Assert.Equal(["video"], clicks);
    }

    private void Build(Action<Scene> content) => host.Load(s =>
    {
        // Assigned before content runs, because AddButton falls back to this canvas when no parent
        // is given.
        canvas = s.CreateObject("canvas").AddComponent<Canvas>();
        content(s);
    });

    private Button AddButton(Scene s, string name, Vector2 position, SceneObject? parent = null)
    {
        var o = s.CreateObject(name, parent ?? canvas.Object);
        o.AddComponent<UIRect>().At(0.5f, 0.5f, position, new Vector2(300, 120));
        var b = o.AddComponent<Button>();
        b.OnClick(() => clicks.Add(name));
        return b;
    }
}
