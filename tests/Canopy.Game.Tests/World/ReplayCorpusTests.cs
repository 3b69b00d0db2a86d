using System.Text.Json.Nodes;

namespace Canopy.Game.Tests.World;

/// <summary>
/// The recorded clears in tests/replays (one per level, made by the autopilot of
/// <see cref="LevelPlayTests"/>) must still play to the same states and clear their level. A
/// change that alters the simulation on purpose records them again: run LevelPlayTests with
/// CANOPY_RECORD_REPLAYS set to that folder.
/// </summary>
public sealed class ReplayCorpusTests
{
    /// <summary>The environment variable naming the folder LevelPlayTests copies its recordings into.</summary>
    public const string RecordInto = "CANOPY_RECORD_REPLAYS";

    public static TheoryData<int> LevelNumbers => [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    private static string Corpus
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "tests", "replays");
                if (Directory.Exists(candidate))
                {
                    return candidate;
                }
            }

            throw new DirectoryNotFoundException("tests/replays is not above the test's folder.");
        }
    }

    private static (int Code, string Out, string Err) Replay(string file)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--replay", file], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Each_recorded_clear_still_matches_and_clears_its_level(int level)
    {
        var file = Path.Combine(Corpus, $"level-{level}.jsonl");
        Assert.Equal(level, (int)JsonNode.Parse(File.ReadLines(file).First())!["level"]!);

        var (code, output, errors) = Replay(file);

        Assert.True(code == 0, errors);
        Assert.Contains("replay matched", output, StringComparison.Ordinal);
        Assert.Equal(2, Play_Screen.Number);
    }

    [Fact]
    public void Input_lines_removed_after_a_second_stop_the_replay_at_the_first_differing_second()
    {
        var lines = File.ReadAllLines(Path.Combine(Corpus, "level-4.jsonl"));
        const int From = 300;
        var cut = lines.Where((l, i) => i == 0 || !(l.Contains("\"input\"", StringComparison.Ordinal) && (int)JsonNode.Parse(l)!["frame"]! > From)).ToArray();
        Assert.True(lines.Length - cut.Length > 10);
        using var dir = new Executable.TempDir();
        var file = dir["cut.jsonl"];
        File.WriteAllLines(file, cut);

        var (code, _, errors) = Replay(file);

        Assert.Equal(4, code);
        var firstHashAfter = cut.Select(l => JsonNode.Parse(l)!).First(n => n["hash"] is not null && (int)n["frame"]! > From);
        Assert.Contains($"canopy: replay differs: frame {(int)firstHashAfter["frame"]!} (second ", errors, StringComparison.Ordinal);
        Assert.Matches(@"\): \S+ \w+ differs: now ", errors);
    }
}
