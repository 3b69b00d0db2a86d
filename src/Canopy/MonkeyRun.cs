using Canopy.Engine.Core;
using Canopy.Game;

namespace Canopy;

/// <summary>
/// --monkey SEED: random input (<see cref="MonkeyInput"/>) with the invariants checked after
/// every frame. The run is always recorded (to --record FILE, or a file in the temp folder that
/// is deleted when nothing failed), so a failure leaves the replay that shows it. The monkey's
/// seed also seeds the game unless --seed is given.
/// </summary>
internal sealed class MonkeyRun
{
    private readonly RunInvariants invariants;
    private readonly string recordPath;
    private readonly bool ownFile;

    private MonkeyRun(RunInvariants invariants, string recordPath, bool ownFile)
    {
        this.invariants = invariants;
        this.recordPath = recordPath;
        this.ownFile = ownFile;
    }

    /// <summary>Puts the random player first among the input passes and arranges the recording (call before the recording starts).</summary>
    public static MonkeyRun Attach(LaunchOptions options, EngineLoop engine, int seed)
    {
        engine.InputPasses.Insert(0, new MonkeyInput(seed));
        options.Seed ??= seed;
        var ownFile = options.RecordPath is null;
        options.RecordPath ??= Path.Combine(Path.GetTempPath(), $"canopy-monkey-{seed}-{Environment.ProcessId}-{Guid.NewGuid():N}.jsonl");
        return new MonkeyRun(new RunInvariants(engine), options.RecordPath, ownFile);
    }

    public string? Check(EngineLoop engine) => invariants.Check(engine);

    /// <summary>After the run (the recording closed): keeps the file and names it when the run failed, else drops a file it made itself.</summary>
    public void End(bool passed, TextWriter stderr)
    {
        if (!passed)
        {
            stderr.WriteLine($"canopy: monkey: the replay showing it is {recordPath}");
            return;
        }

        if (ownFile)
        {
            try
            {
                File.Delete(recordPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A leftover temp file is harmless.
            }
        }
    }
}
