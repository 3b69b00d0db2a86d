/*
 * Checks how UI_SlideIn places a panel off screen when it is shown and brings it to rest frame by
 * frame. Start builds a one-panel scene on a 1920 by 1080 screen and keeps its rect and slide in
 * fields, so a test can step the host and read the position after each frame. The last test builds
 * its own canvas, because it needs a button that moves with the panel while it is being clicked.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Input;
using Canopy.Engine.UI;

namespace Canopy.Game.Tests.Level;

public class SlideInTests
{
    private readonly HeadlessHost host = new();
    private UIRect rect = null!;
    private UI_SlideIn slide = null!;

    private void Start(SlideType type, Vector2 resting, float smooth)
    {
        // The screen size is set before the scene loads, because the off-screen start is worked
        // out from it as the panel is shown.
        host.Engine.Screen.Width = 1920;
        host.Engine.Screen.Height = 1080;
        host.Load(s =>
        {
            var o = s.CreateObject("Panel");
            rect = o.AddComponent<UIRect>();
            rect.AnchoredPosition = resting;
            slide = o.AddComponent<UI_SlideIn>();
            slide.slideType = type;
            slide.smooth = smooth;
        });
    }

    /// <summary>
    /// The start lies one screen plus the resting offset away on the panel's side: resting at y =
    /// 100 from the bottom gives -(1080 + 100) = -1180, and x = 100 from the left gives -(1920 +
    /// 100) = -2020.
    /// </summary>
    [Theory]
    [InlineData(SlideType.FromTop, 0, 0, 0, 1080)]
    [InlineData(SlideType.FromBottom, 0, 0, 0, -1080)]
    [InlineData(SlideType.FromBottom, 0, 100, 0, -1180)]
    [InlineData(SlideType.FromLeft, 100, 0, -2020, 0)]
    [InlineData(SlideType.FromRight, 100, 0, 2020, 0)]
    public void Showing_a_panel_puts_it_off_screen_on_its_side(SlideType type, float x, float y, float startX, float startY)
    {
        Start(type, new Vector2(x, y), 0.5f);

        // No frame has been stepped, so the panel is already off screen before its first frame and
        // cannot flash at its resting place.
        Assert.Equal(new Vector2(startX, startY), rect.AnchoredPosition);
        Assert.Equal(new Vector2(x, y), slide.anchoredPosition);
    }

    [Fact]
    public void Without_smoothing_the_panel_stays_off_screen()
    {
        Start(SlideType.FromTop, Vector2.Zero, 0f);
        host.Step(30);

        Assert.Equal(new Vector2(0, 1080), rect.AnchoredPosition);
    }

    /// <summary>
    /// A value above 1 acts as 1. Unlimited, 3 would carry the panel from -1120 by three times the
    /// 1160 to go, far past its rest at 40.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Full_smoothing_lands_the_panel_on_the_next_frame(float smooth)
    {
        Start(SlideType.FromBottom, new Vector2(0, 40), smooth);
        host.Step();

        Assert.Equal(new Vector2(0, 40), rect.AnchoredPosition);
    }

    /// <summary>
    /// With 0.5 half of what is left is covered: 1080, then 540, then 270. The steps shrink as the
    /// panel nears its rest.
    /// </summary>
    [Fact]
    public void Each_frame_covers_the_same_eased_share_of_the_remaining_way()
    {
        Start(SlideType.FromTop, Vector2.Zero, 0.5f);
        host.Step();
        Assert.Equal(540f, rect.AnchoredPosition.Y, 3);
        host.Step();
        Assert.Equal(270f, rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Closing_sends_a_vertical_panel_above_the_screen_and_leaves_a_horizontal_one()
    {
        Start(SlideType.FromTop, Vector2.Zero, 1f);
        host.Step();
        slide.CloseWindow();
        host.Step();
        // Closing aims a quarter of a screen beyond the top edge, 1350 here, and full smoothing
        // gets there in one frame.
        Assert.Equal(1.25f * 1080, rect.AnchoredPosition.Y, 3);

        Start(SlideType.FromLeft, Vector2.Zero, 1f);
        host.Step();
        slide.CloseWindow();
        host.Step();
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void Showing_again_after_a_finished_slide_starts_from_the_resting_place()
    {
        Start(SlideType.FromTop, new Vector2(0, 20), 1f);
        host.Step();
        slide.Object.SetActive(false);
        slide.Object.SetActive(true);

        // 20 + 1080 = 1100, placed by the activation itself, with no step in between.
        Assert.Equal(new Vector2(0, 1100), rect.AnchoredPosition);
    }

    [Fact]
    public void A_button_pressed_while_its_panel_slides_is_clicked_though_it_moved_from_under_the_pointer()
    {
        var clicks = 0;
        host.Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = s.CreateObject("Panel", canvas);
            panel.AddComponent<UIRect>().SizeDelta = new Vector2(400, 300);
            slide = panel.AddComponent<UI_SlideIn>();
            slide.slideType = SlideType.FromTop;
            slide.smooth = 0.5f;
            var b = s.CreateObject("Play", panel);
            b.AddComponent<UIRect>().SizeDelta = new Vector2(100, 40);
            b.AddComponent<Button>().OnClick(() => clicks++);
        });

        // Half-way in on the first frame, so the press lands on the moving button and the release
        // a frame later is well clear of where it has gone.
        InputScriptPlayer.Attach(host.Engine, InputScript.Parse("0.02 click Canvas/Panel/Play\n"));
        host.Step(4);

        // Exactly one: the press is neither lost by the movement nor counted twice.
        Assert.Equal(1, clicks);
    }
}
