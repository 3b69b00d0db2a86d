using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Persistence;
using Canopy.Game;
using Canopy.Game.Content;

namespace Canopy;

/// <summary>What a headless run and a window run share: choosing the scene, and the report at the end.</summary>
internal static class GameStart
{
    /// <summary>Scene number of the model gallery (not part of the game's own scene list).</summary>
    public const int GalleryScene = 100;

    /// <summary>Registers the scenes, applies --seed and --level, and returns the scene to load, or −1 after printing why not.</summary>
    public static int Prepare(LaunchOptions options, EngineLoop engine, SettingsStore store, TextWriter stderr)
    {
        CanopyGame.ResetProcessState();
        CanopyGame.Register(engine);
        engine.RegisterScene(GalleryScene, "gallery", Gallery.Build);

        var scene = options.Gallery ? GalleryScene : options.Scene ?? (options.Level is null ? 0 : 1);
        if (options.Level is not null && scene != 1)
        {
            Program.Fail(stderr, "--level starts the play scene (1); it cannot be combined with --scene " + scene + (options.Gallery ? " or --gallery" : string.Empty));
            return -1;
        }

        if (!engine.HasScene(scene))
        {
            Program.Fail(stderr, $"--scene {scene}: there is no such scene (0 menu, 1 play, 2 climbing forest)");
            return -1;
        }

        if (options.Seed is { } seed)
        {
            engine.Services.SeedRandom(seed);
        }

        if (options.Level is { } level)
        {
            store.SetInt(ProgressKeys.LevelLoad, level);
        }

        if (options.Input is { } script)
        {
            InputScriptPlayer.Attach(engine, script);
        }

        return scene;
    }

    /// <summary>Captures the report when asked for one, shuts the engine down (writing the settings) and writes the report.</summary>
    public static int Finish(LaunchOptions options, EngineLoop engine, FrameStats frames, int exitCode, string? error, TextWriter stdout, TextWriter stderr)
    {
        // The report is read before the shutdown unloads the scene, and only when asked for: it walks the whole scene.
        if (options.ReportPath is not { } path)
        {
            engine.Shutdown();
            StartTrace.Mark("engine shut down");
            return exitCode;
        }

        var report = RunReport.Capture(engine, frames, exitCode, error);
        engine.Shutdown();
        try
        {
            report.WriteTo(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            stderr.WriteLine($"canopy: cannot write the report {path}: {e.Message}");
            return exitCode == 0 ? 1 : exitCode;
        }

        stdout.WriteLine($"Report written to {path}");
        return exitCode;
    }
}
