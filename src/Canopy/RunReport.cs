using System.Text.Json;
using Canopy.Engine.Core;
using Canopy.Engine.Persistence;
using Canopy.Game;

namespace Canopy;

/// <summary>The JSON summary of a run, taken at exit: where the game was, its progress and its frame times.</summary>
internal sealed class RunReport
{
    /// <summary>The game's version.</summary>
    public string Version { get; init; } = GameVersion.Text;

    /// <summary>Each option's name and the value in force (a number, a bool or a choice's name), in the options' order.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Options { get; init; } = [];

    public int? Scene { get; init; }

    public string? SceneName { get; init; }

    public int PlayScreen { get; init; }

    public int MenuScreen { get; init; }

    public int Frames { get; init; }

    public double GameTime { get; init; }

    public float? TimeLeft { get; init; }

    public string? ObjectiveText { get; init; }

    /// <summary>Texts of every shown UI label at exit, in drawing order.</summary>
    public IReadOnlyList<string> HudTexts { get; init; } = [];

    /// <summary>The squirrel's vitals and the creatures of the running level; null outside a level.</summary>
    public CreatureReport Creatures { get; init; }

    /// <summary>The player's feet; null without a squirrel on procedural legs.</summary>
    public FeetReport? Feet { get; init; }

    public bool QuitRequested { get; init; }

    public int ExitCode { get; init; }

    public string? Error { get; init; }

    public string? SettingsFile { get; init; }

    public IReadOnlyList<SettingEntry> Progress { get; init; } = [];

    public FrameStats.Summary FrameTimes { get; init; }

    /// <summary>The feedback messages shown during the run, in order.</summary>
    public IReadOnlyList<string> Messages { get; init; } = [];

    /// <summary>Every action's keys and pad buttons in force at exit.</summary>
    public IReadOnlyList<(string Name, string[] Keyboard, string[] Pad)> Bindings { get; init; } = [];

    /// <summary>Reads the state of a run that is about to end (before the scene is unloaded).</summary>
    public static RunReport Capture(EngineLoop engine, FrameStats frames, int exitCode, string? error)
    {
        var scene = engine.Scene;
        var hud = scene?.FindFirst<Play_Screen>(includeInactive: true);
        return new RunReport
        {
            Options = CaptureOptions(engine.Settings),
            Scene = scene?.Index,
            SceneName = scene?.Name,
            PlayScreen = Play_Screen.Number,
            MenuScreen = Menu_Code.Number,
            Frames = frames.Count,
            GameTime = engine.Time.GameTime,
            TimeLeft = hud?.gametimer,
            ObjectiveText = hud?.objective_text?.Value,
            HudTexts = Canopy.HudTexts.Capture(scene),
            Creatures = CreatureReport.Capture(scene),
            Feet = FeetReport.Capture(scene),
            QuitRequested = engine.QuitRequested,
            ExitCode = exitCode,
            Error = error,
            SettingsFile = engine.Settings.FilePath,
            Progress = [.. engine.Settings.GetEntries().Where(static e => ProgressKeys.IsProgressKey(e.Key))],
            FrameTimes = frames.Summarise(),
            Messages = [.. engine.Messages.Shown],
            Bindings = BindingsReport.Capture(engine),
        };
    }

    public static IReadOnlyList<KeyValuePair<string, object>> CaptureOptions(SettingsStore store) =>
        [.. GameOptions.All.All.Select(o => KeyValuePair.Create(o.Name, o.ReportValue(store)))];

    /// <summary>Writes the options as one flat JSON object named <paramref name="name"/>.</summary>
    public static void WriteOptions(Utf8JsonWriter json, string name, IReadOnlyList<KeyValuePair<string, object>> options)
    {
        json.WriteStartObject(name);
        foreach (var (key, value) in options)
        {
            switch (value)
            {
                case bool b:
                    json.WriteBoolean(key, b);
                    break;
                case float f:
                    WriteNumber(json, key, f);
                    break;
                default:
                    json.WriteString(key, value.ToString());
                    break;
            }
        }

        json.WriteEndObject();
    }

    public void WriteTo(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using var stream = File.Create(path);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteString("version", Version);
        WriteOptions(json, "options", Options);
        WriteNullable(json, "scene", Scene);
        json.WriteString("sceneName", SceneName);
        json.WriteNumber("playScreen", PlayScreen);
        json.WriteNumber("menuScreen", MenuScreen);
        json.WriteNumber("frames", Frames);
        WriteNumber(json, "gameTime", GameTime);
        WriteNumber(json, "timeLeft", TimeLeft);
        json.WriteString("objectiveText", ObjectiveText);
        json.WriteStartArray("hudTexts");
        foreach (var text in HudTexts)
        {
            json.WriteStringValue(text);
        }

        json.WriteEndArray();
        WriteNumber(json, "playerHealthFill", Creatures.PlayerHealthFill);
        WriteNumber(json, "playerWaterFill", Creatures.PlayerWaterFill);
        WriteNullable(json, "enemiesAlive", Creatures.EnemiesAlive);
        WriteNumber(json, "partnerFill", Creatures.PartnerFill);
        if (Creatures.PartnerWithPlayer is { } with)
        {
            json.WriteBoolean("partnerWithPlayer", with);
        }
        else
        {
            json.WriteNull("partnerWithPlayer");
        }
        FeetReport.Write(json, Feet);
        json.WriteBoolean("quitRequested", QuitRequested);
        json.WriteNumber("exitCode", ExitCode);
        json.WriteString("error", Error);
        json.WriteString("settingsFile", SettingsFile);

        json.WriteStartObject("progress");
        foreach (var e in Progress)
        {
            if (e.Kind == SettingKind.Int)
            {
                json.WriteNumber(e.Key, e.IntValue);
            }
            else
            {
                WriteNumber(json, e.Key, e.FloatValue);
            }
        }

        json.WriteEndObject();

        json.WriteStartArray("messages");
        foreach (var m in Messages)
        {
            json.WriteStringValue(m);
        }

        json.WriteEndArray();

        json.WriteStartObject("frameTimeUs");
        var has = Frames > 0;
        WriteNumber(json, "mean", has ? FrameTimes.Mean : null);
        WriteNumber(json, "p50", has ? FrameTimes.P50 : null);
        WriteNumber(json, "p95", has ? FrameTimes.P95 : null);
        WriteNumber(json, "max", has ? FrameTimes.Max : null);
        json.WriteEndObject();
        BindingsReport.Write(json, Bindings);

        json.WriteEndObject();
    }

    private static void WriteNullable(Utf8JsonWriter json, string name, int? value)
    {
        if (value is { } v)
        {
            json.WriteNumber(name, v);
        }
        else
        {
            json.WriteNull(name);
        }
    }

    // JSON has no NaN or infinity; a stored value like that is reported as null rather than failing the report.
    private static void WriteNumber(Utf8JsonWriter json, string name, double? value)
    {
        if (value is { } v && double.IsFinite(v))
        {
            json.WriteNumber(name, v);
        }
        else
        {
            json.WriteNull(name);
        }
    }
}
