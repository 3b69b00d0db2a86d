using System.Globalization;
using System.Text.Json;
using Canopy.Engine.Core;
using Canopy.Engine.Persistence;
using Canopy.Engine.Replay;
using Canopy.Game;
using Canopy.Game.Content;

namespace Canopy;

/// <summary>
/// --replay FILE: the recorded run played again with its seed, its starting settings (in a store
/// held in memory, so the player's own progress is never touched), its frame times and its
/// input, comparing the state with every recorded hash. Exit 0 when all matched, 4 at the first
/// difference (one line naming the frame and what differs), 2 for a file it cannot play.
/// </summary>
internal sealed class RunReplay
{
    public const int Mismatch = 4;

    private readonly ReplayFile file;
    private ReplayPlayback? playback;
    private long frames;

    private RunReplay(ReplayFile file, int scene, int seed)
    {
        this.file = file;
        Scene = scene;
        Seed = seed;
    }

    public int Scene { get; }

    public int Seed { get; }

    /// <summary>Frames the recording ran.</summary>
    public long FrameCount => file.FrameCount;

    /// <summary>The recorded run's starting settings, in memory.</summary>
    public SettingsStore Store { get; } = new();

    /// <summary>Reads the file; null after one line on stderr when it cannot be played.</summary>
    public static RunReplay? Load(string path, TextWriter stderr)
    {
        try
        {
            var file = ReplayFile.Load(path);
            var header = file.Header;
            var replay = new RunReplay(file, header.GetProperty("scene").GetInt32(), header.GetProperty("seed").GetInt32());
            ReadProgress(header.GetProperty("progress"), replay.Store);
            return replay;
        }
        catch (ReplayFileException e)
        {
            stderr.WriteLine($"canopy: --replay: {e.Message}");
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            stderr.WriteLine($"canopy: --replay: {path} has a damaged header ({e.Message.TrimEnd('.')})");
        }

        return null;
    }

    /// <summary>Registers the scenes, seeds the random numbers as recorded and puts the playback in the input passes.</summary>
    public void Prepare(EngineLoop engine)
    {
        CanopyGame.ResetProcessState();
        CanopyGame.Register(engine);
        engine.RegisterScene(GameStart.GalleryScene, "gallery", Gallery.Build);
        engine.Services.SeedRandom(Seed);
        playback = new ReplayPlayback(engine, file, () => GameStateHash.Capture(engine));
    }

    public bool IsFinished => frames >= file.FrameCount;

    /// <summary>Before a frame: its clicks are made and its recorded real seconds returned; null with <paramref name="problem"/> when it cannot go on.</summary>
    public double? BeforeFrame(Scene scene, out string? problem) => playback!.BeforeFrame(frames + 1, scene, out problem);

    /// <summary>After a frame: null while it matches, else the line to print.</summary>
    public string? AfterFrame() => playback!.CheckFrame(++frames);

    public string Summary() =>
        $"replay matched: {frames.ToString(CultureInfo.InvariantCulture)} frames, {playback!.HashesMatched.ToString(CultureInfo.InvariantCulture)} hashes";

    private static void ReadProgress(JsonElement progress, SettingsStore into)
    {
        foreach (var e in progress.GetProperty("ints").EnumerateObject())
        {
            into.SetInt(e.Name, e.Value.GetInt32());
        }

        foreach (var e in progress.GetProperty("floats").EnumerateObject())
        {
            var value = e.Value.ValueKind == JsonValueKind.String && e.Value.GetString() is { } text && text.StartsWith("bits:", StringComparison.Ordinal)
                ? BitConverter.Int32BitsToSingle(int.Parse(text.AsSpan(5), NumberStyles.HexNumber, CultureInfo.InvariantCulture))
                : e.Value.GetSingle();
            into.SetFloat(e.Name, value);
        }
    }
}
