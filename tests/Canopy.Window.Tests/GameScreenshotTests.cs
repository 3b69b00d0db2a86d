/*
 * Starts the built game as a separate process, has it save a screenshot, and judges the run by its
 * exit code, its output and the number of colours in the picture. RunGame finds the executable
 * through RepoRoot and BuildConfiguration, so the game must have been built in the same
 * configuration as the tests. DistinctColours then loads the PNG with raylib.
 */
using System.Diagnostics;
using Canopy.Engine.Raylib.Platform;
using RlImage = Raylib_cs.Image;

namespace Canopy.Window.Tests;

/// <summary>
/// Runs the real executable in its window and checks what a player would see first: the menu and
/// a level of the play scene come out as real pictures, not a blank or one-colour frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameScreenshotTests : IDisposable
{
    private const string NeedsDisplay = "no display (DISPLAY/WAYLAND_DISPLAY unset): window tests run under xvfb-run";
    /// <summary>
    /// xUnit makes a new instance for each case, so each case has its own folder, created in the
    /// constructor and removed with its contents in Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "canopy-shots-" + Guid.NewGuid().ToString("N"));

    public GameScreenshotTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// The name only labels the case and its PNG; the arguments choose what the game shows and
    /// after how many frames it ends.
    /// </summary>
    [SkippableTheory]
    [InlineData("menu", new[] { "--frames", "200" })]
    [InlineData("play", new[] { "--level", "1", "--frames", "90" })]
    [InlineData("playing", new[] { "--level", "3", "--autoplay", "--frames", "90" })]
    public void The_game_draws_a_real_picture(string name, string[] args)
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        var path = Path.Combine(folder, name + ".png");

        // The data directory lies inside the temporary folder, so the run starts without saved
        // progress and leaves none behind.
        var (code, output) = RunGame([.. args, "--screenshot", path, "--data-dir", Path.Combine(folder, "data")]);

        Assert.True(code == 0, $"exit {code}: {output}");
        var colours = DistinctColours(path, out var width, out var height);
        Assert.Equal((1280, 720), (width, height));
        Assert.True(colours > 500, $"{name}: only {colours} colours — the frame is blank or flat");
    }

    [SkippableFact]
    public void A_window_run_whose_scene_does_not_exist_exits_2_naming_it()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);

        // The scene is chosen on a worker while the window opens; the refusal still ends the run.
        var (code, output) = RunGame(["--scene", "9", "--frames", "1", "--data-dir", Path.Combine(folder, "data")]);

        Assert.True(code == 2, $"exit {code}: {output}");
        Assert.Contains("canopy: --scene 9: there is no such scene", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the exit code with standard output followed by standard error, or -1 and "timed out"
    /// if the process has not ended after two minutes.
    /// </summary>
    internal static (int Code, string Output) RunGame(string[] args)
    {
        var dll = Path.Combine(RepoRoot(), "src", "Canopy", "bin", BuildConfiguration(), "net10.0", "Canopy.dll");
        Assert.True(File.Exists(dll), $"the executable is not built at {dll}");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        // Both streams are read while the process runs. Waiting first could hang, since a child
        // that fills a pipe nobody reads stops at its next write.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // Kills the child processes too, so that no game window outlives the test.
            process.Kill(true);
            return (-1, "timed out");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string RepoRoot()
    {
        // Climbs from the test output folder until a folder holds Canopy.sln; past the root Parent
        // is null and the loop ends in the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Canopy.sln")))
            {
                return d.FullName;
            }
        }

        throw new InvalidOperationException("Canopy.sln not found above the test output.");
    }

    /// <summary>
    /// Looks for a whole path segment named Release, separators included; any other path counts as
    /// Debug.
    /// </summary>
    private static string BuildConfiguration() =>
        AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";

    private static unsafe int DistinctColours(string path, out int width, out int height)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        RlImage img = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            width = img.Width;
            height = img.Height;
            var colors = Raylib_cs.Raylib.LoadImageColors(img);
            var set = new HashSet<int>();
            for (var i = 0; i < width * height; i++)
            {
                // Packs a colour into one integer as the set's key, without alpha: (1, 2, 3)
                // becomes 1 + 512 + 196608 = 197121.
                set.Add(colors[i].R | (colors[i].G << 8) | (colors[i].B << 16));
            }

            // The colours are unmanaged memory apart from the image, so each needs its own unload.
            Raylib_cs.Raylib.UnloadImageColors(colors);
            return set.Count;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }
}
