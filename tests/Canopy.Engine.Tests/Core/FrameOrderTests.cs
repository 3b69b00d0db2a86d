/*
 * Pins down when the engine calls component hooks and how game time drives them: hook order,
 * deferred destruction, waiting routines, delayed calls, physics steps and activation. Each test
 * loads a scene into a HeadlessHost and steps it a set number of frames, mostly with a FrameTime
 * chosen to make the arithmetic easy to follow. Results come from a shared journal of hook names
 * or from small components that record what they saw. Setting TimeScale to 0 pauses game time
 * while frames go on.
 */
using System.Collections;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;

namespace Canopy.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void Hooks_run_in_the_documented_order_within_a_frame()
    {
        var journal = new List<string>();
        var host = new HeadlessHost { FrameTime = 0.02f };
        // The journal is assigned after AddComponent returns, yet it receives "p.create". Creation
        // hooks therefore wait until the scene callback has finished, and components can be set up
        // inside it.
        host.Load(s => s.CreateObject("a").AddComponent<Probe>().Journal = journal);

        Assert.Equal(["p.create", "p.enable"], journal);
        journal.Clear();
        // One frame of 0.02 s equals one physics step, so "p.step" appears once.
        host.Step();

        Assert.Equal(["p.start", "p.step", "p.frame", "p.late"], journal);
    }

    [Fact]
    public void Every_creation_hook_of_a_built_scene_runs_before_any_enable()
    {
        var journal = new List<string>();
        var host = new HeadlessHost();
        host.Load(s =>
        {
            s.CreateObject("a").AddComponent(new Probe { Journal = journal, Label = "a" });
            s.CreateObject("b").AddComponent(new Probe { Journal = journal, Label = "b" });
        });

        // The hooks run in two passes over the scene, so an enable hook can count on the other
        // components having been created. Creating and enabling object by object would give
        // a.create, a.enable, b.create, b.enable.
        Assert.Equal(["a.create", "b.create", "a.enable", "b.enable"], journal);
    }

    [Fact]
    public void Destroyed_objects_vanish_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost();
        SceneObject? victim = null;
        var destroyer = new Destroyer();
        host.Load(s =>
        {
            victim = s.CreateObject("victim");
            victim.Tag = "pick";
            victim.AddComponent<Probe>();
            s.CreateObject("d").AddComponent(destroyer);
            // The target is set inside the callback, before the first frame, because Destroyer
            // does nothing while it is null.
            destroyer.Target = victim;
        });

        host.Step();

        // Three moments are compared: right after the Destroy call, in the late hook of the same
        // frame, and after the frame. The victim can still be found by its tag at the first two
        // and is gone at the third.
        Assert.True(destroyer.SawTargetAliveAfterDestroy);
        Assert.True(destroyer.SawTargetInLateHook);
        Assert.True(victim!.IsDestroyed);
        Assert.Null(host.Scene.FindWithTag("pick"));
    }

    [Fact]
    public void A_routine_waiting_three_seconds_of_game_time_waits_through_a_pause()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        var waiter = new Waiter();
        host.Load(s => s.CreateObject("w").AddComponent(waiter));

        host.Step(10); // 1 s of game time
        host.Engine.Time.TimeScale = 0;
        host.Step(100); // 10 s of real time, no game time
        Assert.False(waiter.Done);

        host.Engine.Time.TimeScale = 1;
        // 10 + 19 frames of 0.1 s make 2.9 s of game time, still short of 3. Two more reach 3.1,
        // leaving one spare frame for rounding and for the routine starting inside the first
        // frame.
        host.Step(19);
        Assert.False(waiter.Done);
        host.Step(2);
        Assert.True(waiter.Done);
        Assert.InRange(waiter.DoneAt, 2.99, 3.11);
    }

    [Fact]
    public void Delayed_calls_wait_in_game_time_and_unknown_names_warn_once()
    {
        // 0.125 is exact in binary, so the sums carry no rounding: seven frames give 0.875 s and
        // the eighth lands on exactly 1 s.
        var host = new HeadlessHost { FrameTime = 0.125f };
        var target = new Target();
        var lines = new List<string>();
        host.Log.AddSink((_, t) => lines.Add(t));
        host.Load(s => s.CreateObject("t").AddComponent(target));

        target.Invoke(nameof(Target.Ping), 1f);
        target.Invoke("NoSuchMethod", 0.5f);
        // Both calls fall due at 0.5 s, within the first seven frames, so a warning per call would
        // put two lines in the log.
        target.Invoke("NoSuchMethod", 0.5f);
        host.Step(7);
        Assert.Equal(0, target.Pings);
        host.Engine.Time.TimeScale = 0;
        // Twenty paused frames are 2.5 s of real time, far more than the 0.125 s still missing, so
        // a timer on real time would fire here.
        host.Step(20);
        Assert.Equal(0, target.Pings);
        host.Engine.Time.TimeScale = 1;
        host.Step(1);
        Assert.Equal(1, target.Pings);
        Assert.Single(lines, l => l.Contains("NoSuchMethod", StringComparison.Ordinal));
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_with_capped_catch_up()
    {
        var host = new HeadlessHost { FrameTime = 0.05f };
        var counter = new StepCounter();
        host.Load(s => s.CreateObject("c").AddComponent(counter));

        host.Step(2); // 0.1 s → 5 steps of 0.02
        Assert.Equal(5, counter.Steps);

        host.Engine.Time.TimeScale = 0;
        host.Step(10);
        Assert.Equal(5, counter.Steps);

        host.Engine.Time.TimeScale = 1;
        host.FrameTime = 5f; // a long stall: cut to the maximum frame time, not 250 steps
        host.Step();
        // Subtracts the 5 steps counted earlier. The frame must still advance physics by at least
        // one step but not by more than the engine's limit.
        Assert.InRange(counter.Steps - 5, 1, host.Engine.Time.MaximumStepsPerFrame);
    }

    [Fact]
    public void Inactive_objects_get_no_hooks_until_activated()
    {
        var journal = new List<string>();
        var host = new HeadlessHost { FrameTime = 0.02f };
        SceneObject? child = null;
        host.Load(s =>
        {
            var parent = s.CreateObject("root");
            child = s.CreateObject("child", parent);
            child.AddComponent<Probe>().Journal = journal;
            // Switched off before the callback ends, so the child's creation hook has not run yet.
            // The child itself stays enabled and is inactive only through its parent.
            parent.SetActive(false);
        });

        host.Step(3);
        Assert.Empty(journal);
        Assert.False(child!.ActiveInHierarchy);

        child.Parent!.SetActive(true);
        // The first active frame runs the whole sequence, including the creation and enable hooks
        // held back until now.
        host.Step();
        Assert.Equal(["p.create", "p.enable", "p.start", "p.step", "p.frame", "p.late"], journal);
    }

    private sealed class Destroyer : Component
    {
        public SceneObject? Target { get; set; }

        public bool SawTargetAliveAfterDestroy { get; private set; }

        public bool SawTargetInLateHook { get; private set; }

        public override void OnFrame()
        {
            // Limits the destroy request to a live target, so frames after the removal do nothing.
            if (Target is null || Target.IsDestroyed)
            {
                return;
            }

            Scene.Destroy(Target);
            // Read within the same hook as the Destroy call, to catch removal that takes effect at
            // once.
            SawTargetAliveAfterDestroy = !Target.IsDestroyed && Scene.FindWithTag("pick") == Target;
        }

        /// <summary>
        /// Once true the flag stays true, so later frames, when the tag is no longer found, cannot
        /// clear it.
        /// </summary>
        public override void OnLateFrame() => SawTargetInLateHook = SawTargetInLateHook || Scene.FindWithTag("pick") == Target;
    }

    private sealed class Waiter : Component
    {
        public bool Done { get; private set; }

        public double DoneAt { get; private set; }

        /// <summary>
        /// The routine begins with the component's first frame, so its 3 s are counted from there
        /// and not from loading.
        /// </summary>
        public override void OnStart() => StartRoutine(Wait());

        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(3f);
            Done = true;
            // Taken when the routine resumes, on the first frame at or after the due time, so it
            // can be up to about one frame late.
            DoneAt = Time.GameTime;
        }
    }

    private sealed class Target : Component
    {
        public int Pings { get; private set; }

        /// <summary>
        /// Reached by name through Invoke, so the count rises only when the delayed call is
        /// delivered.
        /// </summary>
        public void Ping() => Pings++;
    }

    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        /// <summary>
        /// Counts physics steps, not frames: at 0.05 s a frame, two frames give five.
        /// </summary>
        public override void OnPhysicsStep() => Steps++;
    }
}
