using System.Text.Json;
using Canopy.Engine.Core;
using Canopy.Engine.Persistence;
using Canopy.Engine.Replay;
using Canopy.Engine.UI;
using Canopy.Game;

namespace Canopy;

/// <summary>
/// --record FILE: the header (format, game version, seed, scene and level, the options in force,
/// every stored setting at the start), then the frames' input and the hashes, written as the run
/// goes. A run recorded without --seed gets a seed drawn here, so it can be replayed too.
/// </summary>
internal sealed class RunRecording : IDisposable
{
    private readonly ReplayWriter writer;
    private readonly ReplayRecorder recorder;

    private RunRecording(ReplayWriter writer, ReplayRecorder recorder)
    {
        this.writer = writer;
        this.recorder = recorder;
    }

    /// <summary>Starts recording after the run was prepared (scene chosen, level stored); null with a message on stderr when the file cannot be made.</summary>
    public static RunRecording? Start(LaunchOptions options, EngineLoop engine, SettingsStore store, int scene, TextWriter stderr)
    {
        var seed = options.Seed ?? Random.Shared.Next();
        engine.Services.SeedRandom(seed);
        Stream stream;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(options.RecordPath!));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            stream = File.Create(options.RecordPath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            stderr.WriteLine($"canopy: cannot write the recording {options.RecordPath}: {e.Message}");
            return null;
        }

        var writer = new ReplayWriter(stream);
        writer.WriteHeader(json =>
        {
            json.WriteString("game", GameVersion.Text);
            json.WriteNumber("seed", seed);
            json.WriteNumber("scene", scene);
            if (options.Level is { } level)
            {
                json.WriteNumber("level", level);
            }

            json.WriteStartObject("options");
            json.WriteBoolean("headless", options.Headless);
            json.WriteBoolean("autoplay", options.AutoPlay);
            if (options.Frames is { } frames)
            {
                json.WriteNumber("frames", frames);
            }

            if (options.InputPath is { } input)
            {
                json.WriteString("input", input);
            }

            if (options.Monkey is { } monkey)
            {
                json.WriteNumber("monkey", monkey);
            }

            json.WriteEndObject();

            // The player's options in force, by name, for a reader; the store below carries them into a replay.
            RunReport.WriteOptions(json, "gameOptions", RunReport.CaptureOptions(store));
            WriteProgress(json, store);
        });

        return new RunRecording(writer, new ReplayRecorder(engine, writer, () => GameStateHash.Capture(engine)));
    }

    /// <summary>Clicks a button between frames (--autoplay's play) and records the click.</summary>
    public bool Click(Button button) => recorder.Click(button);

    public void Finish() => recorder.Finish();

    public void Dispose() => writer.Dispose();

    private static void WriteProgress(Utf8JsonWriter json, SettingsStore store)
    {
        json.WriteStartObject("progress");
        json.WriteStartObject("ints");
        foreach (var e in store.GetEntries())
        {
            if (e.Kind == SettingKind.Int)
            {
                json.WriteNumber(e.Key, e.IntValue);
            }
        }

        json.WriteEndObject();
        json.WriteStartObject("floats");
        foreach (var e in store.GetEntries())
        {
            if (e.Kind == SettingKind.Float)
            {
                // JSON has no NaN or infinities; those few are kept as their bits.
                if (float.IsFinite(e.FloatValue))
                {
                    json.WriteNumber(e.Key, e.FloatValue);
                }
                else
                {
                    json.WriteString(e.Key, "bits:" + BitConverter.SingleToInt32Bits(e.FloatValue).ToString("x8", System.Globalization.CultureInfo.InvariantCulture));
                }
            }
        }

        json.WriteEndObject();
        json.WriteEndObject();
    }
}
