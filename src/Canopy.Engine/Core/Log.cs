namespace Canopy.Engine.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>
/// The debug log. Lines go to the sinks that are attached (the console by default); tests attach a
/// collecting sink to read what was written. Lines below <see cref="MinimumLevel"/> are dropped
/// before any formatting, so chatty per-frame markers cost almost nothing when filtered.
/// </summary>
public sealed class Log
{
    private readonly List<Action<LogLevel, string>> sinks = [];

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Number of lines written at each level since creation, kept even when filtered.</summary>
    public int WarningCount { get; private set; }

    public int ErrorCount { get; private set; }

    public void AddSink(Action<LogLevel, string> sink) => sinks.Add(sink);

    public void RemoveSink(Action<LogLevel, string> sink) => sinks.Remove(sink);

    /// <summary>A log writing to standard error with a level prefix.</summary>
    public static Log ToConsole(LogLevel minimum = LogLevel.Info)
    {
        var log = new Log { MinimumLevel = minimum };
        log.AddSink(static (level, text) => Console.Error.WriteLine($"[{LevelName(level)}] {text}"));
        return log;
    }

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Warning)
        {
            WarningCount++;
        }
        else if (level == LogLevel.Error)
        {
            ErrorCount++;
        }

        if (level < MinimumLevel)
        {
            return;
        }

        foreach (var sink in sinks)
        {
            sink(level, text);
        }
    }

    public void Debug(string text) => Write(LogLevel.Debug, text);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warn(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}
