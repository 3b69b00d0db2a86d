/*
 * Checks where an input pass sits within a frame by having the host's script, the pass and a
 * component write to one shared journal during a single step. The order of the entries is the
 * assertion, so each participant appends exactly once.
 */
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Input;

namespace Canopy.Engine.Tests.UI;

public class InputPassTests
{
    [Fact]
    public void Passes_run_between_polling_and_the_hooks_and_their_virtual_keys_count_in_the_same_frame()
    {
        var journal = new List<string>();
        var host = new HeadlessHost { Script = _ => journal.Add("poll") };
        host.Engine.InputPasses.Add(new RecordingPass(journal));
        host.Load(s => s.CreateObject("reader").AddComponent(new KeyReader(journal)));

        host.Step();

        Assert.Equal(["poll", "feed", "react saw Tab", "frame saw Tab"], journal);
    }

    private sealed class RecordingPass(List<string> journal) : IInputPass
    {
        public void Feed(Scene scene, InputState input)
        {
            journal.Add("feed");
            // Held during Feed, the key must already read as newly down in React and in OnFrame of
            // this same step.
            input.HoldVirtual(Key.Tab);
        }

        public void React(Scene scene, InputState input) => journal.Add(input.GetKeyDown(Key.Tab) ? "react saw Tab" : "react missed Tab");
    }

    private sealed class KeyReader(List<string> journal) : Component
    {
        public override void OnFrame() => journal.Add(Engine.Input.GetKeyDown(Key.Tab) ? "frame saw Tab" : "frame missed Tab");
    }
}
