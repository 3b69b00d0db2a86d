/*
 * Hooks a sink into a real log at Debug level, so tests can assert on quiet lines as well as on
 * warnings and anything more severe.
 */
using Canopy.Engine.Core;

namespace Canopy.Engine.Tests.Persistence;

/// <summary>A log that keeps its lines for inspection.</summary>
internal sealed class CapturedLog
{
    public CapturedLog()
    {
        Log.AddSink((level, text) => Lines.Add((level, text)));
    }

    public Log Log { get; } = new() { MinimumLevel = LogLevel.Debug };

    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public string[] Warnings => [.. Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text)];
}
