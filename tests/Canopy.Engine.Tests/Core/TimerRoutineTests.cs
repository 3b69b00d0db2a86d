/*
 * Checks that the scheduler's one-shot timers behave like routines that wait the same time, and
 * that a timer used again carries nothing over from its former owner. Recorder writes each firing
 * with its object's name and frame number, so the expected strings fix who was called, when and
 * how often. Frames last 0.125 s, a binary fraction that adds up without rounding error.
 */
using System.Collections;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;

namespace Canopy.Engine.Tests.Core;

public class TimerRoutineTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_timer_falls_due_with_a_routine_of_the_same_wait_and_lapses_like_it_while_its_object_is_inactive(bool deactivated)
    {
        var host = new HeadlessHost { FrameTime = 0.125f };
        Recorder r = null!;
        host.Load(s => r = s.CreateObject("r").AddComponent<Recorder>());
        host.Step();

        // Both waits start after frame 1. Four frames give 0.5 s, the first total past 0.45 s, so
        // both fall due in frame 5.
        r.StartRoutine(r.Wait(0.45f));
        host.Scene.Scheduler.After(r, 0.45f, Recorder.Note);
        if (deactivated)
        {
            host.Step(2);
            r.Object.SetActive(false);
            // The wait would have ended during these five inactive frames. Reactivating the object
            // afterwards must not revive either one, hence the empty journal.
            host.Step(5);
            r.Object.SetActive(true);
        }

        host.Step(10);
        Assert.Equal(deactivated ? [] : ["routine r@5", "timer r@5"], r.Journal);
        Assert.Equal(0, host.Scene.Scheduler.RoutineCount);
    }

    [Fact]
    public void A_timer_reused_after_firing_or_lapsing_calls_only_its_new_owner_once()
    {
        var host = new HeadlessHost { FrameTime = 0.125f };
        var journal = new List<string>();
        Recorder a = null!, b = null!;
        host.Load(s =>
        {
            a = s.CreateObject("a").AddComponent<Recorder>();
            b = s.CreateObject("b").AddComponent<Recorder>();
        });
        a.Journal = b.Journal = journal;
        var scheduler = host.Scene.Scheduler;

        scheduler.After(a, 0.1f, Recorder.Note);
        host.Step(3);
        scheduler.After(a, 0.3f, Recorder.Note);
        // The owner goes while its second timer is pending, so that timer lapses instead of
        // firing.
        host.Scene.Destroy(a.Object);
        host.Step(3);
        // Six frames have run by now: 0.1 s falls due one frame later, in frame 7, and 0.3 s three
        // frames later, in frame 9.
        scheduler.After(b, 0.1f, Recorder.Note);
        scheduler.After(b, 0.3f, Recorder.Note);
        host.Step(10);

        Assert.Equal(["timer a@1", "timer b@7", "timer b@9"], journal);
        Assert.Equal(0, scheduler.RoutineCount);
    }

    private sealed class Recorder : Component
    {
        /// <summary>
        /// The callback captures nothing and gets its owner as the argument, so a timer that kept
        /// an old owner would show up under the wrong name.
        /// </summary>
        public static readonly Action<Component> Note = static c => ((Recorder)c).Add("timer");

        public List<string> Journal { get; set; } = [];

        public IEnumerator Wait(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Add("routine");
        }

        private void Add(string what) => Journal.Add($"{what} {Object.Name}@{Time.FrameCount}");
    }
}
