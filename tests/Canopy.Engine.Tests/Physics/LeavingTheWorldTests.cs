/*
 * Checks that touches end properly when a collider leaves the physics world, whether by being
 * disabled, deactivated, destroyed or unloaded with its scene. Each test steps until a ball is
 * inside a trigger volume, changes its state between frames, steps again and reads what the
 * TouchRecorders wrote down. The hooks are delivered during steps, so a change shows up in the
 * recorders only after the next call to Steps. Unloading is the exception to the rule that every
 * enter gets its exit: there the hooks stay silent.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using static Canopy.Engine.Tests.Physics.PhysicsFixture;

namespace Canopy.Engine.Tests.Physics;

public class LeavingTheWorldTests
{
    /// <summary>
    /// The flag says whether the ball's own recorder hears the exits. Disabling only the collider
    /// or the body leaves the object active, so its other components are still called; a
    /// deactivated or destroyed object gets no more hooks, while the zone and the ground hear the
    /// exit in all four cases.
    /// </summary>
    [Theory]
    [InlineData("collider disabled", true)]
    [InlineData("body disabled", true)]
    [InlineData("object deactivated", false)]
    [InlineData("object destroyed", false)]
    public void A_collider_leaving_while_touching_delivers_its_exits(string how, bool ownSideHears)
    {
        TouchRecorder zone = null!, ground = null!, own = null!;
        SphereCollider ball = null!;
        var f = Create(s =>
        {
            var floor = Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            ground = floor.Object.AddComponent<TouchRecorder>();
            // The zone reaches from -1.5 to 1.5 on each axis, so the ball, resting at a height of
            // 0.5, touches the ground and lies inside the trigger at once.
            var trigger = Box(s, "zone", Vector3.Zero, new Vector3(3, 3, 3));
            trigger.IsTrigger = true;
            zone = trigger.Object.AddComponent<TouchRecorder>();
            ball = Add<SphereCollider>(s, "ball", new Vector3(0, 0.6f, 0), c => c.Radius = 0.5f);
            Body(ball);
            own = ball.Object.AddComponent<TouchRecorder>();
        });
        f.Steps(20);
        // The zone overlaps the ground as well, yet it counts one enter: the ball's. Neither the
        // zone nor the ground has a Rigidbody.
        Assert.Equal((1, 1), (zone.TriggerEnters, ground.ContactEnters));
        Assert.Equal(0, zone.TriggerExits + ground.ContactExits);

        switch (how)
        {
            case "collider disabled":
                ball.Enabled = false;
                break;
            case "body disabled":
                ball.GetComponent<Rigidbody>()!.Enabled = false;
                break;
            case "object deactivated":
                ball.Object.SetActive(false);
                break;
            default:
                f.Scene.Destroy(ball.Object);
                break;
        }

        // A destroyed object lasts until the end of the frame, so that frame's step still sees it.
        var staysBefore = zone.TriggerStays + (how == "object destroyed" ? 1 : 0);
        f.Steps(5);

        Assert.False(ball.IsInWorld);

        Assert.Equal((1, 1), (zone.TriggerExits, ground.ContactExits));
        // No stay may follow the exit, although four or more further steps have run.
        Assert.Equal(staysBefore, zone.TriggerStays);
        Assert.Equal(ownSideHears ? (1, 1) : (0, 0), (own.TriggerExits, own.ContactExits));
        Assert.Equal("ball", zone.LastOther!.Object.Name);
        // The ray may well hit the ground, so only a hit on the ball fails. Triggers are ignored
        // because the zone's top would otherwise be hit first and hide a ball left behind.
        Assert.False(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f, triggers: QueryTriggers.Ignore) && hit.Object.Name == "ball");
    }

    [Fact]
    public void A_collider_switched_back_on_inside_a_volume_enters_again()
    {
        TouchRecorder zone = null!;
        SphereCollider ball = null!;
        var f = Create(s =>
        {
            var trigger = Box(s, "home", Vector3.Zero, new Vector3(3, 3, 3));
            trigger.IsTrigger = true;
            zone = trigger.Object.AddComponent<TouchRecorder>();
            ball = Add<SphereCollider>(s, "food", Vector3.Zero, c => c.Radius = 0.2f);
            Body(ball, rb => rb.UseGravity = false);
        });
        f.Steps(2);

        ball.Enabled = false;
        f.Steps(3);
        ball.Enabled = true;
        f.Steps(2);

        // Two steps give enter and stay, the three disabled steps give a single exit, and the last
        // two give enter and stay again. Only the first word of each journal line is compared.
        Assert.Equal(["trigger-enter", "trigger-stay", "trigger-exit", "trigger-enter", "trigger-stay"], zone.Journal.Select(j => j.Split(' ')[0]));
    }

    [Fact]
    public void Toggling_a_collider_within_one_frame_still_ends_and_restarts_its_pairs()
    {
        TouchRecorder zone = null!;
        SphereCollider ball = null!;
        var f = Create(s =>
        {
            var trigger = Box(s, "home", Vector3.Zero, new Vector3(3, 3, 3));
            trigger.IsTrigger = true;
            zone = trigger.Object.AddComponent<TouchRecorder>();
            ball = Add<SphereCollider>(s, "food", Vector3.Zero, c => c.Radius = 0.2f);
            Body(ball, rb => rb.UseGravity = false);
        });
        f.Steps(1);

        // Both changes happen before the next step, so the collider is enabled again by the time
        // the world runs.
        ball.Enabled = false;
        ball.Enabled = true;
        f.Steps(1);

        // The old pair ends and the new one begins in the same step, exit first, with no stay
        // between them.
        Assert.Equal(["trigger-enter", "trigger-exit", "trigger-enter"], zone.Journal.Select(j => j.Split(' ')[0]));
    }

    [Fact]
    public void Unloading_a_scene_with_touching_bodies_calls_no_touch_hooks_and_frees_its_world()
    {
        TouchRecorder zone = null!;
        var f = Create(s =>
        {
            Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var trigger = Box(s, "zone", Vector3.Zero, new Vector3(3, 3, 3));
            trigger.IsTrigger = true;
            zone = trigger.Object.AddComponent<TouchRecorder>();
            Body(Add<SphereCollider>(s, "ball", new Vector3(0, 0.6f, 0), c => c.Radius = 0.5f)).Object.AddComponent<TouchRecorder>();
        });
        f.Steps(10);
        // Taken before the load, because f.World follows the host's current scene and would
        // afterwards give the new scene's world.
        var world = f.World;
        var journal = zone.Journal.Count;

        f.Host.Load(static s => s.CreateObject("empty"), index: 1);
        f.Steps(2);

        Assert.Equal(journal, zone.Journal.Count);
        Assert.True(world.Jitter.IsDisposed);
        Assert.Equal(0, f.Host.Log.ErrorCount);
        Assert.Equal(0, world.BodyCount);
    }
}
