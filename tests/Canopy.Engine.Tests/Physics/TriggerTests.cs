/*
 * Steps small scenes and checks which trigger callbacks reach which objects, and how often. Each
 * test builds its scene through the physics fixture, attaches a TouchRecorder to the objects of
 * interest, runs a known number of steps and compares the recorder's counts or journal. The
 * expected counts follow one pattern: the first step of overlap gives an enter, each further step
 * a stay, and leaving gives an exit.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using static Canopy.Engine.Tests.Physics.PhysicsFixture;

namespace Canopy.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// In units per second; at 0.02 seconds a step this is 0.1 units per step.
    /// </summary>
    private const float Speed = 5f;

    [Theory]
    [InlineData("body")]
    [InlineData("child collider")]
    [InlineData("trigger moved by code")]
    [InlineData("static collider moved by code")]
    public void A_body_moved_through_a_trigger_gets_one_enter_a_stay_per_step_inside_and_one_exit(string mover)
    {
        TouchRecorder zone = null!, root = null!, child = null!;
        Rigidbody? body = null;
        SceneObject moving = null!;
        var f = Create(s =>
        {
            // The volume is the trigger, unless the moving thing is the trigger itself.
            var zoneBox = Box(s, "zone", Vector3.Zero, new Vector3(2, 2, 2));
            // In that case the zone becomes a plain box, because two triggers would not report
            // each other.
            zoneBox.IsTrigger = mover != "trigger moved by code";
            zone = zoneBox.Object.AddComponent<TouchRecorder>();

            moving = s.CreateObject("mover");
            moving.Transform.Position = new Vector3(-3, 0, 0);
            root = moving.AddComponent<TouchRecorder>();
            var holder = moving;
            // The collider sits on a child while the body stays on the parent. Both get a
            // recorder, since both are expected to hear the events.
            if (mover == "child collider")
            {
                holder = s.CreateObject("part", moving);
                child = holder.AddComponent<TouchRecorder>();
            }

            var sphere = holder.AddComponent<SphereCollider>();
            sphere.Radius = 0.25f;
            if (mover.EndsWith("moved by code", StringComparison.Ordinal))
            {
                sphere.IsTrigger = mover == "trigger moved by code";
                // Moves the object by 5 * 0.02 = 0.1 units a step without a Rigidbody, matching
                // the pace of the body cases.
                moving.AddComponent<StepMover>().PerStep = new Vector3(Speed * 0.02f, 0, 0);
            }
            else
            {
                body = moving.AddComponent<Rigidbody>();
                body.UseGravity = false;
                body.Velocity = new Vector3(Speed, 0, 0);
            }
        });

        var inside = 0;
        for (var i = 0; i < 60; i++)
        {
            f.Steps(1);
            // Overlap lasts while the centre is within 1.25 of the origin: the box's half size of
            // 1 plus the radius of 0.25. Starting at -3 and moving 0.1 a step, about 25 of the 60
            // steps are inside, and the mover ends near 3.
            if (MathF.Abs(moving.Transform.Position.X) < 1.25f)
            {
                inside++;
            }
        }

        Assert.True(moving.Transform.Position.X > 2f, "the mover went through");
        Assert.True(inside > 20, $"inside for {inside} steps");
        var receivers = mover == "child collider" ? new[] { zone, root, child } : [zone, root];
        foreach (var r in receivers)
        {
            // The first inside step is the enter, so 25 inside steps would give 24 stays.
            Assert.Equal((1, inside - 1, 1), (r.TriggerEnters, r.TriggerStays, r.TriggerExits));
            Assert.Equal(0, r.ContactEnters);
        }

        // Distinct keeps the order of first appearance, so this also proves that enter came before
        // stay and stay before exit.
        Assert.Equal(["trigger-enter", "trigger-stay", "trigger-exit"], zone.Journal.Select(j => j.Split(' ')[0]).Distinct());
        // The zone is told of the object that holds the collider, not the parent that holds the
        // body.
        Assert.Equal(mover == "child collider" ? "part" : "mover", zone.LastOther!.Object.Name);
        Assert.Equal("zone", root.LastOther!.Object.Name);

        // Triggers never push.
        if (body is not null)
        {
            Assert.Equal(new Vector3(Speed, 0, 0), body.Velocity);
            Assert.Equal(0f, moving.Transform.Position.Y);
        }
    }

    [Fact]
    public void Static_volumes_do_not_report_static_colliders_and_triggers_ignore_each_other()
    {
        TouchRecorder zone = null!;
        var f = Create(s =>
        {
            var trigger = Box(s, "zone", Vector3.Zero, new Vector3(4, 4, 4));
            trigger.IsTrigger = true;
            zone = trigger.Object.AddComponent<TouchRecorder>();
            Box(s, "rock", Vector3.Zero, Vector3.One);
            Box(s, "other zone", new Vector3(1, 0, 0), Vector3.One).IsTrigger = true;
            var ball = Add<SphereCollider>(s, "ball", new Vector3(0, 1, 0), c => c.Radius = 0.3f);
            Body(ball, rb => rb.IsKinematic = true);
        });

        f.Steps(3);

        // Three steps give one enter and two stays for the ball. The rock and the other zone
        // overlap the volume too, yet leave no line.
        Assert.Equal(["trigger-enter ball", "trigger-stay ball", "trigger-stay ball"], zone.Journal);
    }

    [Fact]
    public void A_sleeping_body_inside_a_trigger_keeps_staying()
    {
        TouchRecorder zone = null!;
        Rigidbody ball = null!;
        var f = Create(s =>
        {
            // The ground's top is at y = 0, so the ball drops just 0.1 before resting and is
            // inside the zone from the first step.
            Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var trigger = Box(s, "zone", Vector3.Zero, new Vector3(3, 3, 3));
            trigger.IsTrigger = true;
            zone = trigger.Object.AddComponent<TouchRecorder>();
            ball = Body(Add<SphereCollider>(s, "ball", new Vector3(0, 0.6f, 0), c => c.Radius = 0.5f));
        });

        f.Steps(200);

        // Without this, the count below could pass with a ball that stayed awake.
        Assert.True(ball.IsSleeping);
        Assert.Equal((1, 199, 0), (zone.TriggerEnters, zone.TriggerStays, zone.TriggerExits));
    }

    [Fact]
    public void A_body_crossing_the_pieces_of_a_boxes_volume_stays_inside_it_throughout()
    {
        TouchRecorder zone = null!;
        BoxesCollider volume = null!;
        Rigidbody ball = null!;
        var f = Create(s =>
        {
            // A bent channel: two overlapping turned pieces, then a straight one that just meets the second.
            var o = s.CreateObject("channel");
            o.Transform.Position = new Vector3(0, 0, 5);
            volume = o.AddComponent<BoxesCollider>();
            volume.IsTrigger = true;
            // Along x, before turning, the pieces span -5.25 to -0.75, -1.5 to 2.5 and 2.5 to 6.5:
            // the first two overlap and the last two share a face. Passing from one to the next
            // must give neither an exit nor a second enter.
            volume.SetBoxes(
            [
                new(new Vector3(-3, 0, 0), new Vector3(4.5f, 2, 2), MathX.AngleAxis(10, Vector3.UnitY)),
                new(new Vector3(0.5f, 0, 0), new Vector3(4, 2, 2), MathX.AngleAxis(-10, Vector3.UnitY)),
                new(new Vector3(4.5f, 0, 0), new Vector3(4, 2, 2), Quaternion.Identity),
            ]);
            zone = o.AddComponent<TouchRecorder>();
            ball = Body(Add<SphereCollider>(s, "ball", new Vector3(-7, 0, 5), c => c.Radius = 0.25f), rb => rb.UseGravity = false);
            ball.Velocity = new Vector3(Speed, 0, 0);
        });

        // At 0.1 units a step the ball travels about 18 units, from -7 to well past the channel's
        // end at 6.5.
        f.Steps(180);

        Assert.True(ball.Transform.Position.X > 8f, $"the ball went through, at {ball.Transform.Position}");
        Assert.Equal(3, volume.Boxes.Count);
        Assert.Equal((1, 0), (zone.TriggerEnters, zone.ContactEnters));
        Assert.Equal(1, zone.TriggerExits);
        Assert.Equal(["trigger-enter", "trigger-stay", "trigger-exit"], zone.Journal.Select(j => j.Split(' ')[0]).Distinct());

        var hits = new List<RaycastHit>();
        // The ray runs from x = -8 to 6 and passes through all three pieces, but the collider is
        // reported once, not once per piece.
        Assert.Equal(1, f.World.RaycastAll(new Vector3(-8, 0, 5), Vector3.UnitX, hits, 14f, triggers: QueryTriggers.Collide));
        Assert.Same(volume, hits[0].Collider);
    }
}
