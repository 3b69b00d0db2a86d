/*
 * Compares the engine's own ray and sphere walks over the collision tree with the physics
 * library's queries, on thousands of seeded random cases in one cluttered scene. Two tests run
 * both implementations with equal filters and demand the same shape, distance, normal and, for
 * spheres, contact point. A third checks that the cheap reach test agrees with actual raycasts.
 * Forest builds the scene, Pre and LooksOut express the engine's filtering in the library's terms,
 * and the remainders of the loop index k mix the case kinds, so a failing case can be repeated.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Canopy.Engine.Physics.Internal;
using Jitter2.Collision;
using static Canopy.Engine.Tests.Physics.PhysicsFixture;

namespace Canopy.Engine.Tests.Physics;

/// <summary>
/// The engine walks Jitter2's tree itself for single-hit rays and sphere casts; it must report bit
/// for bit what Jitter2's own queries report with the same filters, or recorded replays would drift.
/// </summary>
public class TreeQueryTests
{
    [Fact]
    public void Every_ray_finds_what_the_physics_library_finds_to_the_last_bit()
    {
        var f = Forest();
        var tree = f.World.Jitter.DynamicTree;
        var random = new Random(11);
        var rays = 0;
        var hits = 0;
        for (var k = 0; k < 20000; k++)
        {
            // Case 0 picks from a half-unit lattice: Next(5) gives 0 to 4, so x and z run from 1
            // to 3 and y from 3 to 5, exactly the bounds of the crate centred at (2, 4, 2) with
            // size 2. Case 1 takes whole multiples of 40/24, the ground grid's spacing, from -20
            // to 20.
            var origin = (k % 4) switch
            {
                // On the crate's faces, edges and corners, and on the grid's vertex lines.
                0 => new Vector3(1 + (random.Next(5) * 0.5f), 3 + (random.Next(5) * 0.5f), 1 + (random.Next(5) * 0.5f)),
                1 => new Vector3(random.Next(-12, 13) * (40f / 24), random.NextSingle() * 4, random.Next(-12, 13) * (40f / 24)),
                _ => new Vector3((random.NextSingle() * 44) - 22, (random.NextSingle() * 10) - 3, (random.NextSingle() * 44) - 22),
            };
            // Case 1 is an axis with tiny sideways parts: 1e-13 vanishes when added to 1 but
            // survives in a zero component, so the direction is almost parallel to a face without
            // having an exact zero there.
            var direction = (k % 5) switch
            {
                0 => Axis(random.Next(6)),
                1 => Vector3.Normalize(Axis(random.Next(6)) + new Vector3(1e-13f, 0, 1e-13f)),
                _ => Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f)),
            };
            var length = k % 3 == 0 ? 100f : 7f;
            var triggers = k % 2 == 0;
            // Every ninth case looks at the ignored layer alone, so the mask has to admit as well
            // as exclude.
            var mask = k % 9 == 0 ? 1 << Layers.IgnoreRaycast : Layers.DefaultRaycastLayers;

            var o = origin.ToJ();
            var d = direction.ToJ();
            // The library is told the rules through the two filter delegates, while the engine's
            // walk takes the mask and the trigger flag directly and has to apply the same rules
            // itself.
            var expected = tree.RayCast(o, d, length, Pre(mask, triggers), LooksOut, out var proxy, out var normal, out var lambda);
            var found = TreeRayCast.Nearest(tree, o, d, length, mask, triggers, out var proxy2, out var normal2, out var lambda2, out var complete);

            Assert.True(complete);
            Assert.Equal(expected, found);
            if (expected)
            {
                Assert.Same(proxy, proxy2);
                // Comparing bits is stricter than comparing floats: 0 and -0 are equal as numbers
                // but differ here.
                Assert.Equal(BitConverter.SingleToInt32Bits(lambda), BitConverter.SingleToInt32Bits(lambda2));
                Assert.Equal(normal.ToV(), normal2.ToV());
                hits++;
            }

            rays++;
        }

        // The cases must include plenty of both outcomes to mean anything.
        Assert.InRange(hits, rays / 5, rays * 4 / 5);
    }

    [Fact]
    public void Every_sphere_sweep_finds_what_the_physics_library_finds_to_the_last_bit()
    {
        var f = Forest();
        var tree = f.World.Jitter.DynamicTree;
        var random = new Random(13);
        var casts = 0;
        var hits = 0;
        for (var k = 0; k < 4000; k++)
        {
            var origin = (k % 3) switch
            {
                0 => new Vector3(1 + (random.Next(5) * 0.5f), 3 + (random.Next(5) * 0.5f), 1 + (random.Next(5) * 0.5f)),
                _ => new Vector3((random.NextSingle() * 44) - 22, (random.NextSingle() * 10) - 3, (random.NextSingle() * 44) - 22),
            };
            var direction = k % 4 == 0
                ? Axis(random.Next(6))
                : Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            // With the fixed radius of 0.5 and an origin on the half-unit lattice, an axis-aligned
            // sweep can start with the sphere's surface exactly in a crate face's plane. Other
            // radii range from 0.05 to just under 1.05.
            var radius = k % 5 == 0 ? 0.5f : 0.05f + random.NextSingle();
            var length = k % 3 == 0 ? 60f : 4f;
            var triggers = k % 2 == 0;
            var mask = k % 9 == 0 ? 1 << Layers.IgnoreRaycast : Layers.DefaultRaycastLayers;

            var o = origin.ToJ();
            var d = direction.ToJ();
            // No filter runs after the hit here, unlike for rays, so a sphere that already
            // overlaps a shape at its start is compared as the library reports it.
            var expected = tree.SweepCastSphere(radius, in o, in d, length, new DynamicTree.SweepCastFilterPre(Pre(mask, triggers)), null, out var proxy, out _, out var point, out var normal, out var lambda);
            var found = TreeSphereCast.First(tree, radius, o, d, length, mask, triggers, out var proxy2, out var point2, out var normal2, out var lambda2, out var complete);

            Assert.True(complete);
            Assert.Equal(expected, found);
            if (expected)
            {
                Assert.Same(proxy, proxy2);
                Assert.Equal(BitConverter.SingleToInt32Bits(lambda), BitConverter.SingleToInt32Bits(lambda2));
                Assert.Equal(point.ToV(), point2.ToV());
                Assert.Equal(normal.ToV(), normal2.ToV());
                hits++;
            }

            casts++;
        }

        // Of 4000 casts, between 800 and 3200 must hit; outside that range the comparison would
        // mostly exercise one outcome.
        Assert.InRange(hits, casts / 5, casts * 4 / 5);
    }

    [Fact]
    public void A_collider_a_ray_reports_was_said_to_be_in_reach_and_one_out_of_reach_is_never_reported()
    {
        var f = Forest();
        var colliders = f.Scene.ComponentsOfType(typeof(Collider)).OfType<Collider>().Where(c => c.IsActiveAndEnabled).ToList();
        var random = new Random(17);
        var outOfReach = 0;
        for (var k = 0; k < 4000; k++)
        {
            var origin = new Vector3((random.NextSingle() * 44) - 22, (random.NextSingle() * 10) - 3, (random.NextSingle() * 44) - 22);
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            var length = 1f + (random.NextSingle() * 8f);
            // The check runs one way: a hit proves the collider is in reach, but being in reach
            // does not promise a hit, since the ray may point elsewhere.
            if (f.World.Raycast(origin, direction, out var hit, length))
            {
                Assert.True(f.World.CanReach(origin, length, hit.Collider), $"{hit.Collider.Object.Name} from {origin}");
            }

            // Cycling through the list by k gives the colliders equal turns, whatever the ray
            // happened to hit.
            var other = colliders[k % colliders.Count];
            if (!f.World.CanReach(origin, length, other))
            {
                outOfReach++;
                Assert.False(f.World.Raycast(origin, direction, out var h, length) && h.Collider == other);
            }
        }

        // The negative half of the test counts for something when over a quarter of the 4000 pairs
        // were out of reach.
        Assert.True(outOfReach > 1000, $"only {outOfReach} out of reach");

        // Out of the world, nothing reaches it.
        var crate = colliders.Single(c => c.Object.Name == "crate");
        // The crate's top is at y = 5, three units below the origin: a length of 4 reaches it and
        // 2.5 does not. The last check repeats the length of 4, so disabling the collider is what
        // changes the answer.
        Assert.True(f.World.CanReach(new Vector3(2, 8, 2), 4f, crate));
        Assert.False(f.World.CanReach(new Vector3(2, 8, 2), 2.5f, crate));
        crate.Enabled = false;
        Assert.False(f.World.CanReach(new Vector3(2, 8, 2), 4f, crate));
    }

    /// <summary>A rolling ground, boxes, balls and capsules turned every way (some triggers, some on the ignored layer, some moving), and a crate whose faces and edges the cases meet exactly.</summary>
    private static PhysicsFixture Forest()
    {
        var f = Create(s =>
        {
            var (v, i) = Grid(24, 40, static (x, z) => (MathF.Sin(x * 0.4f) * 1.5f) + (MathF.Cos(z * 0.3f) * 0.8f));
            Add<MeshCollider>(s, "ground", Vector3.Zero, m => m.SetMesh(v, i));
            // The fixed seed gives the tests that call this the same layout, which their required
            // hit ranges depend on.
            var rng = new Random(7);
            for (var k = 0; k < 60; k++)
            {
                var at = new Vector3((rng.NextSingle() * 36) - 18, (rng.NextSingle() * 6) - 1, (rng.NextSingle() * 36) - 18);
                // Shape, trigger flag, layer and body follow k modulo 3, 7, 11 and 5. These share
                // no factor, so the traits mix across shapes: k = 35, for instance, is a capsule
                // that is both a trigger and a body.
                Collider c = (k % 3) switch
                {
                    0 => Box(s, $"box{k}", at, new Vector3(0.5f + (rng.NextSingle() * 3), 0.5f + (rng.NextSingle() * 3), 0.5f + (rng.NextSingle() * 3))),
                    1 => Add<SphereCollider>(s, $"ball{k}", at, b => b.Radius = 0.3f + rng.NextSingle()),
                    _ => Add<CapsuleCollider>(s, $"pill{k}", at),
                };
                // The axis has y = 1 before normalizing, so its length cannot be zero.
                c.Object.Transform.Rotation = MathX.AngleAxis(rng.NextSingle() * 360f, Vector3.Normalize(new Vector3(rng.NextSingle(), 1f, rng.NextSingle())));
                c.IsTrigger = k % 7 == 0;
                c.Object.Layer = k % 11 == 0 ? Layers.IgnoreRaycast : Layers.Default;
                if (k % 5 == 0)
                {
                    Body(c);
                }
            }

            // Faces and edges that axis-aligned rays run along or meet exactly.
            Box(s, "crate", new Vector3(2, 4, 2), new Vector3(2, 2, 2));
        });
        // Queries start after ten steps, so the tree is tested with bodies that the simulation has
        // already handled, not just freshly placed ones.
        f.Steps(10);
        return f;
    }

    private static Vector3 Axis(int i) => i switch
    {
        0 => Vector3.UnitX,
        1 => -Vector3.UnitX,
        2 => Vector3.UnitY,
        3 => -Vector3.UnitY,
        4 => Vector3.UnitZ,
        _ => -Vector3.UnitZ,
    };

    /// <summary>
    /// A proxy without an owning collider is rejected first; then triggers are dropped unless
    /// wanted, and the owner's layer bit must be in the mask.
    /// </summary>
    private static DynamicTree.RayCastFilterPre Pre(int mask, bool triggers) =>
        p => ShapeOwner.Of(p) is { } c && (triggers || !ShapeOwner.IsTrigger(p)) && (mask & (1 << c.Object.Layer)) != 0;

    /// <summary>
    /// Discards a hit with both zero distance and a zero normal, which is what a ray starting
    /// inside a shape yields. Zero distance with a real normal still counts, so origins lying on a
    /// face stay in the comparison.
    /// </summary>
    private static readonly DynamicTree.RayCastFilterPost LooksOut = r => !(r.Lambda == 0f && r.Normal.LengthSquared() == 0f);
}
