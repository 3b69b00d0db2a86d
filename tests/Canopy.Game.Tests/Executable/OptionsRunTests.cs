/*
 * Checks how stored options reach a run and come back in its report. A test writes values into a
 * `SettingsStore` on the data folder, flushes it, runs the executable on the same folder, and then
 * reads the report or reopens the store. The flush must come before the run, because the run opens
 * the folder for itself and sees only what is on disk. The option list in `GameOptions.All` drives
 * the broad test, so an option added there is covered without changing the test.
 */
using System.Text.Json;
using Canopy.Engine.Core;
using Canopy.Engine.Options;
using Canopy.Engine.Persistence;

namespace Canopy.Game.Tests.Executable;

/// <summary>The options as a run sees them: read back clamped, listed in the report, the game's progress left alone.</summary>
public sealed class OptionsRunTests : ExecutableRun
{
    /// <summary>
    /// `intCase` picks the bad integer that accompanies each bad float: -5, the largest int, the
    /// smallest int, and 40 for the last case.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0)]
    [InlineData(1e30f, 1)]
    [InlineData(float.NaN, 2)]
    [InlineData(float.NegativeInfinity, 3)]
    public void Absurd_stored_options_start_run_600_frames_and_report_every_option_in_range(float absurd, int intCase)
    {
        var odd = intCase switch { 0 => -5, 1 => int.MaxValue, 2 => int.MinValue, _ => 40 };
        var store = SettingsStore.Open(Data, new Log());
        // These four progress values are ordinary ones, written next to the bad options so that
        // the end of the test can show they came through the run unchanged.
        store.SetInt(ProgressKeys.Coins, 1234);
        store.SetInt(ProgressKeys.LevelClear, 3);
        store.SetInt(ProgressKeys.Unlock(2), 1);
        store.SetFloat(ProgressKeys.Health, 80f);
        // Range options are stored as floats and the other kinds as ints, so each gets a bad value
        // of its own stored type.
        foreach (var o in GameOptions.All.All)
        {
            if (o is RangeOption)
            {
                store.SetFloat(o.Key, absurd);
            }
            else
            {
                store.SetInt(o.Key, odd);
            }
        }

        store.Flush();

        Assert.Equal(0, Run("--headless", "--frames", "600", "--report", ReportPath, "--data-dir", Data));

        var options = Report().GetProperty("options");
        Assert.Equal(GameOptions.All.All.Count, options.EnumerateObject().Count());
        foreach (var o in GameOptions.All.All)
        {
            // Options are stored under `Key` but reported under `Name`; mixing the two would make
            // this lookup throw.
            var v = options.GetProperty(o.Name);
            // What counts as in range depends on the kind: a number between `Min` and `Max`, a
            // JSON true or false, or one of the listed choices.
            switch (o)
            {
                case RangeOption r:
                    Assert.InRange(v.GetSingle(), r.Min, r.Max);
                    break;
                case ToggleOption:
                    Assert.True(v.ValueKind is JsonValueKind.True or JsonValueKind.False, o.Name);
                    break;
                case ChoiceOption c:
                    Assert.Contains(v.GetString(), c.Choices);
                    break;
            }
        }

        // A fresh store is opened because the earlier one was loaded before the run and would not
        // show what the run wrote.
        var after = SettingsStore.Open(Data, new Log());
        Assert.Equal(1234, after.GetInt(ProgressKeys.Coins));
        Assert.Equal(3, after.GetInt(ProgressKeys.LevelClear));
        Assert.Equal(1, after.GetInt(ProgressKeys.Unlock(2)));
        Assert.Equal(80f, after.GetFloat(ProgressKeys.Health));
    }

    [Fact]
    public void The_report_names_the_version_and_at_least_fifteen_options_at_their_defaults()
    {
        // The data folder is empty here, so the values below are the defaults.
        Assert.Equal(0, Run("--headless", "--frames", "30", "--report", ReportPath, "--data-dir", Data));

        var report = Report();
        Assert.False(string.IsNullOrEmpty(report.GetProperty("version").GetString()));
        var options = report.GetProperty("options");
        Assert.True(options.EnumerateObject().Count() >= 15);
        Assert.Equal("normal", options.GetProperty("difficulty").GetString());
        Assert.Equal(1f, options.GetProperty("masterVolume").GetSingle());
        Assert.True(options.GetProperty("cameraShake").GetBoolean());
        Assert.Equal("high", options.GetProperty("shadows").GetString());
    }

    [Fact]
    public void Version_prints_the_version_and_exits()
    {
        Assert.Equal(0, Run("--version"));
        Assert.Matches(@"^Canopy \d+\.\d+\.\d+", stdout.ToString());
    }

    /// <summary>
    /// With level 0's limit of 240 s, the factors give 360, 240 and 160 s. The 10 frames end while
    /// the objective card is still up, so the clock has not started and the full limit is reported.
    /// Normal difficulty, index 1, is the one that adds no line to the card.
    /// </summary>
    [Theory]
    [InlineData(0, 1.5f)]
    [InlineData(1, 1f)]
    [InlineData(2, 2f / 3f)]
    public void Difficulty_scales_the_level_clock_and_says_so_on_the_card(int difficulty, float factor)
    {
        var store = SettingsStore.Open(Data, new Log());
        GameOptions.Difficulty.Write(store, difficulty);
        store.Flush();

        Assert.Equal(0, Run("--headless", "--level", "0", "--frames", "10", "--report", ReportPath, "--data-dir", Data));

        var report = Report();
        Assert.Equal(LevelTable.TimeLimit(0) * factor, report.GetProperty("timeLeft").GetSingle(), 0.05f);
        var texts = report.GetProperty("hudTexts").EnumerateArray().Select(t => t.GetString()).ToList();
        Assert.Equal(difficulty != 1, texts.Any(t => t!.StartsWith("Difficulty:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_recording_names_the_options_in_force_and_replays_with_them()
    {
        var store = SettingsStore.Open(Data, new Log());
        GameOptions.Difficulty.Write(store, DifficultyRules.Hard);
        store.Flush();
        var recording = dir["run.jsonl"];

        Assert.Equal(0, Run("--headless", "--level", "0", "--autoplay", "--frames", "120", "--record", recording, "--data-dir", Data));
        // The recording holds one JSON document per line and the first is the header, so only that
        // line is parsed.
        var header = JsonDocument.Parse(File.ReadLines(recording).First()).RootElement;
        Assert.Equal("hard", header.GetProperty("gameOptions").GetProperty("difficulty").GetString());

        // The replay's store is the recorded one: the hard clock, not this folder's (now normal) choice.
        GameOptions.Difficulty.Write(store, DifficultyRules.Normal);
        store.Flush();
        // No data folder is passed, so the difficulty has to come from the recording.
        Assert.Equal(0, Run("--headless", "--replay", recording, "--report", ReportPath));
        Assert.Contains("replay matched", stdout.ToString(), StringComparison.Ordinal);
        // The bound tells the two clocks apart: hard allows at most 160 s, while a normal clock
        // would still show about 238 s after 120 frames.
        Assert.InRange(Report().GetProperty("timeLeft").GetSingle(), 0f, (LevelTable.TimeLimit(0) * 2f / 3f) + 0.01f);
    }
}
