/*
 * Checks what contact hooks report as bodies land, rest, slide and separate under physics. Each
 * test builds a small scene through the fixture, hangs a TouchRecorder on the objects of interest,
 * steps a fixed number of frames and then compares the recorder's enter, exit and stay counts and
 * its last contact. The recorders and bodies are captured from inside the build callback, so they
 * hold real objects only once Create has returned. Tests that change something midway first let
 * the body settle, so that one contact is already open.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using static Canopy.Engine.Tests.Physics.PhysicsFixture;

namespace Canopy.Engine.Tests.Physics;

public class ContactTests
{
    private static float Terrain(float x, float z) => 0.3f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f);

    [Theory]
    [InlineData(0.3f)]
    [InlineData(2.5f)]
    public void A_food_like_box_released_above_a_terrain_mesh_comes_to_rest_on_it(float size)
    {
        // The callback passed to Create fills these in; null! only quiets the compiler until then.
        TouchRecorder food = null!, terrain = null!;
        Rigidbody body = null!;
        var f = Create(s =>
        {
            var (v, i) = Grid(20, 20, Terrain);
            var mesh = Add<MeshCollider>(s, "terrain", Vector3.Zero, m => m.SetMesh(v, i));
            terrain = mesh.Object.AddComponent<TouchRecorder>();
            // Released a little above the ground: a drop from high makes the large box rock on the
            // wavy mesh, and whether a corner lifts for a step then depends on contact order.
            var box = Box(s, "food", new Vector3(1.3f, Terrain(1.3f, -0.7f) + (size / 2) + 0.4f, -0.7f), new Vector3(size));
            body = Body(box, rb => rb.Mass = 0.2f);
            food = box.Object.AddComponent<TouchRecorder>();
        });

        f.Steps(300);

        var p = body.Transform.Position;
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        // The centre of a resting box sits about half its size above the surface: 1.25 for the 2.5
        // box, so 1.2 to 1.35 passes. The lower margin allows slight sinking, the wider upper one
        // a large box that bridges a hollow in the waves.
        Assert.InRange(p.Y - Terrain(p.X, p.Z), (size / 2) - 0.05f, (size / 2) + 0.1f);

        // A box over several triangles touches the mesh through several arbiters, but it is one contact.
        Assert.Equal((1, 0), (food.ContactEnters, food.ContactExits));
        Assert.Equal((1, 0), (terrain.ContactEnters, terrain.ContactExits));
        // Equal stay counts show that both sides are called for the same steps.
        Assert.Equal(food.ContactStays, terrain.ContactStays);
        Assert.Equal("terrain", food.LastContact.Other.Object.Name);
        Assert.Same(body, food.LastContact.Rigidbody);
        Assert.Null(food.LastContact.OtherRigidbody);
    }

    [Fact]
    public void Contact_normals_point_out_of_the_other_side_and_the_point_lies_between_them()
    {
        TouchRecorder ground = null!, box = null!;
        var f = Create(s =>
        {
            var floor = Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            ground = floor.Object.AddComponent<TouchRecorder>();
            // The bottom face starts at 0.6 - 0.5 = 0.1, just above the ground's top at 0, so ten
            // steps are enough to land.
            var b = Box(s, "box", new Vector3(0, 0.6f, 0), Vector3.One);
            Body(b);
            box = b.Object.AddComponent<TouchRecorder>();
        });

        f.Steps(10);

        // Each side gets the normal pointing towards itself: up for the box, down for the ground.
        // The same pair is therefore seen with opposite signs.
        Assert.True(Vector3.Distance(Vector3.UnitY, box.LastContact.Normal) < 1e-3f, $"box normal {box.LastContact.Normal}");
        Assert.True(Vector3.Distance(-Vector3.UnitY, ground.LastContact.Normal) < 1e-3f, $"ground normal {ground.LastContact.Normal}");
        Assert.InRange(box.LastContact.Point.Y, -0.05f, 0.05f);
        Assert.Equal("ground", box.LastContact.OtherObject.Name);
        Assert.Equal("box", ground.LastContact.OtherObject.Name);
    }

    [Fact]
    public void Contacts_reach_the_body_object_of_a_child_collider_and_end_when_the_bodies_part()
    {
        TouchRecorder root = null!, foot = null!, water = null!;
        Rigidbody body = null!;
        var f = Create(s =>
        {
            var pool = Box(s, "water", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            water = pool.Object.AddComponent<TouchRecorder>();
            var squirrel = s.CreateObject("squirrel");
            squirrel.Transform.Position = new Vector3(0, 1f, 0);
            body = squirrel.AddComponent<Rigidbody>();
            root = squirrel.AddComponent<TouchRecorder>();
            // The foot has a collider but no Rigidbody of its own, so it belongs to the squirrel's
            // body, and recorders on both objects hear the contact. Its position is in world
            // space: centre 0.3 with radius 0.3 puts it right on the water's top at 0.
            var part = Add<SphereCollider>(s, "foot", new Vector3(0, 0.3f, 0), c => c.Radius = 0.3f, parent: squirrel);
            foot = part.Object.AddComponent<TouchRecorder>();
        });
        f.Steps(60);
        Assert.Equal((1, 0), (root.ContactEnters, root.ContactExits));
        Assert.Equal((1, 0), (foot.ContactEnters, foot.ContactExits));
        Assert.Equal("water", root.LastContact.OtherObject.Name);
        Assert.Equal("squirrel", water.LastContact.OtherObject.Name);

        // Without gravity the upward speed lasts: 20 steps of 0.02 s at 3 units per second lift
        // the foot about 1.2 units, well clear of the water.
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 3, 0);
        f.Steps(20);

        Assert.Equal(1, root.ContactExits);
        Assert.Equal(1, foot.ContactExits);
        Assert.Equal(1, water.ContactExits);
    }

    [Fact]
    public void A_body_that_code_shifts_every_step_keeps_one_contact_with_the_ground()
    {
        TouchRecorder walker = null!;
        Rigidbody body = null!;
        var f = Create(s =>
        {
            Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var capsule = Add<CapsuleCollider>(s, "walker", new Vector3(0, 1f, 0), c => c.Height = 2f);
            // Frozen rotation keeps the capsule upright, so its centre stays near half its height,
            // 1, above the ground.
            body = Body(capsule, rb => rb.Constraints = RigidbodyConstraints.FreezeRotation);
            walker = capsule.Object.AddComponent<TouchRecorder>();
        });
        f.Steps(30);
        // Added only after 30 settling steps, so the shift acts on a contact that is already open.
        // 100 steps of 0.02 then give the X of 2 expected below.
        walker.Object.AddComponent<StepMover>().PerStep = new Vector3(0.02f, 0, 0);

        f.Steps(100);

        Assert.Equal((1, 0), (walker.ContactEnters, walker.ContactExits));
        Assert.InRange(body.Transform.Position.X, 1.99f, 2.01f);
        Assert.InRange(body.Transform.Position.Y, 0.95f, 1.02f);
    }
}
