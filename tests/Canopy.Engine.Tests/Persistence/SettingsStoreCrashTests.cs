using System.Diagnostics;
using System.Text;
using Canopy.Engine.Persistence;

namespace Canopy.Engine.Tests.Persistence;

/// <summary>
/// A real process saving the store without pause is killed at arbitrary moments; after each kill
/// the main file must be there and complete, the counter it holds must never go back, and the next
/// start must leave no temporary files.
/// </summary>
public sealed class SettingsStoreCrashTests : IDisposable
{
    private const int Kills = 8;

    private readonly TempFolder folder = new();
    private readonly CapturedLog log = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_kill_during_saves_leaves_the_main_file_complete_and_no_leftovers_after_the_next_start()
    {
        var random = new Random(12);
        var last = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            KillWhileSaving(TimeSpan.FromMilliseconds(random.Next(0, 40)));

            Assert.True(File.Exists(folder[SettingsStore.FileName]), $"kill {kill}: settings.json is missing");
            var store = SettingsStore.Open(folder.Path, log.Log);
            Assert.Empty(log.Lines);
            var counter = store.GetInt("counter");
            Assert.True(counter >= last && counter > 0, $"kill {kill}: counter {counter} after {last}");
            last = counter;
            // The backup exists only once a second save has finished, which a kill may beat: what
            // matters is that nothing but the main file and its backup is left.
            Assert.Empty(folder.FileNames().Except([SettingsStore.FileName, SettingsStore.FileName + ".bak"]));
        }
    }

    private void KillWhileSaving(TimeSpan after)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Canopy.SettingsWriter.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(folder.Path);
        using var process = Process.Start(start)!;
        try
        {
            // Past start-up (which cleans leftovers and loads) before the clock for the kill starts.
            Assert.Equal("saving", process.StandardOutput.ReadLine());
            Thread.Sleep(after);
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }
    }
}
