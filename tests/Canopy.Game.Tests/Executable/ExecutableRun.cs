using System.Text.Json;
using Canopy.Engine.Core;
using Canopy.Engine.Persistence;

namespace Canopy.Game.Tests.Executable;

/// <summary>
/// Runs of the executable's own entry point in a scratch folder: its output, its data folder and
/// its report, shared by the tests that drive whole runs.
/// </summary>
public abstract class ExecutableRun : IDisposable
{
    protected readonly TempDir dir = new();
    protected readonly StringWriter stdout = new();
    protected readonly StringWriter stderr = new();

    protected string Data => dir["data"];

    protected string ReportPath => dir["r.json"];

    public void Dispose()
    {
        dir.Dispose();
        GC.SuppressFinalize(this);
    }

    protected int Run(params string[] args) => Program.Run(args, stdout, stderr);

    protected JsonElement Report() => JsonDocument.Parse(File.ReadAllText(ReportPath)).RootElement;

    protected SettingsStore Stored() => SettingsStore.Open(Data, new Log());
}
