/*
 * Runs the whole game headless with a written input script and judges it by exit code, error
 * output and JSON report. Each test writes its script with `Script`, passes the path to
 * `RunWithReport`, and then reads the report with `Report`. Script times are in seconds, and 60
 * frames make one second, so a run's frame count must reach past its last scripted event. A script
 * that cannot be read or parsed exits with 2 before the run; one that fails during the run exits
 * with 1 and still leaves a report.
 */
using System.Text.Json;
using Canopy.Engine.Core;
using Canopy.Engine.Persistence;

namespace Canopy.Game.Tests.Executable;

/// <summary>Whole headless runs of the executable driven by --input scripts, read through their reports.</summary>
public sealed class InputScriptRunTests : ExecutableRun
{
    /// <summary>
    /// The report path and data folder stay the same within a test, so a second run overwrites the
    /// first report and starts from the settings the first one left.
    /// </summary>
    private int RunWithReport(params string[] args) => Run([.. args, "--report", ReportPath, "--data-dir", Data]);

    private string Script(string text)
    {
        // Each call replaces the same file, so a script must have been used before the next one is
        // written.
        var path = dir["input.txt"];
        File.WriteAllText(path, text);
        return path;
    }

    private static string[] Texts(JsonElement report) => [.. report.GetProperty("hudTexts").EnumerateArray().Select(static t => t.GetString()!)];

    [Theory]
    [InlineData("0 tap Enter\n1 tap Jump\n", "line 2: unknown key or pad button 'Jump'")]
    [InlineData("# start\n0.5 axis move 2 0\n", "line 2: the stick value 2 is outside -1..1")]
    [InlineData("1 click\n", "line 1: expected 'T click X Y or click PATH'")]
    public void A_bad_script_line_exits_2_naming_it_before_anything_runs(string text, string message)
    {
        Assert.Equal(2, RunWithReport("--headless", "--level", "0", "--frames", "60", "--input", Script(text)));

        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"canopy: --input {dir["input.txt"]}: {message}", Assert.Single(lines));
        Assert.False(File.Exists(ReportPath));
        Assert.False(File.Exists(Path.Combine(Data, SettingsStore.FileName)));
    }

    [Fact]
    public void A_missing_script_exits_2()
    {
        Assert.Equal(2, RunWithReport("--headless", "--input", dir["nothing.txt"]));

        Assert.Contains("cannot read the file", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_click_while_the_card_types_completes_its_text_and_the_next_click_plays()
    {
        const string click = "HudCanvas/Screens/Objective/Card/Play";

        // Three runs stop at successive moments: 20 frames (0.33 s) with no click catch the text
        // half typed, 40 frames follow one click at 0.3 s, and 60 frames follow a second click at
        // 0.5 s. Each report is parsed before the next run replaces it.
        Assert.Equal(0, RunWithReport("--headless", "--level", "3", "--frames", "20"));
        var before = Texts(Report());
        Assert.Equal(0, RunWithReport("--headless", "--level", "3", "--frames", "40", "--input", Script($"0.3 click {click}\n")));
        var completed = Texts(Report());
        Assert.Equal(0, RunWithReport("--headless", "--level", "3", "--frames", "60", "--input", Script($"0.3 click {click}\n0.5 click {click}\n")));
        var after = Texts(Report());

        Assert.Equal(0, Report().GetProperty("playScreen").GetInt32());
        var objective = Report().GetProperty("objectiveText").GetString()!;
        Assert.Contains("Your task", before);
        Assert.Contains("Play", before);
        Assert.DoesNotContain(objective, before);
        Assert.Contains("Your task", completed);
        Assert.Contains(objective, completed);
        Assert.DoesNotContain("Your task", after);
        Assert.Contains("II", after);
        Assert.Equal(objective, after.Single(t => t.StartsWith("Find and Defeat", StringComparison.Ordinal)));
    }

    [Fact]
    public void Clicking_an_element_that_is_not_shown_stops_the_run_naming_the_line()
    {
        // The script itself is well formed, so it passes parsing and fails only when the click at
        // 0.2 s finds no such element on screen.
        var script = Script("0 tap W\n0.2 click HudCanvas/Screens/Cleared/Card/Next\n");

        Assert.Equal(1, RunWithReport("--headless", "--level", "0", "--frames", "60", "--input", script));

        var error = Report().GetProperty("error").GetString()!;
        Assert.Contains("line 2: no shown UI element 'HudCanvas/Screens/Cleared/Card/Next'", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Tapping_eat_with_nothing_to_eat_leaves_its_message_in_the_report()
    {
        // The two Enter taps finish the card's typing and start the level, since E has to be
        // tapped in play. 150 frames are 2.5 s, which leaves a second after the tap.
        var script = Script("0.5 tap Enter\n0.7 tap Enter\n1.5 tap E\n");

        Assert.Equal(0, RunWithReport("--headless", "--level", "0", "--frames", "150", "--input", script));

        var messages = Report().GetProperty("messages").EnumerateArray().Select(static m => m.GetString()).ToList();
        Assert.Equal(["Nothing to eat here"], messages);
    }
}
