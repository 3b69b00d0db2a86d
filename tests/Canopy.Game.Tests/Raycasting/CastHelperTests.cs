/*
 * Checks points that can be attached to a scene object, and the ray and sphere casts made from two
 * such points. World builds a host with an owner at (1, 2, 3), turned 90 degrees about y and
 * scaled by 2, so that a mix-up of local and world space shows in the numbers. Tests then change a
 * parent's transform or the cast itself and compare world points, lengths and radii, or add
 * colliders through World's callback and query the scene.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Physics;
using Raycasting;

namespace Canopy.Game.Tests.Raycasting;

public class CastHelperTests
{
    private static (HeadlessHost Host, SceneObject Owner) World(Action<Scene>? build = null)
    {
        SceneObject owner = null!;
        var host = new HeadlessHost { FrameTime = 0.02f };
        host.Load(s =>
        {
            owner = s.CreateObject("owner");
            owner.Transform.Position = new Vector3(1, 2, 3);
            owner.Transform.LocalRotation = MathX.AngleAxis(90f, Vector3.UnitY);
            owner.Transform.LocalScale = new Vector3(2, 2, 2);
            // Runs after the owner is set up and still inside the load, so the extra objects are
            // there before the caller gets the host.
            build?.Invoke(s);
        });
        return (host, owner);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void SetParent_never_moves_the_world_point_but_setLocalPosition_does()
    {
        var (host, owner) = World();
        var other = host.Scene.CreateObject("other");
        other.Transform.Position = new Vector3(-4, 0, 0);
        var p = new PositionRelative(new Vector3(5, 5, 5), owner);
        Near(new Vector3(5, 5, 5), p.getWorldPosition());

        p.setParent(other);
        Near(new Vector3(5, 5, 5), p.getWorldPosition());
        // The other object is neither turned nor scaled, so the local point is just the
        // difference: (5, 5, 5) - (-4, 0, 0) = (9, 5, 5).
        Near(new Vector3(9, 5, 5), p.getLocalPosition());
        p.setParent(null);
        Near(new Vector3(5, 5, 5), p.getWorldPosition());
        Assert.Null(p.getParent());

        p.setParent(owner);
        var local = p.getLocalPosition();
        // One local unit is two world units at the owner's scale of 2, so the point moves by more
        // than the 1 asked for below.
        p.setLocalPosition(local + Vector3.UnitX);
        Near(owner.Transform.TransformPoint(local + Vector3.UnitX), p.getWorldPosition());
        Assert.True(Vector3.Distance(new Vector3(5, 5, 5), p.getWorldPosition()) > 1f);

        // An attached point follows its parent.
        owner.Transform.Position += new Vector3(0, 10, 0);
        // The local x axis is turned about y and stays level, so the shift above left the height
        // at 5, and the parent's rise of 10 makes it 15.
        Assert.Equal(15f, p.getWorldPosition().Y, 3);
    }

    [Fact]
    public void A_destroyed_parent_leaves_the_local_point_as_a_world_point()
    {
        var (host, owner) = World();
        var p = new PositionRelative(new Vector3(1, 4, 3), owner);
        // The point is 2 above the owner, which is (0, 1, 0) at scale 2. It is read now because
        // the owner is about to go, and the check that it differs from the world point gives the
        // later comparison its meaning.
        var local = p.getLocalPosition();
        Assert.NotEqual(local, p.getWorldPosition());

        host.Scene.Destroy(owner);
        host.Step();

        Assert.Null(p.getParent());
        Assert.Equal(local, p.getWorldPosition());
        // With no parent left, local and world space are the same, so a world point is stored as
        // it is.
        p.setWorldPosition(new Vector3(7, 7, 7));
        Assert.Equal(new Vector3(7, 7, 7), p.getLocalPosition());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetDistance_keeps_the_direction_and_moves_only_the_end(bool attached)
    {
        var (_, owner) = World();
        var parent = attached ? owner : null;
        var cast = new RayCast(new Vector3(1, 2, 3), new Vector3(0, 3, 4), 10f, parent, parent);
        Near(new Vector3(1, 2, 3), cast.getOrigin());
        // The direction (0, 3, 4) has length 5 and is normalised first: (0, 0.6, 0.8) times 10 is
        // (0, 6, 8), added to the origin. The length is in world units, even with ends attached to
        // an owner scaled by 2.
        Near(new Vector3(1, 8, 11), cast.getEnd());
        Assert.Equal(10f, cast.getDistance(), 4);

        cast.setDistance(2.5f);

        Assert.Equal(2.5f, cast.getDistance(), 4);
        Near(new Vector3(0, 0.6f, 0.8f), Vector3.Normalize(cast.getDirection()));
        Near(new Vector3(1, 2, 3), cast.getOrigin());
    }

    [Fact]
    public void Ends_attached_to_one_object_keep_their_length_in_its_units()
    {
        var (_, owner) = World();
        // One world unit is half a local unit at scale 2. The ends keep their local places, so at
        // scale 4 the same half unit measures 2.
        var cast = new RayCast(owner.Transform.Position, -Vector3.UnitY, 1f, owner, owner);

        owner.Transform.LocalScale = new Vector3(4, 4, 4);

        Assert.Equal(2f, cast.getDistance(), 4);
        Near(-Vector3.UnitY, Vector3.Normalize(cast.getDirection()));
    }

    [Fact]
    public void A_sphere_radius_follows_the_origin_parents_z_scale_and_an_unattached_one_does_not()
    {
        var (_, owner) = World();
        var attached = new SphereCast(owner.Transform.Position, Vector3.UnitZ, 1f, 0.5f, owner, owner);
        var free = new SphereCast(Vector3.Zero, Vector3.UnitZ, 0.5f);
        Assert.Equal(0.5f, attached.getRadius(), 5);

        // Only z changes, so x and y can't be the source of the new radius. The radius of 0.5 was
        // 0.25 in local terms at scale 2, and at 4 it becomes 1.
        owner.Transform.LocalScale = new Vector3(2, 2, 4);

        Assert.Equal(1f, attached.getRadius(), 5);
        Assert.Equal(0.5f, free.getRadius());
        // Sets the world radius under the scale now in force, so it reads back as 3 and not as a
        // multiple of it.
        attached.setRadius(3f);
        Assert.Equal(3f, attached.getRadius(), 5);
    }

    [Fact]
    public void The_empty_sphere_cast_has_radius_one_and_no_length_at_the_origin()
    {
        var cast = new SphereCast();

        Assert.Equal(1f, cast.getRadius());
        Assert.Equal(Vector3.Zero, cast.getOrigin());
        Assert.Equal(Vector3.Zero, cast.getEnd());
        Assert.Equal(0f, cast.getDistance());
        // With no parent and no scene set, a query reports no hit and an empty list instead of
        // throwing.
        Assert.False(cast.castRay(out _));
        Assert.Empty(cast.castRayAll());
    }

    [Fact]
    public void Casts_query_the_scene_of_their_parent_and_report_the_first_hit()
    {
        var (host, owner) = World(s =>
        {
            var floor = s.CreateObject("floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
            // The trigger sits at height 1, between the owner at 2 and the floor's top at 0, so it
            // is the first hit when triggers are included and is passed through when they are
            // ignored.
            var zone = s.CreateObject("zone");
            zone.Transform.Position = new Vector3(1, 1, 3);
            var volume = zone.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
        });

        // The probe runs from the owner (y = 2) 3 units down in its own units (scale 2: 6 world units).
        var ray = new RayCast(owner.Transform.Position, -Vector3.UnitY, 3f, owner, owner);
        Assert.True(ray.castRay(out var hit, Layers.DefaultRaycastLayers, QueryTriggers.Ignore));
        Assert.Equal("floor", hit.Object.Name);
        Assert.Equal(2f, hit.Distance, 3);
        Assert.True(ray.castRay(out hit, Layers.DefaultRaycastLayers, QueryTriggers.Collide));
        Assert.Equal("zone", hit.Object.Name);
        // The hits are expected from near to far.
        Assert.Equal(["zone", "floor"], ray.castRayAll(Layers.DefaultRaycastLayers, QueryTriggers.Collide).Select(h => h.Object.Name));

        var sphere = new SphereCast(owner.Transform.Position, -Vector3.UnitY, 3f, 0.5f, owner, owner);
        Assert.True(sphere.castRay(out var sweep, Layers.DefaultRaycastLayers, QueryTriggers.Ignore));
        // A sphere touches the floor when its centre is still one radius above it, so it travels 2
        // - 0.5 = 1.5.
        Assert.Equal(2f - sphere.getRadius(), sweep.Distance, 2);
        var first = sphere.castRayAll(Layers.DefaultRaycastLayers, QueryTriggers.Ignore);
        var second = sphere.castRayAll(Layers.DefaultRaycastLayers, QueryTriggers.Ignore);
        Assert.Single(first);
        // Each call returns a new collection, so a caller can keep one result while casting again.
        Assert.NotSame(first, second);

        // A cast with no parent needs to be told its scene.
        var loose = new RayCast(new Vector3(5, 5, 5), new Vector3(5, -5, 5));
        Assert.False(loose.castRay(out _));
        loose.setScene(host.Scene);
        Assert.True(loose.castRay(out var looseHit));
        Assert.Equal(5f, looseHit.Distance, 3);
    }

    [Fact]
    public void Drawing_goes_to_the_scenes_development_lines_only_when_they_are_on()
    {
        var (host, owner) = World();
        var ray = new RayCast(owner.Transform.Position, Vector3.UnitX, 1f, owner, null);
        var sphere = new SphereCast(owner.Transform.Position, Vector3.UnitX, 1f, 0.3f, owner, null);

        // Drawn while the lines are off, this one has to be dropped and not kept for later, or the
        // count below would be one too high.
        ray.draw(Color.Red, 1f);
        Assert.Empty(host.Scene.Dev.Lines);

        host.Scene.Dev.Enabled = true;
        ray.draw(Color.Red, 1f);
        sphere.draw(Color.Green, 1f);

        var lines = host.Scene.Dev.Lines;
        Assert.Equal(ray.getOrigin(), lines[0].From);
        Assert.Equal(ray.getEnd(), lines[0].To);
        // The ray adds the first line and the sphere the 180 after it.
        Assert.Equal(1 + (5 * 3 * 12), lines.Count);
        // A line of the sweep can start no farther from the origin than the length plus the
        // radius, 1 + 0.3 = 1.3, with a little added for rounding. The ray's own line is skipped.
        Assert.All(lines.Skip(1), l => Assert.InRange(Vector3.Distance(l.From, sphere.getOrigin()), 0f, sphere.getDistance() + sphere.getRadius() + 1e-3f));
    }
}
