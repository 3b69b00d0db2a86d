/*
 * Records a short autoplay run through the executable's entry point, then replays the file as it
 * was, altered, or replaced by text that cannot be played. A recording is a text file of JSON
 * lines: a header with the starting state, then input lines and hash lines tagged with their
 * frame. The replay compares its own state with those hashes. The exit codes checked here are 0
 * for a match, 4 for a difference and 2 for a file or options it refuses.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Canopy.Engine.Core;
using Canopy.Engine.Persistence;

namespace Canopy.Game.Tests.Executable;

/// <summary>--record then --replay through the executable's own entry point, and what a replay does with a file it cannot trust.</summary>
public sealed class ReplayRunTests : ExecutableRun
{
    private string Recording => dir["run.jsonl"];

    /// <summary>
    /// Stores a known coin count and flushes it before the run, so that the header's progress can
    /// be checked against 120. Returns the recording's lines, header first.
    /// </summary>
    private string[] Record(int frames = 200)
    {
        var store = SettingsStore.Open(dir["data"], new Log());
        store.SetInt(ProgressKeys.Coins, 120);
        store.Flush();
        Assert.Equal(0, Run("--headless", "--level", "3", "--autoplay", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--record", Recording, "--data-dir", dir["data"]));
        return File.ReadAllLines(Recording);
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_hashes_without_touching_the_players_progress()
    {
        var lines = Record();

        var header = JsonNode.Parse(lines[0])!;
        Assert.Equal(1, (int)header["format"]!);
        Assert.Equal(1, (int)header["scene"]!);
        Assert.Equal(3, (int)header["level"]!);
        Assert.True((bool)header["options"]!["autoplay"]!);
        Assert.Equal(120, (int)header["progress"]!["ints"]!["coins"]!);
        // The autoplay press is a click by path with frame 2; frames with the same input are left out.
        Assert.Contains(lines, l => l.Contains("\"clicks\":[\"HudCanvas/Screens/Objective/Card/Play\"]", StringComparison.Ordinal));
        Assert.True(lines.Count(l => l.Contains("\"input\"", StringComparison.Ordinal)) < 10);
        var hashes = lines.Where(l => l.Contains("\"hash\"", StringComparison.Ordinal)).Select(l => JsonNode.Parse(l)!).ToList();
        // A hash comes every 60 frames and one more at the last frame. With 200 frames that makes
        // four, the number the replay reports below.
        Assert.Equal([60, 120, 180, 200], hashes.Select(h => (int)h["frame"]!));
        Assert.All(["squirrel", "clock", "progress", "Enemy_1", "Enemy_2"], part => Assert.NotNull(hashes[0]["parts"]![part]));

        // Read before the replay, so that the comparison afterwards shows that the replay left the
        // player's file as it was, byte for byte.
        var stored = File.ReadAllBytes(Path.Combine(dir["data"], SettingsStore.FileName));
        Assert.Equal(0, Run("--headless", "--replay", Recording));
        Assert.Contains("replay matched: 200 frames, 4 hashes", stdout.ToString(), StringComparison.Ordinal);
        Assert.Equal(stored, File.ReadAllBytes(Path.Combine(dir["data"], SettingsStore.FileName)));
    }

    [Fact]
    public void Input_that_differs_from_the_recording_stops_at_the_first_differing_second_naming_the_part()
    {
        var lines = Record().ToList();
        // From frame 70 on the squirrel is steered forward, which it was not when recorded.
        var input = JsonNode.Parse(lines.First(l => l.Contains("\"input\"", StringComparison.Ordinal)))!;
        input["frame"] = 70;
        input["input"]!["axes"] = new JsonObject { ["Vertical"] = 1 };
        // Lines must stay in frame order, so the new input goes just before the first hash past
        // frame 70, the one for frame 120. The hash at 60 comes before the change and still
        // matches, which makes 120 the first to differ.
        var at = lines.FindIndex(l => l.Contains("\"hash\"", StringComparison.Ordinal) && (int)JsonNode.Parse(l)!["frame"]! > 70);
        lines.Insert(at, input.ToJsonString());
        File.WriteAllLines(Recording, lines);

        Assert.Equal(4, Run("--headless", "--replay", Recording));

        // Only the lines starting with "canopy:" are counted, so other output on stderr does not
        // fail the test.
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("canopy:", StringComparison.Ordinal));
        Assert.StartsWith("canopy: replay differs: frame 120 (second 2): squirrel position differs: now (", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds a label, the file's text and a part of the expected message. The later rows
    /// are well formed apart from one defect, so that the message can be tied to it: "no seed", for
    /// instance, does have an input line and a hash.
    /// </summary>
    public static TheoryData<string, string, string> Unplayable => new()
    {
        { "another format", """{"format":2,"seed":1,"scene":1}""", "format version 2; this game plays version 1" },
        { "not a replay", """{"coins":5}""", "not a replay" },
        { "empty", "", "is empty" },
        { "cut short", """{"format":1,"seed":1,"scene":1,"progress":{"ints":{},"floats":{}}}""" + "\n" + """{"frame":1,"input":{"dt":0.0166""", "line 2 is damaged" },
        { "unknown key", """{"format":1,"seed":1,"scene":1,"progress":{"ints":{},"floats":{}}}""" + "\n" + """{"frame":1,"input":{"dt":0.02,"keys":["Hyper"],"pointer":[0,0]}}""", "unknown key 'Hyper'" },
        { "no hash", """{"format":1,"seed":1,"scene":1,"progress":{"ints":{},"floats":{}}}""" + "\n" + """{"frame":1,"input":{"dt":0.02,"pointer":[0,0]}}""", "no hash" },
        { "no seed", """{"format":1,"scene":1}""" + "\n" + """{"frame":1,"input":{"dt":0.02,"pointer":[0,0]}}""" + "\n" + """{"frame":1,"hash":"00","parts":{}}""", "damaged header" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_file_it_cannot_play_gives_one_clear_line_and_exit_2(string kind, string text, string says)
    {
        File.WriteAllText(Recording, text);

        Assert.Equal(2, Run("--headless", "--replay", Recording));

        // Unlike the test above, this counts all lines of stderr, so a stack trace or a second
        // message fails it.
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("canopy: --replay: ", line, StringComparison.Ordinal);
        Assert.Contains(says, line, StringComparison.Ordinal);
        // The label is there to tell the cases apart in the test results; the discard counts as a
        // use of the parameter.
        _ = kind;
    }

    [Fact]
    public void A_replay_takes_its_level_and_seed_from_the_file()
    {
        // No recording is written in this test, so the clash of options has to be reported without
        // depending on the file's content.
        Assert.Equal(2, Run("--headless", "--replay", Recording, "--level", "2"));
        Assert.Contains("drop --level", stderr.ToString(), StringComparison.Ordinal);
    }
}
