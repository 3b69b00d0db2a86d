using System.Text;

namespace Canopy;

/// <summary>
/// Standard output or error for a run of the executable, opened at its first use: opening the
/// console reads the terminal's capabilities (about 5 ms on Linux), which a window's start does on
/// a worker (<see cref="WindowRun"/>) rather than before anything else.
/// </summary>
internal sealed class ConsoleWriter(bool error) : TextWriter
{
    public override Encoding Encoding => Target.Encoding;

    private static TextWriter Out => Console.Out;

    private TextWriter Target => error ? Console.Error : Out;

    public override void Write(char value) => Target.Write(value);

    public override void Write(string? value) => Target.Write(value);

    public override void Write(char[] buffer, int index, int count) => Target.Write(buffer, index, count);

    public override void WriteLine() => Target.WriteLine();

    public override void WriteLine(string? value) => Target.WriteLine(value);

    public override void Flush() => Target.Flush();
}
