/*
 * Pins down how command-line arguments become window options and render quality. Most tests pass
 * an argument array to WindowOptions.FromArgs and compare the resulting properties, or expect an
 * ArgumentException; one sets the render scale directly instead. Together they separate values
 * that are clamped from values that are refused.
 */
using Canopy.Engine.Raylib.Platform;
using Canopy.Engine.Rendering;

namespace Canopy.Window.Tests;

public class WindowOptionsTests
{
    [Fact]
    public void Window_flags_are_read_and_the_program_flags_left_alone()
    {
        // The first flag and --data-dir with its value belong to others and must pass without an
        // error. A frame rate of 0 is accepted, whereas -1 is refused below.
        var o = WindowOptions.FromArgs(["--headless-not-mine", "--width", "1600", "--height", "900", "--screenshot", "/tmp/x.png", "--frames", "12", "--no-vsync", "--fps", "0", "--dev-lines", "--data-dir", "/d"]);

        Assert.Equal((1600, 900, "/tmp/x.png", 12, false, 0, true), (o.Width, o.Height, o.ScreenshotPath, o.Frames, o.VSync, o.TargetFps, o.DevLines));
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_is_taken_after_thirty_frames()
    {
        Assert.Equal(30, WindowOptions.FromArgs(["--screenshot", "a.png"]).Frames);
        // With no screenshot asked for, the count stays 0, though an explicit --frames 0 is
        // refused.
        Assert.Equal(0, WindowOptions.FromArgs([]).Frames);
    }

    /// <summary>
    /// A numeric scale outside 0.5 to 1 is pulled to the nearer end: 0.1 gives 0.5 and 3 gives 1.
    /// "HIGH" shows that case is ignored, and the empty row fixes the defaults.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 1f, ShadowQuality.High, ViewDistance.Normal)]
    [InlineData(new[] { "--render-scale", "0.75", "--shadows", "low", "--view-distance", "near" }, 0.75f, ShadowQuality.Low, ViewDistance.Near)]
    [InlineData(new[] { "--render-scale", "0.1", "--shadows", "HIGH", "--view-distance", "far" }, 0.5f, ShadowQuality.High, ViewDistance.Far)]
    [InlineData(new[] { "--render-scale", "3", "--no-shadows" }, 1f, ShadowQuality.Off, ViewDistance.Normal)]
    public void Render_settings_are_read_and_the_scale_clamped(string[] args, float scale, ShadowQuality shadows, ViewDistance view)
    {
        var q = WindowOptions.FromArgs(args).Quality;

        Assert.Equal((scale, shadows, view), (q.RenderScale, q.Shadows, q.ViewDistance));
    }

    [Fact]
    public void A_render_scale_set_in_code_is_clamped_too()
    {
        Assert.Equal(0.5f, (RenderQuality.Default with { RenderScale = 0.2f }).RenderScale);
        // NaN needs handling of its own, since Math.Clamp would return it unchanged.
        Assert.Equal(1f, (RenderQuality.Default with { RenderScale = float.NaN }).RenderScale);
        Assert.True(RenderQuality.Low.ViewScale < RenderQuality.Default.ViewScale);
    }

    [Theory]
    [InlineData("--render-scale", "big")]
    [InlineData("--shadows", "medium")]
    [InlineData("--view-distance", "infinite")]
    [InlineData("--width", "wide")]
    [InlineData("--frames", "0")]
    [InlineData("--fps", "-1")]
    public void Bad_numbers_are_refused_with_the_flag_named(string flag, string value)
    {
        // Assert.Throws accepts this exact type only, so a derived exception such as
        // ArgumentOutOfRangeException would fail the test.
        var ex = Assert.Throws<ArgumentException>(() => WindowOptions.FromArgs([flag, value]));
        Assert.Contains(flag, ex.Message);
    }

    [Fact]
    public void A_flag_missing_its_value_is_refused()
    {
        // The flag comes last, so there is no following argument to take as the path.
        Assert.Throws<ArgumentException>(() => WindowOptions.FromArgs(["--screenshot"]));
    }
}
