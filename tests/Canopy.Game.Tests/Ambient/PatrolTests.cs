/*
 * Walks a cow between patrol points with different PatrolMovement subclasses and checks its path,
 * its pauses and its clips. Fixture builds the scene and fills in the patrol's fields while
 * loading, before any frame runs. Tests then step until patrolBehaviorState enters or leaves
 * WaitingForNextMove and measure position, time or point index there. Random choices are seeded,
 * and animals start at the origin.
 */
using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Physics;
using Canopy.Game;
using static Canopy.Game.PatrolMovement;

namespace Canopy.Game.Tests.Ambient;

public class PatrolTests
{
    private const float Frame = 0.05f;

    private sealed class Fixture
    {
        public Fixture(Type patrol, float pause, params Vector3[] points)
        {
            Host = new HeadlessHost { FrameTime = Frame };
            // Walk clips are picked from a list, so a fixed seed makes runs repeatable; the tests
            // still accept either "walk" or "trot".
            Host.Engine.Services.SeedRandom(3);
            Host.Load(s =>
            {
                var targets = new Transform[points.Length];
                for (var i = 0; i < points.Length; i++)
                {
                    targets[i] = s.CreateObject($"point {i}").Transform;
                    targets[i].Position = points[i];
                }

                Animal = s.CreateObject("cow");
                Body = Animal.AddComponent<Rigidbody>();
                var set = Clips.Of("walk", "trot", "idle");
                Animal.AddComponent<ClipPlayer>().Clips = set;
                // The type needs a parameterless constructor and must derive from PatrolMovement,
                // or this line throws.
                Patrol = (PatrolMovement)Animal.AddComponent((Component)Activator.CreateInstance(patrol)!);
                Patrol.patrolPoints = targets;
                Patrol.patrolWalkAnimationList = [set.Find("walk")!, set.Find("trot")!];
                Patrol.patrolIdleAnimationList = [set.Find("idle")!];
                // Equal bounds leave no room for a random pause, so its length can be checked.
                Patrol.delayAtPatrolPointMin = pause;
                Patrol.delayAtPatrolPointMax = pause;
            });
        }

        public HeadlessHost Host { get; }

        public SceneObject Animal { get; private set; } = null!;

        public Rigidbody Body { get; private set; } = null!;

        public PatrolMovement Patrol { get; private set; } = null!;

        public ClipPlayer Player => Animal.GetComponent<ClipPlayer>()!;

        public Vector3 Position => Animal.Transform.Position;

        public bool Waiting => Patrol.patrolBehaviorState == PatrolBehaviorState.WaitingForNextMove;

        /// <summary>
        /// The result must be asserted, since the limit of 2000 frames, 100 s of game time, can run
        /// out first.
        /// </summary>
        public bool StepUntilWaiting(bool waiting, int maxFrames = 2000) => Host.StepUntil(() => Waiting == waiting, maxFrames);
    }

    [Theory]
    [InlineData(typeof(PatrolBehavior), 0.5f)]
    [InlineData(typeof(my_scr), 0.5f)]
    [InlineData(typeof(Petrol_Behaviour), 5f)]
    public void The_animal_walks_straight_at_the_point_and_stops_within_its_arrival_distance(Type patrol, float arrival)
    {
        var point = new Vector3(0f, 6f, 20f); // uphill: the walk tilts toward it
        var f = new Fixture(patrol, 2f, point, new Vector3(-20f, 0f, 0f));
        Assert.True(f.Player.IsPlaying("walk") || f.Player.IsPlaying("trot"));

        Assert.True(f.StepUntilWaiting(true));

        var left = Vector3.Distance(f.Position, point);
        // The animal stops on the first frame within range, so it can be at most about one frame's
        // walk inside; two are allowed.
        Assert.InRange(left, arrival - (2f * Frame * f.Patrol.patrolWalkSpeed), arrival);
        // Starting from the origin, the path is the direction to the point itself. Stepping back
        // by the remaining distance gives the place where the animal should stand.
        var onTheLine = point - (Vector3.Normalize(point) * left);
        Assert.True(Vector3.Distance(onTheLine, f.Position) < 1e-3f, $"{f.Position} is off the line to the point");
        // The index still names the reached point during the pause and moves on when the pause
        // ends.
        Assert.Equal(0, f.Patrol.patrolPointIndex);
        Assert.True(f.Player.IsPlaying("idle"));

        // Half a second is well within the two-second pause, so no new walk can have started when
        // the clips are checked.
        f.Host.StepSeconds(0.5f);
        Assert.False(f.Player.IsPlaying("walk") || f.Player.IsPlaying("trot"));
        Assert.False(f.Body.UseGravity);

        Assert.True(f.StepUntilWaiting(false));
        Assert.Equal(1, f.Patrol.patrolPointIndex);
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(3f)]
    public void A_pause_with_equal_bounds_lasts_exactly_that_long(float pause)
    {
        var f = new Fixture(typeof(PatrolBehavior), pause, new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, -4f));
        Assert.True(f.StepUntilWaiting(true));
        var arrived = f.Host.Engine.Time.GameTime;

        Assert.True(f.StepUntilWaiting(false));

        // Both ends are seen only at whole frames, which allows one frame of error either way,
        // plus a little for rounding.
        Assert.InRange(f.Host.Engine.Time.GameTime - arrived, pause - Frame - 1e-4, pause + Frame + 1e-4);
    }

    [Fact]
    public void With_a_single_point_the_animal_pauses_at_it_again_and_again()
    {
        var point = new Vector3(3f, 0f, 4f);
        var f = new Fixture(typeof(my_scr), 1f, point);
        Assert.True(f.StepUntilWaiting(true));

        var pauses = 0;
        for (var i = 0; i < 200; i++)
        {
            var wasWaiting = f.Waiting;
            f.Host.Step();
            // Counts changes from walking to waiting, not waiting frames.
            pauses += !wasWaiting && f.Waiting ? 1 : 0;
            Assert.Equal(0, f.Patrol.patrolPointIndex);
            // 0.5 is this patrol's arrival distance, so the single frame of walking between pauses
            // must not carry the animal out of it.
            Assert.True(Vector3.Distance(f.Position, point) < 0.5f, $"{f.Position} walked away from the point");
        }

        Assert.InRange(pauses, 8, 10); // 10 s of one-second pauses, each followed by one frame of walking
    }

    [Fact]
    public void Without_patrol_points_the_animal_stands_still_with_gravity_off()
    {
        // No points are passed, so patrolPoints is an empty array, not null.
        var f = new Fixture(typeof(Petrol_Behaviour), 1f);
        var start = f.Position;

        f.Host.Step(50);

        Assert.False(f.Body.UseGravity);
        Assert.Equal(start, f.Position);
        // It never arrives anywhere, so the state stays at moving even though the position does
        // not change.
        Assert.Equal(PatrolBehaviorState.MovingToNextPatrolPoint, f.Patrol.patrolBehaviorState);
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }
}
