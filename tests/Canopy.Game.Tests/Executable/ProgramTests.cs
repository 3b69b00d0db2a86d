/*
 * Covers the executable's command line from outside: exit codes, the one-line errors, the report's
 * fields, the help text, and starts with a damaged or odd settings file. Most tests call `Run`,
 * then look at the captured output, the report or the data folder, all inherited from
 * `ExecutableRun`. Exit code 0 means the run finished, 2 that the arguments were refused, and 3
 * that no display could be reached. xUnit makes a new instance for each case, so output and folder
 * start empty, but several runs within one test add to the same writers.
 */
using System.Text.Json;
using Canopy.Engine.Core;
using Canopy.Engine.Persistence;
using Canopy.Engine.Raylib.Platform;

namespace Canopy.Game.Tests.Executable;

public sealed class ProgramTests : ExecutableRun
{
    [Fact]
    public void A_level_run_reports_its_objective_clock_and_stored_level()
    {
        // Autoplay takes the run past the objective card, so play screen 0 is reached and the
        // clock is already running.
        var code = Run("--headless", "--level", "3", "--frames", "120", "--autoplay", "--report", ReportPath, "--data-dir", Data);

        Assert.Equal(0, code);
        var report = Report();
        Assert.Equal(0, report.GetProperty("playScreen").GetInt32());
        foreach (var field in new[] { "playerHealthFill", "playerWaterFill", "enemiesAlive", "partnerFill", "partnerWithPlayer" })
        {
            Assert.True(report.TryGetProperty(field, out _), $"the report has {field}");
        }

        Assert.Equal(JsonValueKind.Array, report.GetProperty("messages").ValueKind);

        Assert.Equal(1, report.GetProperty("scene").GetInt32());
        Assert.Equal(120, report.GetProperty("frames").GetInt32());
        Assert.Equal("Find and Defeat 2 Buffalo     HINT: To Maximize your Health You have to Eat food Item", report.GetProperty("objectiveText").GetString());
        // The upper limit just below 340 shows that the clock has started, and the lower one that
        // it lost no more than a few seconds in a 2 s run.
        Assert.InRange(report.GetProperty("timeLeft").GetSingle(), 330f, 339.99f);
        Assert.Equal(3, report.GetProperty("progress").GetProperty("levelload").GetInt32());
        Assert.InRange(report.GetProperty("gameTime").GetDouble(), 1.99, 2.01);
        var times = report.GetProperty("frameTimeUs");
        // Frame times depend on the machine, so only their order is checked, not their size.
        Assert.True(times.GetProperty("p50").GetDouble() <= times.GetProperty("p95").GetDouble());
        Assert.True(times.GetProperty("p95").GetDouble() <= times.GetProperty("max").GetDouble());
        // `--level` also writes the level to the settings on disk, so a later start without it
        // would find 3 there.
        Assert.Equal(3, Stored().GetInt(ProgressKeys.LevelLoad));
    }

    [Fact]
    public void A_damaged_settings_file_is_kept_aside_and_the_game_still_starts()
    {
        Directory.CreateDirectory(Data);
        // The text is not valid JSON, because `oops` is no value, so loading must fail at the
        // parser.
        File.WriteAllText(Path.Combine(Data, SettingsStore.FileName), "{ \"coins\": oops");

        var code = Run("--headless", "--frames", "30", "--report", ReportPath, "--data-dir", Data);

        Assert.Equal(0, code);
        // Exactly one copy is kept under the `.corrupt-` name, and the run goes on to scene 0 with
        // exit code 0.
        Assert.Single(Directory.GetFiles(Data, SettingsStore.FileName + ".corrupt-*"));
        Assert.Equal(0, Report().GetProperty("scene").GetInt32());
        Assert.Contains("damaged", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Odd_stored_values_do_not_stop_either_scene()
    {
        var store = Stored();
        store.SetInt(ProgressKeys.Coins, -50);
        store.SetInt(ProgressKeys.LevelLoad, 99);
        store.SetInt(ProgressKeys.LevelClear, int.MaxValue);
        store.SetInt(ProgressKeys.SelectedSquirrel, 42);
        store.SetInt(ProgressKeys.ScreenOn, 1);
        store.SetFloat(ProgressKeys.Music, float.NaN);
        store.Flush();

        // The scene is named without `--level`, which would replace the stored 99 with a valid
        // level before the scene could meet it.
        Assert.Equal(0, Run("--headless", "--scene", "1", "--frames", "60", "--report", ReportPath, "--data-dir", Data));
        var play = Report();
        Assert.Equal(99, play.GetProperty("progress").GetProperty("levelload").GetInt32());
        // JSON has no number for NaN, so the report gives null in its place.
        Assert.Equal(JsonValueKind.Null, play.GetProperty("progress").GetProperty("music").ValueKind);

        Assert.Equal(0, Run("--headless", "--frames", "60", "--report", ReportPath, "--data-dir", Data));
        Assert.Equal(3, Report().GetProperty("menuScreen").GetInt32());
        // The negative coin count is reported as stored, after two runs on the same folder; it is
        // neither raised to zero nor dropped.
        Assert.Equal(-50, Report().GetProperty("progress").GetProperty("coins").GetInt32());
    }

    [Fact]
    public void A_first_start_in_the_menu_writes_no_settings_file()
    {
        Assert.Equal(0, Run("--headless", "--frames", "30", "--data-dir", Data));

        // Looking at the menu changes no setting, so there is nothing to save and the file must
        // not appear.
        Assert.False(File.Exists(Path.Combine(Data, SettingsStore.FileName)));
    }

    [Fact]
    public void A_run_of_no_frames_still_writes_its_report()
    {
        Assert.Equal(0, Run("--headless", "--frames", "0", "--report", ReportPath, "--data-dir", Data));

        var report = Report();
        Assert.Equal(0, report.GetProperty("frames").GetInt32());
        Assert.Equal(JsonValueKind.Null, report.GetProperty("timeLeft").ValueKind);
        // No frame was measured, so there is no maximum; the report says null and keeps the
        // property.
        Assert.Equal(JsonValueKind.Null, report.GetProperty("frameTimeUs").GetProperty("max").ValueKind);
    }

    /// <summary>
    /// The rows cover an unknown option, a missing value, values that are negative, not numeric or
    /// out of range, two options that exclude each other, a value given to a plain switch, and a
    /// stray word.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--headless", "--frames")]
    [InlineData("--headless", "--frames", "-1")]
    [InlineData("--headless", "--frames", "ten")]
    [InlineData("--headless", "--level", "10")]
    [InlineData("--headless", "--scene", "7")]
    [InlineData("--headless", "--scene", "0", "--level", "2")]
    [InlineData("--headless", "--fps", "-1")]
    [InlineData("--headless=yes")]
    [InlineData("stray")]
    public void Bad_arguments_print_one_line_and_exit_2(params string[] args)
    {
        // The data folder is appended after the bad arguments, so in the row ending in `--frames`
        // the next word is `--data-dir`, and the run must still be refused.
        Assert.Equal(2, Run([.. args, "--data-dir", Data]));

        // Empty entries are dropped so that the newline ending the message does not count as a
        // second line.
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("canopy: ", lines[0], StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(Data, SettingsStore.FileName)));
    }

    [Fact]
    public void Values_may_follow_an_equals_sign()
    {
        // Mixes both forms, since `--headless` takes no value while the other three have theirs
        // attached.
        Assert.Equal(0, Run("--headless", "--frames=5", $"--report={ReportPath}", $"--data-dir={Data}"));

        Assert.Equal(5, Report().GetProperty("frames").GetInt32());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_reachable_display_the_window_run_says_so_in_one_line_and_exits_3(bool namedButAbsent)
    {
        // Environment variables belong to the whole process, so the old values are kept and put
        // back in `finally`, even when the assertion fails.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", namedButAbsent ? AbsentX11Display() : null);
        // Wayland is cleared in both cases; otherwise a desktop session could still offer a
        // display and the run would open a window.
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            Assert.Equal(3, Run("--frames", "1", "--data-dir", Data));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }

        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0], StringComparison.Ordinal);
    }

    /// <summary>A local X11 display name no server answers (no socket, no lock file), from :900 up.</summary>
    internal static string AbsentX11Display()
    {
        // The loop has no upper end and returns at the first number with neither file: if
        // `/tmp/.X900-lock` exists, the answer is ":901". Both are checked because either one
        // alone can mark a number as taken.
        for (var n = 900; ; n++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"))
            {
                return $":{n}";
            }
        }
    }

    [Fact]
    public void A_screenshot_needs_the_window()
    {
        // The combination is refused as a bad argument, hence 2 and not the 3 of a missing
        // display.
        Assert.Equal(2, Run("--headless", "--screenshot", "x.png", "--data-dir", Data));
    }

    [Fact]
    public void Help_lists_every_option()
    {
        Assert.Equal(0, Run("--help"));

        foreach (var option in new[] { "--headless", "--frames", "--data-dir", "--scene", "--level", "--report", "--seed", "--autoplay", "--help" })
        {
            Assert.Contains(option, stdout.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Every_flag_the_window_reads_is_an_option_listed_in_help()
    {
        Assert.Equal(0, Run("--help"));

        // Takes the first word of each help line, so a flag counts as listed only where it opens a
        // line, not when another option's text mentions it.
        var usage = stdout.ToString().Split('\n').Select(static l => l.Trim().Split(' ')[0]).ToHashSet();
        foreach (var flag in WindowOptions.Flags)
        {
            // The parser's table and the printed help are checked separately, so a flag the window
            // reads cannot be missing from either.
            Assert.Contains(CommandLine.Options, o => o.Name == flag);
            Assert.Contains(flag, usage);
        }
    }

    /// <summary>
    /// Null means that no cap was given, which must stay distinct from an explicit 0. The last row
    /// uses the equals form, so both ways of passing the value are parsed.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--fps", "0" }, 0)]
    [InlineData(new[] { "--fps=144" }, 144)]
    public void The_frame_cap_is_taken_from_the_command_line_when_given(string[] args, int? cap)
    {
        var options = CommandLine.Parse(args, out var error);

        Assert.Null(error);
        Assert.Equal(cap, options!.TargetFps);
    }
}
