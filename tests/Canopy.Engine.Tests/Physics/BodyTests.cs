/*
 * Steps small physics scenes and checks how rigid bodies, their colliders and their transforms
 * stay in agreement. Each test builds its scene through the fixture's Create, advances it with
 * Steps at 0.02 s per step, and compares the result with hand-worked numbers. Poses flow both
 * ways: code moves a transform and the body picks it up at the next step or on an explicit sync,
 * while a simulated body writes its pose back to the transform. Raycasts show where a collider
 * really is in the physics world, whatever its transform says.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using static Canopy.Engine.Tests.Physics.PhysicsFixture;

namespace Canopy.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(RigidbodyConstraints.None, true, true, true)]
    [InlineData(RigidbodyConstraints.FreezePositionX, false, true, true)]
    [InlineData(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ, true, false, false)]
    [InlineData(RigidbodyConstraints.FreezePosition, false, false, false)]
    [InlineData(RigidbodyConstraints.FreezeAll, false, false, false)]
    public void A_continuous_force_moves_a_body_only_along_its_free_axes(RigidbodyConstraints constraints, bool x, bool y, bool z)
    {
        Rigidbody body = null!;
        var f = Create(s =>
        {
            var ball = Add<SphereCollider>(s, "ball", Vector3.Zero, c => c.Radius = 0.5f);
            body = Body(ball, rb =>
            {
                rb.Mass = 2f;
                rb.UseGravity = false;
                rb.Constraints = constraints;
            });
            ball.Object.AddComponent<Pusher>().Force = new Vector3(4, 4, 4);
        });

        f.Steps(50);

        // 4 N on 2 kg for 50 steps of 0.02 s: 2 m/s and about 1 m along every free axis.
        var p = body.Transform.Position;
        var v = body.Velocity;
        Assert.Equal(x ? 2f : 0f, v.X, 3);
        Assert.Equal(y ? 2f : 0f, v.Y, 3);
        Assert.Equal(z ? 2f : 0f, v.Z, 3);
        // It is 1.02 and not 1 because each step updates the velocity before the position: 2 ×
        // 0.02² × (1 + 2 + … + 50) = 0.0008 × 1275 = 1.02.
        Assert.Equal(x ? 1.02f : 0f, p.X, 2);
        Assert.Equal(y ? 1.02f : 0f, p.Y, 2);
        Assert.Equal(z ? 1.02f : 0f, p.Z, 2);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotation, 0f, 0f, 0f)]
    [InlineData(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, 0f, 1f, 0f)]
    public void Frozen_rotation_axes_keep_no_spin(RigidbodyConstraints constraints, float wx, float wy, float wz)
    {
        Rigidbody body = null!;
        // A cube has equal inertia about its axes, so its spin does not wander from one axis to
        // another, and zero angular drag keeps the free axis at 1.
        var f = Create(s => body = Body(Box(s, "box", Vector3.Zero, Vector3.One), rb =>
        {
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
            rb.Constraints = constraints;
        }));

        // The spin is set on all axes after the constraints are in place, so the frozen components
        // have to be removed from a value that code assigned.
        body.AngularVelocity = Vector3.One;
        f.Steps(10);

        Assert.True(Vector3.Distance(new Vector3(wx, wy, wz), body.AngularVelocity) < 1e-3f, $"spin {body.AngularVelocity}");
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.04f)]
    [InlineData(ForceMode.Force, 2f, 0.02f)]
    public void One_push_changes_the_velocity_by_its_mode(ForceMode mode, float mass, float expected)
    {
        Rigidbody body = null!;
        var f = Create(s => body = Body(Box(s, "box", Vector3.Zero, Vector3.One), rb =>
        {
            rb.Mass = mass;
            rb.UseGravity = false;
        }));

        // With a push of 2, mass 2 and a 0.02 s step: Impulse gives 2 / 2 = 1, VelocityChange 2,
        // Acceleration 2 × 0.02 = 0.04 and Force 2 / 2 × 0.02 = 0.02.
        body.AddForce(new Vector3(2, 0, 0), mode);
        // Three steps, though one would apply the push: a force that was not cleared after its
        // step would reach 0.06 here.
        f.Steps(3);

        Assert.Equal(expected, body.Velocity.X, 4);
    }

    [Fact]
    public void Kinematic_bodies_do_not_fall_and_follow_their_transform_pushing_what_is_in_the_way()
    {
        Rigidbody pusher = null!, ball = null!;
        var f = Create(s =>
        {
            Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
            var plow = Box(s, "plow", new Vector3(-2, 0.5f, 0), new Vector3(0.5f, 1, 3));
            pusher = Body(plow, rb => rb.IsKinematic = true);
            ball = Body(Add<SphereCollider>(s, "ball", new Vector3(0, 0.5f, 0), c => c.Radius = 0.5f));
        });
        // The plow has no support of its own to rely on: being kinematic, it must keep its exact
        // pose through these steps.
        f.Steps(20);
        Assert.Equal(new Vector3(-2, 0.5f, 0), pusher.Transform.Position);
        Assert.Equal(new Vector3(-2, 0.5f, 0), pusher.Position);
        // Neither the push nor the velocity may move a kinematic body; the height check after the
        // loop would reveal either.
        pusher.AddForce(new Vector3(0, 1000, 0), ForceMode.VelocityChange);
        pusher.Velocity = new Vector3(0, 5, 0);

        var mover = pusher.Object.AddComponent<StepMover>();
        mover.PerStep = new Vector3(0.05f, 0, 0);
        for (var i = 0; i < 60; i++)
        {
            f.Steps(1);
            // Checked after each step, so a body that trails its transform by even one step of
            // 0.05 fails.
            Assert.True(Vector3.Distance(pusher.Transform.Position, pusher.Position) < 1e-3f, $"step {i}: body {pusher.Position} vs transform {pusher.Transform.Position}");
        }

        Assert.Equal(0.5f, pusher.Position.Y, 3);
        // Half the plow is 0.25 and the ball's radius 0.5, so touching centres are 0.75 apart; 0.7
        // leaves room for slight overlap in the solver.
        Assert.True(ball.Transform.Position.X > pusher.Position.X + 0.7f, $"ball at {ball.Transform.Position}, plow at {pusher.Position}");
        Assert.True(ball.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void Poses_round_trip_between_transforms_and_bodies()
    {
        Rigidbody body = null!;
        SceneObject parent = null!;
        var f = Create(s =>
        {
            parent = s.CreateObject("parent");
            parent.Transform.Position = new Vector3(1, 2, 3);
            parent.Transform.LocalScale = new Vector3(2, 2, 2);
            var o = s.CreateObject("body", parent);
            o.Transform.LocalPosition = new Vector3(0, 1, 0);
            o.AddComponent<BoxCollider>();
            body = o.AddComponent<Rigidbody>();
            body.UseGravity = false;
        });
        var t = body.Transform;
        // The parent's scale of 2 doubles the local offset of 1, so the height is 2 + 2 × 1 = 4.
        Assert.Equal(new Vector3(1, 4, 3), body.Position);

        // Code moves it: the body takes the pose at the next step, and a body at rest writes nothing back.
        var rot = MathX.Euler(new Vector3(10, 40, 0));
        t.SetPositionAndRotation(new Vector3(5, 6, 7), rot);
        // Must come after the move, which itself marks the transform as changed. Any later mark
        // would then come from the physics step writing back a pose that code had just supplied.
        t.HasChanged = false;
        f.Steps(1);
        Assert.True(Vector3.Distance(new Vector3(5, 6, 7), body.Position) < 1e-4f);
        Assert.True(MathX.Angle(rot, body.Rotation) < 0.01f);
        f.Steps(3);
        Assert.False(t.HasChanged);

        // Moving the parent moves the body with it.
        parent.Transform.Position += new Vector3(0, 10, 0);
        // The child's own local pose is untouched, so the step has to notice a world pose that
        // changed through the parent: 6 + 10 = 16.
        f.Steps(1);
        Assert.True(Vector3.Distance(new Vector3(5, 16, 7), body.Position) < 1e-4f, $"body at {body.Position}");

        // The simulation moves it: the transform follows the body.
        body.Velocity = new Vector3(1, 0, 0);
        body.AngularVelocity = new Vector3(0, 1, 0);
        f.Steps(10);
        Assert.True(t.HasChanged);
        Assert.True(Vector3.Distance(t.Position, body.Position) < 1e-4f);
        Assert.True(MathX.Angle(t.Rotation, body.Rotation) < 0.01f);
        // Ten steps of 0.02 s at 1 m/s add 0.2 to the 5 it started from.
        Assert.Equal(5.2f, body.Position.X, 3);
    }

    [Fact]
    public void A_static_collider_moved_by_code_follows_at_the_next_step()
    {
        BoxCollider wall = null!;
        var f = Create(s => wall = Box(s, "wall", new Vector3(0, 0, 5), Vector3.One));
        f.Steps(1);

        wall.Transform.Position = new Vector3(0, 0, 8);
        // The ray still meets the old near face, 5 - 0.5 = 4.5, because moving a transform alone
        // does not touch the physics world.
        Assert.Equal(4.5f, Distance(f), 3);
        f.Steps(1);
        Assert.Equal(7.5f, Distance(f), 3);

        wall.Transform.Position = new Vector3(0, 0, 60);
        // Syncing brings the move into the physics world at once, so the ray sees it without a
        // step.
        f.World.SyncTransforms();
        Assert.Equal(59.5f, Distance(f), 3);

        // A miss gives -1, which cannot be mistaken for a real distance.
        static float Distance(PhysicsFixture f) => f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit) ? hit.Distance : -1f;
    }

    [Fact]
    public void Syncing_one_body_puts_it_where_code_moved_it_and_leaves_the_others_to_the_step()
    {
        BoxCollider moved = null!;
        BoxCollider other = null!;
        var f = Create(s =>
        {
            moved = Box(s, "moved", new Vector3(0, 0, 5), Vector3.One);
            Body(moved, rb => rb.UseGravity = false);
            // Three units higher than the first box, so a ray at height 0 or 3 crosses one box
            // only.
            other = Box(s, "other", new Vector3(0, 3, 5), Vector3.One);
            Body(other, rb => rb.UseGravity = false);
        });
        f.Steps(1);

        moved.Transform.Position = new Vector3(0, 0, 9);
        other.Transform.Position = new Vector3(0, 3, 9);
        // Only the body passed in is brought up to date: its near face is now at 9 - 0.5 = 8.5,
        // while the other stays at 4.5 until the step.
        f.World.SyncTransform(moved.AttachedRigidbody!);
        Assert.Equal(8.5f, Distance(f, 0f), 3);
        Assert.Equal(4.5f, Distance(f, 3f), 3);
        f.Steps(1);
        Assert.Equal(8.5f, Distance(f, 3f), 3);

        static float Distance(PhysicsFixture f, float y) => f.World.Raycast(new Vector3(0, y, 0), Vector3.UnitZ, out var hit) ? hit.Distance : -1f;
    }

    [Fact]
    public void Scaling_a_collider_resizes_it_and_its_mass_stays_the_bodys()
    {
        Rigidbody body = null!;
        var f = Create(s => body = Body(Add<SphereCollider>(s, "food", Vector3.Zero, c => c.Radius = 0.5f), rb =>
        {
            rb.UseGravity = false;
            rb.Mass = 3f;
        }));
        Assert.True(f.World.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var before));

        // The radius becomes 0.5 × 0.2 = 0.1, so the ray from 5 units away hits at 4.9 where it
        // used to hit at 4.5.
        body.Transform.LocalScale = new Vector3(0.2f);
        f.Steps(1);

        Assert.True(f.World.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var after));
        Assert.Equal(4.5f, before.Distance, 3);
        Assert.Equal(4.9f, after.Distance, 3);
        // Read from the physics library's own body, because resizing the shape must not let it
        // work out a new mass from the smaller volume. The filter picks out the one tagged body
        // that has a shape.
        Assert.Equal(3f, f.World.Jitter.RigidBodies.ToArray().Single(b => b.Tag is not null && b.Shapes.Count > 0).Mass, 4);
    }

    [Fact]
    public void A_body_passes_through_the_layers_it_is_told_to_even_from_resting_on_them_and_lands_on_the_rest()
    {
        Rigidbody body = null!;
        var f = Create(s =>
        {
            Box(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            // The shelf's top is at 2.1, so the ball of radius 0.5 starts just resting on it with
            // its centre at 2.6.
            Box(s, "shelf", new Vector3(0, 2f, 0), new Vector3(2, 0.2f, 2), layer: 9);
            body = Body(Add<SphereCollider>(s, "ball", new Vector3(0, 2.6f, 0), c => c.Radius = 0.5f));
        });

        f.Steps(60);
        Assert.InRange(body.Transform.Position.Y, 2.5f, 2.65f);

        // The ball already touches the shelf, so the setting has to end an existing contact and
        // let a resting body fall, not just filter new contacts.
        body.PassThroughLayers = Layers.Mask(9);
        f.Steps(100);
        // The floor is on another layer and still stops the ball: its top is at 0, so the centre
        // settles at 0.5.
        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.55f);
    }
}
