using System.Text.Json;

namespace Canopy.Game.Tests.Executable;

/// <summary>
/// A fresh start played through with one device only, through the real scenes: the menu's Play,
/// the objective card, a few steps in level 0, the pause card's Menu, back on the main menu.
/// </summary>
public sealed class WalkthroughTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // Frame 700 is well into play (the level's card: the first press completes its typing, the second plays), frame 1100 after the pause card's Menu
    // (down to its row of buttons, then right as far as it goes).
    [Theory]
    [InlineData("pad", "4 tap PadA\n10 tap PadA\n10.3 tap PadA\n11 down PadUp\n11.5 up PadUp\n11.6 axis move 0.8 0\n12 axis move 0 0\n12.5 tap PadStart\n13 tap PadDown\n13.3 tap PadRight\n13.45 tap PadRight\n13.6 tap PadA\n")]
    [InlineData("keyboard", "4 tap Enter\n10 tap Enter\n10.3 tap Enter\n11 down W\n12 up W\n12.5 tap Escape\n13 tap DownArrow\n13.3 tap RightArrow\n13.45 tap RightArrow\n13.6 tap Enter\n")]
    public void A_fresh_start_plays_level_0_and_comes_back_to_the_menu_with_one_device(string device, string script)
    {
        var path = dir[device + ".txt"];
        File.WriteAllText(path, script);

        var playing = Run(path, 700, device + "-play");
        Assert.Equal(1, playing.GetProperty("scene").GetInt32());
        Assert.Equal(0, playing.GetProperty("playScreen").GetInt32());
        Assert.Contains("II", Texts(playing));
        Assert.True(playing.GetProperty("timeLeft").GetDouble() < 240, "the level's clock runs");

        var back = Run(path, 1100, device + "-menu");
        Assert.Equal(0, back.GetProperty("scene").GetInt32());
        Assert.Equal(1, back.GetProperty("menuScreen").GetInt32());
        Assert.Contains("How to play", Texts(back));
    }

    private JsonElement Run(string script, int frames, string name)
    {
        var report = dir[name + ".json"];
        var code = Program.Run(["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", script, "--report", report, "--data-dir", dir[name]], new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
    }

    private static string[] Texts(JsonElement report) => [.. report.GetProperty("hudTexts").EnumerateArray().Select(static t => t.GetString()!)];
}
