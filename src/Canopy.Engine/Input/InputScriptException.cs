namespace Canopy.Engine.Input;

/// <summary>A script line that cannot be read, or an event that cannot be played; names its line.</summary>
public sealed class InputScriptException(int line, string problem) : Exception(line > 0 ? $"line {line}: {problem}" : problem)
{
    /// <summary>The script line (1-based), or 0 for an event built in code.</summary>
    public int Line { get; } = line;

    /// <summary>What is wrong, without the line number.</summary>
    public string Problem { get; } = problem;
}
