using Canopy.Engine.Raylib.Platform;

namespace Canopy.Window.Tests;

public class WindowOptionsTests
{
    [Fact]
    public void Window_flags_are_read_and_the_program_flags_left_alone()
    {
        var o = WindowOptions.FromArgs(["--headless-not-mine", "--width", "1600", "--height", "900", "--screenshot", "/tmp/x.png", "--frames", "12", "--no-vsync", "--fps", "0", "--dev-lines", "--data-dir", "/d"]);

        Assert.Equal((1600, 900, "/tmp/x.png", 12, false, 0, true), (o.Width, o.Height, o.ScreenshotPath, o.Frames, o.VSync, o.TargetFps, o.DevLines));
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_is_taken_after_thirty_frames()
    {
        Assert.Equal(30, WindowOptions.FromArgs(["--screenshot", "a.png"]).Frames);
        Assert.Equal(0, WindowOptions.FromArgs([]).Frames);
    }

    [Theory]
    [InlineData("--width", "wide")]
    [InlineData("--frames", "0")]
    [InlineData("--fps", "-1")]
    public void Bad_numbers_are_refused_with_the_flag_named(string flag, string value)
    {
        var ex = Assert.Throws<ArgumentException>(() => WindowOptions.FromArgs([flag, value]));
        Assert.Contains(flag, ex.Message);
    }

    [Fact]
    public void A_flag_missing_its_value_is_refused()
    {
        Assert.Throws<ArgumentException>(() => WindowOptions.FromArgs(["--screenshot"]));
    }
}
