/*
 * Checks the world's queries: rays, sphere sweeps and sphere overlaps. Each test places a few
 * colliders at round positions so that the expected distance, point and normal can be worked out
 * by hand, and then queries without stepping first, since the colliders can be found as soon as
 * the scene is loaded. For sweeps, the distance is how far the sphere's centre travels, so it is
 * shorter than a ray's by the radius when the surface is met head-on. The list-filling queries
 * return the number of hits and put them in the caller's list.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using static Canopy.Engine.Tests.Physics.PhysicsFixture;

namespace Canopy.Engine.Tests.Physics;

public class QueryTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void A_ray_onto_a_slope_reports_the_slope_normal(string kind)
    {
        var tilt = MathX.AngleAxis(30f, Vector3.UnitZ);
        // Up turned by 30° about Z is roughly (-0.5, 0.866, 0).
        var expected = Vector3.Transform(Vector3.UnitY, tilt);
        var f = Create(s =>
        {
            Collider slope;
            if (kind == "box")
            {
                slope = Box(s, "slope", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            }
            else
            {
                var (v, i) = Grid(4, 20, static (_, _) => 0f);
                slope = Add<MeshCollider>(s, "slope", Vector3.Zero, m => m.SetMesh(v, i));
            }

            // The box's top face passes through the origin once it is turned about it.
            slope.Object.Transform.RotateAround(Vector3.Zero, Vector3.UnitZ, 30f);
        });

        var hit = f.World.Raycast(new Vector3(1, 10, 0.3f), Down, out var info);

        Assert.True(hit);
        Assert.Equal("slope", info.Object.Name);
        Assert.True(Vector3.Distance(expected, info.Normal) < 1e-3f, $"normal {info.Normal}");
        Assert.Equal(1f, info.Normal.Length(), 3);

        // The point lies on the slope plane and the distance is measured along the ray.
        Assert.Equal(0f, Vector3.Dot(info.Point, expected), 3);
        // The ray falls straight down from y = 10. At x = 1 the slope is tan 30° = 0.577 high,
        // which makes the distance about 9.423.
        Assert.Equal(10f - info.Point.Y, info.Distance, 3);
    }

    [Fact]
    public void A_mesh_is_seen_by_rays_from_its_front_only_but_by_sweeps_from_both_sides()
    {
        var f = Create(s =>
        {
            var (v, i) = Grid(2, 10, static (_, _) => 0f);
            Add<MeshCollider>(s, "floor", Vector3.Zero, m => m.SetMesh(v, i));
        });

        // The 0.2 offsets keep the ray off the grid vertex at the origin, where several triangles
        // meet.
        Assert.True(f.World.Raycast(new Vector3(0.2f, 5, 0.2f), Down, out _));
        Assert.False(f.World.Raycast(new Vector3(0.2f, -5, 0.2f), Vector3.UnitY, out _));
        // Coming from the back at y = -5, the sphere touches the mesh when its centre is one
        // radius short of it: 5 - 0.5 = 4.5.
        Assert.True(f.World.SphereCast(new Vector3(0.2f, -5, 0.2f), 0.5f, Vector3.UnitY, out var below));
        Assert.Equal(4.5f, below.Distance, 2);
    }

    [Fact]
    public void A_sphere_sweep_stops_at_the_first_surface_and_reports_its_distance()
    {
        var f = Create(s =>
        {
            Box(s, "near", new Vector3(5.5f, 0, 0), new Vector3(1, 4, 4));
            Box(s, "far", new Vector3(8.5f, 0, 0), new Vector3(1, 4, 4));
        });

        // The direction has length 3, yet the distance is still in world units: the near face is
        // at 5, less the radius 0.5, giving 4.5.
        Assert.True(f.World.SphereCast(Vector3.Zero, 0.5f, new Vector3(3, 0, 0), out var hit));
        Assert.Equal("near", hit.Object.Name);
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.Equal(5f, hit.Point.X, 2);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f, $"normal {hit.Normal}");

        // The limit applies to the centre's travel, and the touch at 4.5 lies beyond 4.
        Assert.False(f.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out _, maxDistance: 4f));

        var all = new List<RaycastHit>();
        Assert.Equal(2, f.World.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitX, all));
        Assert.Equal(["near", "far"], all.Select(h => h.Object.Name));
        // The far box's face is at 8, so the centre stops at 7.5; the sweep goes on past the near
        // box.
        Assert.Equal(7.5f, all[1].Distance, 2);
    }

    [Fact]
    public void All_hits_list_each_collider_once_nearest_first()
    {
        var f = Create(s =>
        {
            // Built farthest first, so the expected order has to come from sorting by distance and
            // not from creation order.
            for (var i = 3; i >= 1; i--)
            {
                Box(s, $"b{i}", new Vector3(0, 0, i * 3), new Vector3(1, 1, 1));
            }

            var (v, idx) = Grid(8, 40, static (_, _) => 0f);
            Add<MeshCollider>(s, "ground", new Vector3(0, -0.1f, 0), m => m.SetMesh(v, idx));
        });

        // Starts with a leftover entry to show that the query empties the list before filling it.
        var hits = new List<RaycastHit> { default };
        var count = f.World.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ, hits, maxDistance: 14f);

        Assert.Equal(3, count);
        Assert.Equal(["b1", "b2", "b3"], hits.Select(h => h.Object.Name));
        // From z = -5 to the front faces at 2.5, 5.5 and 8.5. The ground, 0.1 below, runs parallel
        // to the ray and is not hit.
        Assert.Equal([7.5f, 10.5f, 13.5f], hits.Select(h => MathF.Round(h.Distance, 2)));
        // A limit of 13 falls short of the third face at 13.5.
        Assert.Equal(2, f.World.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ, hits, maxDistance: 13f));

        // A sweep grazing the terrain meets dozens of triangles but reports the terrain once.
        Assert.Equal(4, f.World.SphereCastAll(new Vector3(0, 0.3f, -5), 0.45f, Vector3.UnitZ, hits, maxDistance: 15f));
        Assert.Equal("ground", hits[0].Object.Name);
        Assert.Equal(0f, hits[0].Distance);
    }

    /// <summary>
    /// Each row names the nearest box left after filtering. UseGlobal follows the world's
    /// QueriesHitTriggers, while Ignore and Collide override it, as the third and fourth rows show.
    /// The mask 1 &lt;&lt; 8 keeps only layer 8, AllLayers also lets in the ignore-raycast box at 4
    /// ahead of the solid one at 6, and an empty mask hits nothing.
    /// </summary>
    [Theory]
    [InlineData(Layers.DefaultRaycastLayers, QueryTriggers.UseGlobal, true, "trigger")]
    [InlineData(Layers.DefaultRaycastLayers, QueryTriggers.UseGlobal, false, "solid")]
    [InlineData(Layers.DefaultRaycastLayers, QueryTriggers.Ignore, true, "solid")]
    [InlineData(Layers.DefaultRaycastLayers, QueryTriggers.Collide, false, "trigger")]
    [InlineData(1 << 8, QueryTriggers.Collide, true, "far")]
    [InlineData(Layers.AllLayers, QueryTriggers.Ignore, true, "hidden")]
    [InlineData(0, QueryTriggers.Collide, true, null)]
    public void Masks_and_the_trigger_option_filter_hits(int mask, QueryTriggers triggers, bool globalHitsTriggers, string? expected)
    {
        // Along +Z: a trigger volume, a box on the ignore-raycast layer, a solid box, a box on layer 8.
        var f = Create(s =>
        {
            Box(s, "trigger", new Vector3(0, 0, 2), Vector3.One).IsTrigger = true;
            Box(s, "hidden", new Vector3(0, 0, 4), Vector3.One, Layers.IgnoreRaycast);
            Box(s, "solid", new Vector3(0, 0, 6), Vector3.One);
            Box(s, "far", new Vector3(0, 0, 8), Vector3.One, layer: 8);
        });
        f.World.QueriesHitTriggers = globalHitsTriggers;

        // The ray and the sweep get the same arguments, so both must apply the filter alike.
        var rayHit = f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var ray, 100f, mask, triggers);
        var sphereHit = f.World.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out var sphere, 100f, mask, triggers);

        Assert.Equal(expected is not null, rayHit);
        Assert.Equal(expected is not null, sphereHit);
        if (expected is not null)
        {
            Assert.Equal(expected, ray.Object.Name);
            Assert.Equal(expected, sphere.Object.Name);
        }
    }

    [Fact]
    public void Degenerate_casts_miss_without_throwing()
    {
        // The floor's top is at -0.5, within reach below the origin, so each miss comes from the
        // bad argument and not from an empty scene.
        var f = Create(s => Box(s, "floor", new Vector3(0, -1, 0), new Vector3(10, 1, 10)));
        var w = f.World;
        var list = new List<RaycastHit>();

        // No direction, no length, a NaN component and a radius of zero or less each count as a
        // miss.
        Assert.False(w.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(w.Raycast(Vector3.Zero, Down, out _, maxDistance: 0f));
        Assert.False(w.Raycast(Vector3.Zero, new Vector3(float.NaN, -1, 0), out _));
        Assert.False(w.SphereCast(Vector3.Zero, 0f, Down, out _));
        Assert.False(w.SphereCast(Vector3.Zero, -1f, Down, out _));
        Assert.Equal(0, w.SphereCastAll(Vector3.Zero, 0.3f, Vector3.Zero, list));
        Assert.Equal(0, w.RaycastAll(Vector3.Zero, Vector3.Zero, list));

        // The same casts with a real direction do hit.
        Assert.True(w.Raycast(Vector3.Zero, Down, out _));
        Assert.True(w.SphereCast(Vector3.Zero, 0.3f, Down, out _));
    }

    [Fact]
    public void A_ray_sees_out_of_the_collider_it_starts_in_while_a_sphere_reports_it_at_once()
    {
        var f = Create(s =>
        {
            Add<SphereCollider>(s, "shell", Vector3.Zero, c => c.Radius = 1f);
            Box(s, "wall", new Vector3(0, 0, 5.5f), new Vector3(4, 4, 1));
        });

        // The ray starts at the shell's centre and passes out through it unreported, reaching the
        // wall's front face at 5.5 - 0.5 = 5.
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var ray));
        Assert.Equal("wall", ray.Object.Name);
        Assert.Equal(5f, ray.Distance, 3);

        // A sweep that overlaps a collider at its start has no travel to measure, so it reports
        // distance 0, a normal opposite to the sweep direction and, here, its own starting centre
        // as the point.
        Assert.True(f.World.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, out var sphere));
        Assert.Equal("shell", sphere.Object.Name);
        Assert.Equal(0f, sphere.Distance);
        Assert.Equal(-Vector3.UnitZ, sphere.Normal);
        Assert.Equal(Vector3.Zero, sphere.Point);
    }

    [Fact]
    public void Hits_on_a_compound_body_name_the_body_and_the_child_collider()
    {
        Rigidbody? body = null;
        var f = Create(s =>
        {
            var root = s.CreateObject("creature");
            root.Transform.Position = new Vector3(0, 0, 5);
            body = root.AddComponent<Rigidbody>();
            body.UseGravity = false;
            // The head has no Rigidbody, so it becomes part of the parent's body. A hit then gives
            // the head as Collider but the creature as Object.
            Add<SphereCollider>(s, "head", new Vector3(0, 2, 5), c => c.Radius = 0.5f, parent: root);
        });

        Assert.True(f.World.Raycast(new Vector3(0, 2, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("head", hit.Collider.Object.Name);
        Assert.Same(body, hit.Rigidbody);
        Assert.Equal("creature", hit.Object.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void Overlap_sphere_finds_the_colliders_it_touches()
    {
        var f = Create(s =>
        {
            Box(s, "touching", new Vector3(1.2f, 0, 0), Vector3.One);
            Box(s, "apart", new Vector3(3f, 0, 0), Vector3.One);
            Box(s, "zone", new Vector3(-1.2f, 0, 0), Vector3.One).IsTrigger = true;
        });
        var found = new List<Collider>();

        // The touching box and the zone begin 0.7 from the centre, inside the radius of 1; the
        // third box begins at 2.5. Ignoring triggers drops the zone.
        Assert.Equal(2, f.World.OverlapSphere(Vector3.Zero, 1f, found));
        Assert.Equal(1, f.World.OverlapSphere(Vector3.Zero, 1f, found, triggers: QueryTriggers.Ignore));
        Assert.Equal("touching", found[0].Object.Name);
    }
}
