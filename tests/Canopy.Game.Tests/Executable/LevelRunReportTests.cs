/*
 * Plays levels and scenes headless through `Program.Run` and checks what the report says about
 * clock, coins, health and feet. The private `Run` requires exit code 0 and returns the parsed
 * report, so a test only supplies the arguments that matter to it. Frame counts stand for time at
 * 60 frames per second: 480 are 8 s and 6000 are 100 s. The folder and both writers belong to the
 * test instance, which xUnit creates anew for each case.
 */
using System.Text.Json;
using Canopy.Engine.Core;
using Canopy.Engine.Persistence;

namespace Canopy.Game.Tests.Executable;

/// <summary>Whole headless level runs of the executable, read through their reports and their data folders.</summary>
public sealed class LevelRunReportTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// `data` names a folder inside the scratch folder, so runs given different names share no
    /// settings. The report file is shared, but it is read into memory before this returns, so an
    /// earlier result stays valid after a later run.
    /// </summary>
    private JsonElement Run(string data, params string[] args)
    {
        var report = dir["r.json"];
        Assert.Equal(0, Program.Run([.. args, "--headless", "--report", report, "--data-dir", dir[data]], stdout, stderr));
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
    }

    [Fact]
    public void The_clock_shows_two_digit_seconds()
    {
        // 240 s less 6869 frames of play after autoplay's first frame: 125.5 s left.
        var report = Run("data", "--level", "0", "--autoplay", "--frames", "6870");

        Assert.Equal(0, report.GetProperty("playScreen").GetInt32());
        Assert.Contains("2:05", report.GetProperty("hudTexts").EnumerateArray().Select(static t => t.GetString()));
    }

    [Fact]
    public void Level_4_left_on_its_objective_card_holds_still()
    {
        // Separate folders keep the short run from affecting the long one. Equal values after 2
        // and 6000 frames show that neither the clock nor health nor the enemy count moved while
        // the card was up.
        var early = Run("a", "--level", "4", "--frames", "2");
        var late = Run("b", "--level", "4", "--frames", "6000");

        Assert.Equal(4, late.GetProperty("playScreen").GetInt32());
        Assert.Equal(early.GetProperty("partnerFill").GetSingle(), late.GetProperty("partnerFill").GetSingle());
        Assert.Equal(early.GetProperty("playerHealthFill").GetSingle(), late.GetProperty("playerHealthFill").GetSingle());
        Assert.Equal(early.GetProperty("enemiesAlive").GetInt32(), late.GetProperty("enemiesAlive").GetInt32());
        Assert.Equal(early.GetProperty("timeLeft").GetSingle(), late.GetProperty("timeLeft").GetSingle());
        Assert.Contains("Time limit 6:00", late.GetProperty("hudTexts").EnumerateArray().Select(static t => t.GetString()));
    }

    /// <summary>
    /// Each case starts from an empty data folder, so the final coin count is exactly what one
    /// video paid: 70 from the play screen, 50 from the pause screen. 600 frames (10 s) leave time
    /// for a repeated payment to show up.
    /// </summary>
    [Theory]
    [InlineData("1 tap G", 0, 70)] // the play screen's video
    [InlineData("1 tap Escape\n1.5 tap V", 1, 50)] // the pause screen's, watched while paused
    public void Each_video_button_pays_what_it_says_once(string watch, int screen, int coins)
    {
        var script = dir["video.txt"];
        File.WriteAllText(script, "# complete the card's typing, start the level, watch one video, wait well past its end\n0.2 tap Enter\n0.4 tap Enter\n" + watch + "\n");

        var report = Run("data", "--level", "0", "--frames", "600", "--input", script);

        Assert.Equal(screen, report.GetProperty("playScreen").GetInt32());
        Assert.Equal(coins, report.GetProperty("progress").GetProperty("coins").GetInt32());
        // Reopening the store proves that the coins were saved to disk and not just reported.
        Assert.Equal(coins, SettingsStore.Open(dir["data"], new Log()).GetInt(ProgressKeys.Coins));
    }

    [Fact]
    public void Eight_seconds_of_walking_into_the_climbing_forests_oak_report_planted_feet_that_neither_slid_nor_sank()
    {
        var script = dir["forward.txt"];
        File.WriteAllText(script, """
            # the stick held forward, straight at the oak, up it and over the top of its trunk
            0 axis move 0 1
            """);

        var feet = Run("data", "--scene", "2", "--frames", "480", "--input", script).GetProperty("feet");

        // `total` counts the feet followed and `planted` those on the ground at the end; a
        // climbing squirrel may have up to two lifted. Slide and sink must both stay under one
        // centimetre.
        Assert.Equal(4, feet.GetProperty("total").GetInt32());
        Assert.InRange(feet.GetProperty("planted").GetInt32(), 2, 4);
        Assert.InRange(feet.GetProperty("maxSlideCm").GetDouble(), 0.0, 0.999);
        Assert.InRange(feet.GetProperty("maxSinkCm").GetDouble(), 0.0, 0.999);
    }

    [Fact]
    public void At_a_levels_start_the_squirrel_stands_on_all_four_feet_on_the_real_ground()
    {
        var feet = Run("data", "--level", "0", "--autoplay", "--frames", "600").GetProperty("feet");

        // Standing still is held to more than climbing: all four feet must be planted, not just
        // two.
        Assert.Equal(4, feet.GetProperty("planted").GetInt32());
        Assert.InRange(feet.GetProperty("maxSinkCm").GetDouble(), 0.0, 0.999);
        Assert.InRange(feet.GetProperty("maxSlideCm").GetDouble(), 0.0, 0.999);
    }

    [Fact]
    public void A_scene_without_a_squirrel_on_procedural_legs_reports_no_feet()
    {
        var report = Run("data", "--scene", "0", "--frames", "5");
        // The property must be present with a JSON null, since `GetProperty` throws when it is
        // missing.
        Assert.Equal(JsonValueKind.Null, report.GetProperty("feet").ValueKind);
    }
}
