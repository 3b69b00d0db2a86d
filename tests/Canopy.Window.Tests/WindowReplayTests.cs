/*
 * Runs the game twice through GameScreenshotTests.RunGame, once to record and once to replay, with
 * --headless given to exactly one of the two runs. A recording in a temp folder unique to the test
 * instance links them.
 */
using Canopy.Engine.Raylib.Platform;

namespace Canopy.Window.Tests;

/// <summary>A run recorded in the window replays headless to the same hashes, and a headless recording replays in the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowReplayTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "canopy-replays-" + Guid.NewGuid().ToString("N"));

    public WindowReplayTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recording_replays_on_the_other_host(bool recordInWindow)
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (DISPLAY/WAYLAND_DISPLAY unset): window tests run under xvfb-run");
        var file = Path.Combine(folder, "run.jsonl");
        string[] record = ["--level", "2", "--autoplay", "--frames", "150", "--record", file, "--data-dir", Path.Combine(folder, "data")];
        // With recordInWindow true this run opens a window and the replay is headless; with false
        // the roles swap.
        var (recorded, recordOutput) = GameScreenshotTests.RunGame(recordInWindow ? record : ["--headless", .. record]);
        Assert.True(recorded == 0, recordOutput);

        var (code, output) = GameScreenshotTests.RunGame(recordInWindow ? ["--headless", "--replay", file] : ["--replay", file]);

        Assert.True(code == 0, output);
        // Exit code 0 alone would not show how much was compared, so the output must also name the
        // 150 frames requested when recording.
        Assert.Contains("replay matched: 150 frames", output, StringComparison.Ordinal);
    }
}
