/*
 * Loads one headless scene with two canvases, one that follows the player's UI scale and one that
 * does not, then changes the window size or the UI scale and reads back Scale and Bounds. The
 * constructor builds the scene and sets a 2560×1080 window; a test that needs another size
 * overwrites it before reading. The canvas that does not follow serves as the baseline for the
 * plain window fit.
 */
using System.Numerics;
using Canopy.Engine.Hosting;
using Canopy.Engine.UI;

namespace Canopy.Engine.Tests.Options;

/// <summary>The player's UI scale on a canvas that follows it: grown only as far as its layout holds, shrunk freely.</summary>
public sealed class CanvasScaleTests
{
    private readonly HeadlessHost host = new();
    private Canvas follows = null!;
    private Canvas fixedCanvas = null!;

    public CanvasScaleTests()
    {
        host.Load(s =>
        {
            follows = s.CreateObject("hud").AddComponent<Canvas>();
            follows.FollowsUiScale = true;
            follows.LayoutMinimum = new Vector2(1662, 935);
            fixedCanvas = s.CreateObject("options").AddComponent<Canvas>();
        });
        host.Engine.Screen.Width = 2560;
        host.Engine.Screen.Height = 1080;
    }

    [Theory]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void The_scale_grows_until_the_bounds_reach_the_layout_minimum(float uiScale, float applied)
    {
        host.Engine.Display.UiScale = uiScale;
        // This canvas ignores UiScale, so its scale is the window fit alone, about 1.155 here. A
        // setting of 0.75 multiplies it in full, while 2 is cut back to about 1 because 935.3 /
        // 935 leaves no room.
        var fit = fixedCanvas.Scale;

        // 2560×1080 is 2217 × 935.3 canvas units: the height allows next to no growth.
        Assert.Equal(935f, fixedCanvas.Bounds.Size.Y, 0);
        Assert.Equal(fit * applied, follows.Scale, 0.002f);
    }

    [Theory]
    [InlineData(2560, 1080, 1f, 2560f, 1080f)]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(1024, 768, 0.6159f, 1663f, 1247f)]
    public void A_canvas_that_keeps_the_reference_height_widens_at_21_by_9_and_is_unchanged_at_16_by_9_and_narrower(int width, int height, float scale, float unitsWide, float unitsTall)
    {
        host.Engine.Screen.Width = width;
        host.Engine.Screen.Height = height;
        fixedCanvas.KeepsReferenceHeight = true;
        // A fresh canvas with default settings gives the ordinary fit to compare with: about 1.155
        // at 2560×1080, against 1 when the reference height is kept.
        var blended = new Canvas().ScaleFor(width, height);

        Assert.Equal(scale, fixedCanvas.Scale, 0.001f);
        Assert.Equal(unitsWide, fixedCanvas.Bounds.Size.X, 0);
        Assert.Equal(unitsTall, fixedCanvas.Bounds.Size.Y, 0);
        Assert.True(width * 9 > height * 16 ? blended > fixedCanvas.Scale : blended == fixedCanvas.Scale, "only a window wider than 16:9 changes");
    }

    [Fact]
    public void A_taller_window_lets_the_scale_grow_to_where_the_width_stops_it()
    {
        // 1920×1200 is 1821 × 1138 units: the width stops the growth at about 1.1.
        host.Engine.Screen.Width = 1920;
        host.Engine.Screen.Height = 1200;
        host.Engine.Display.UiScale = 2f;

        // Width allows 1821 / 1662 ≈ 1.10 and height 1138 / 935 ≈ 1.22; the smaller wins, so the
        // width lands on its minimum and the height stays above its own.
        Assert.Equal(1662f, follows.Bounds.Size.X, 0);
        Assert.True(follows.Bounds.Size.Y > 935f);
    }
}
