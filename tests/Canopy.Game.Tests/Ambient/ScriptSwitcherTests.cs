/*
 * Checks how ScriptSwitcher moves an animal between an alert state and a relaxed cycle as the
 * player comes near or goes away. Fixture builds a headless scene with a tagged player and a deer;
 * a test then moves the player, steps the host and reads the outcome through Alert or
 * SpeedChanges. Expected times are game seconds at 0.1 s per frame, so a new player position is
 * seen one frame after it is set, and the asserted times depend on that frame length.
 */
using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Navigation;
using Canopy.Game;

namespace Canopy.Game.Tests.Ambient;

public class ScriptSwitcherTests
{
    private const int HuntDist = 5;
    private const float RunSpeed = 4f;
    private static readonly Vector3 Far = new(100f, 0f, 0f);
    private static readonly Vector3 Near = new(1f, 0f, 0f);

    private sealed class Fixture
    {
        /// <summary>
        /// The agent and the wander script start disabled, so Alert can turn true only once
        /// something in the running scene enables both.
        /// </summary>
        public Fixture(Vector3 playerAt)
        {
            Host = new HeadlessHost { FrameTime = 0.1f };
            Host.Load(s =>
            {
                Player = s.CreateObject("Player");
                Player.Tag = "Player";
                Player.Transform.Position = playerAt;

                var animal = s.CreateObject("deer");
                Agent = animal.AddComponent<NavMeshAgent>();
                Agent.Enabled = false;
                Wander = animal.AddComponent<randommove>();
                Wander.Enabled = false;
                ClipPlayer = animal.AddComponent<ClipPlayer>();
                ClipPlayer.Clips = Clips.Of("idle", "move");
                Switcher = animal.AddComponent<ScriptSwitcher>();
                Switcher.huntDist = HuntDist;
                Switcher.runSpeed = RunSpeed;
            });
        }

        public HeadlessHost Host { get; }

        public SceneObject Player { get; private set; } = null!;

        public NavMeshAgent Agent { get; private set; } = null!;

        public randommove Wander { get; private set; } = null!;

        public ClipPlayer ClipPlayer { get; private set; } = null!;

        public ScriptSwitcher Switcher { get; private set; } = null!;

        public double Now => Host.Engine.Time.GameTime;

        public bool Alert => Switcher.relaxingConter == 1 && Wander.Enabled && Agent.Enabled && Agent.Speed == RunSpeed && OnlyMove;

        public bool OnlyMove => ClipPlayer.IsPlaying("move") && !ClipPlayer.IsPlaying("idle");

        /// <summary>Steps until <paramref name="until"/>, noting the game time of every agent speed change and the clip then playing.</summary>
        public List<(double Time, float Speed, bool Idle)> SpeedChanges(double until)
        {
            var changes = new List<(double, float, bool)>();
            var last = Agent.Speed;
            while (Now < until)
            {
                Host.Step();
                // Compares the speed at the end of one frame with the last one noted, so a speed
                // set and undone within a single step goes unrecorded.
                if (Agent.Speed != last)
                {
                    last = Agent.Speed;
                    changes.Add((Now, last, ClipPlayer.IsPlaying("idle")));
                }
            }

            return changes;
        }
    }

    /// <summary>
    /// HuntDist is 5, so the two distances pin the limit as inclusive: 5 alerts the animal, 5.01
    /// leaves it relaxed after the same single step.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(5.01f, false)]
    public void The_animal_turns_alert_at_and_within_the_hunt_distance(float distance, bool alert)
    {
        var f = new Fixture(new Vector3(0f, 0f, distance));
        Assert.Equal(0f, f.Agent.Speed);
        Assert.True(f.ClipPlayer.IsPlaying("idle"));

        f.Host.Step();

        Assert.Equal(alert, f.Alert);
        Assert.Equal(alert, f.Wander.Enabled);
        Assert.Equal(alert ? 1 : 0, f.Switcher.relaxingConter);
    }

    [Fact]
    public void Relaxed_animal_waits_15_s_then_strolls_5_s_and_rests_10_s_in_turn()
    {
        var f = new Fixture(Far);

        // Stopping at 36.5 s leaves room for the change due at 35.1 and ends well before the next
        // one, 10 s later at 45.1.
        var changes = f.SpeedChanges(until: 36.5);

        // The first frame (0.1 s) sees the player far away; each change lands within a frame of its time.
        double[] times = [15.1, 20.1, 30.1, 35.1];
        Assert.Equal(times.Length, changes.Count);
        for (var i = 0; i < times.Length; i++)
        {
            var strolling = i % 2 == 0;
            // The upper bound allows one 0.1 s frame of lateness, and 1e-6 absorbs rounding in the
            // summed frame times.
            Assert.InRange(changes[i].Time, times[i] - 1e-6, times[i] + 0.1 + 1e-6);
            Assert.Equal(strolling ? ScriptSwitcher.StrollSpeed : 0f, changes[i].Speed);
            Assert.Equal(!strolling, changes[i].Idle);
        }
    }

    [Fact]
    public void Leaving_twice_within_the_wait_runs_two_relaxed_cycles_interleaved()
    {
        var f = new Fixture(Near);
        f.Host.StepSeconds(1f);
        Assert.True(f.Alert);

        f.Player.Transform.Position = Far; // first departure seen at 1.1 s
        f.Host.StepSeconds(4f);
        Assert.Equal(RunSpeed, f.Agent.Speed); // speed and clip stay while waiting to relax
        // Coming back does not cancel the stroll already due at 16.1 s, which is why the second
        // departure adds a cycle instead of replacing the first.
        f.Player.Transform.Position = Near;
        f.Host.StepSeconds(3f);
        Assert.True(f.Alert);
        f.Player.Transform.Position = Far; // second departure seen at 8.1 s

        var changes = f.SpeedChanges(until: 39);

        // Cycle one strolls at 16.1 and 31.1 and rests at 21.1 and 36.1; cycle two strolls at
        // 23.1 and 38.1 and rests at 28.1.
        double[] times = [16.1, 21.1, 23.1, 28.1, 31.1, 36.1, 38.1];
        Assert.Equal(times.Length, changes.Count);
        for (var i = 0; i < times.Length; i++)
        {
            Assert.InRange(changes[i].Time, times[i] - 1e-6, times[i] + 0.1 + 1e-6);
            // The strolls of the two cycles do not overlap in this time span, so the merged list
            // still alternates and an even index is a stroll.
            Assert.Equal(i % 2 == 0 ? ScriptSwitcher.StrollSpeed : 0f, changes[i].Speed);
        }
    }

    [Fact]
    public void A_relaxed_step_falling_due_while_alert_runs_once_and_schedules_nothing()
    {
        var f = new Fixture(Far);
        f.Host.StepSeconds(10f); // the stroll is due at 15.1 s
        f.Player.Transform.Position = Near;

        // The approach is seen at 10.1 s, the stroll cuts in at 15.1 s and the run is back one
        // frame later, which gives three changes before 16 s.
        var changes = f.SpeedChanges(until: 16);

        Assert.Equal(RunSpeed, changes[0].Speed);
        Assert.Equal(ScriptSwitcher.StrollSpeed, changes[1].Speed);
        Assert.Equal(RunSpeed, changes[2].Speed); // the next frame's alert step puts the run back
        Assert.Equal(3, changes.Count);
        // An empty scheduler shows that the late stroll queued no rest to follow it, so the old
        // cycle has ended.
        Assert.Equal(0, f.Host.Scene.Scheduler.PendingCallCount);
        Assert.True(f.Alert);
    }

    [Fact]
    public void Without_a_player_the_animal_keeps_its_resting_pose()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        ScriptSwitcher? switcher = null;
        host.Load(s =>
        {
            var animal = s.CreateObject("deer");
            animal.AddComponent<NavMeshAgent>();
            animal.AddComponent<ClipPlayer>().Clips = Clips.Of("idle", "move");
            switcher = animal.AddComponent<ScriptSwitcher>();
        });

        host.StepSeconds(20f);

        // A far player brings the counter to 0 in the first step, so a 1 after 20 s, longer than
        // the 15 s wait, shows that no relaxed cycle began.
        Assert.Equal(1, switcher!.relaxingConter);
        Assert.Equal(0, host.Scene.Scheduler.PendingCallCount);
        Assert.True(switcher.GetComponent<ClipPlayer>()!.IsPlaying("idle"));
        Assert.Equal(0, host.Log.ErrorCount);
    }
}
