/*
 * Builds tree objects from meshes made in code, in four sizes per species. Build asks Mesh for
 * trunk and crown, Silhouette for the most distant shape and, for a palm, FrondMesh for the
 * leaves, then puts the cylinder from Trunk on the root's ColliderData. They all take their
 * measurements from Dimensions, so the drawn trunk and its collision cylinder grow together.
 * Meshes are kept in MeshCache under a key of species, variant and detail level, so a shape must
 * depend on nothing outside its key. Random numbers are seeded from species and variant alone,
 * which makes a tree come out the same whenever it is built.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;
using Canopy.Engine.Services;

namespace Canopy.Game.Content;

/// <summary>
/// The numbers feed the random seed in Mesh and the names go into cache keys and object names, so
/// renumbering a species reshapes its trees. A value outside the list is built as an oak, in Mesh
/// and Dimensions alike.
/// </summary>
public enum TreeSpecies
{
    Oak = 0,
    Pine = 1,
    Birch = 2,
    Palm = 3,
    Baobab = 4,
}

/// <summary>
/// Trees with straight climbable trunks. Each species comes in a few variants (sizes and crown
/// shapes) and two levels of detail: 0 near (at most 400 triangles), 1 far (about a third: the same crown with fewer facets).
/// A tree's root stands on the ground; its trunk's collision cylinder is on the root's
/// <see cref="ColliderData"/> and from <see cref="Trunk"/>.
/// </summary>
public static class TreeModel
{
    /// <summary>
    /// Variants run from 0 to 3; a number outside that range is clamped to the nearest end, so
    /// variant 7 gives the same tree as 3.
    /// </summary>
    public const int Variants = 4;

    public static SceneObject Build(Scene scene, TreeSpecies species, int variant, SceneObject? parent = null, int lod = 0)
    {
        var root = scene.CreateObject(species.ToString(), parent);
        var trunk = ModelAssembly.Render(root, Mesh(species, variant, lod), WorldPalette.Material());
        trunk.IsStatic = true;

        // A near tree turns into its far model when the camera is far enough that no one can tell,
        // and into a silhouette of a few dozen triangles deep in the haze.
        trunk.FarMesh = lod == 0 ? Mesh(species, variant, 1) : null;
        trunk.FarDistance = FarDistance;
        trunk.DistantMesh = Silhouette(species, variant);
        trunk.DistantDistance = SilhouetteDistance;
        // The fronds are thin sheets seen from above and below, so they need the double-sided
        // material and hence an object apart from the trunk's.
        if (species == TreeSpecies.Palm)
        {
            var fronds = scene.CreateObject("Fronds", root);
            var leaves = ModelAssembly.Render(fronds, FrondMesh(variant, lod), WorldPalette.DoubleSided());
            leaves.IsStatic = true;
            leaves.FarMesh = lod == 0 ? FrondMesh(variant, 1) : null;
            leaves.FarDistance = FarDistance;
        }

        root.AddComponent<ColliderData>().Cylinders.Add(Trunk(species, variant));
        return root;
    }

    /// <summary>The trunk as a vertical cylinder in the tree's frame.</summary>
    public static TrunkShape Trunk(TreeSpecies species, int variant)
    {
        // Variant 0 of the palm has height 4.675 and lean 0.255, so its cylinder is centred at
        // (0.085, 2.3375, 0) and stands exactly on y = 0. The radius is the nominal one; the flare
        // at the foot of the drawn trunk sticks out of it.
        var d = Dimensions(species, variant);

        // A leaning palm's trunk bends away by lean · t²; the upright cylinder sits on its average line.
        return new TrunkShape(new Vector3(d.Lean / 3f, d.Height * 0.5f, 0), d.Radius, d.Height);
    }

    /// <summary>Metres (at the normal view distance) beyond which a tree is drawn with its far model: the same crown with fewer facets.</summary>
    public const float FarDistance = 34f;

    /// <summary>Metres (at the normal view distance) beyond which a tree is drawn as its silhouette.</summary>
    public const float SilhouetteDistance = 58f;

    /// <summary>
    /// The tree as seen from far off: a three-sided trunk and one crown of about twenty faces in
    /// the crown's colours (null for the palm and the baobab, whose far models are already cheap
    /// and whose outline is their whole character).
    /// </summary>
    public static Mesh? Silhouette(TreeSpecies species, int variant)
    {
        if (species is TreeSpecies.Palm or TreeSpecies.Baobab)
        {
            return null;
        }

        // Clamped before the key is made, so out-of-range variants share the mesh of the nearest
        // valid one.
        var v = Math.Clamp(variant, 0, Variants - 1);
        var key = $"tree/{species}/{v}/silhouette";
        return MeshCache.Mesh(key, () =>
        {
            var b = new MeshBuilder();
            var d = Dimensions(species, v);
            if (species == TreeSpecies.Pine)
            {
                // The trunk stops at 0.4 of the height because the cone already starts at 0.28 and
                // hides the rest; the cone's tip is at 1.06 of the height.
                b.Add(Shapes.Frustum(d.Radius * 1.3f, d.Radius * 0.35f, d.Height * 0.4f, 3, false), Matrix4x4.Identity, Slot.BarkDark, Shading.Flat);
                b.Add(Shapes.Frustum(d.Crown, 0f, d.Height * 0.78f, 5, true), Place.At(new Vector3(0, d.Height * 0.28f, 0)), Slot.Needle, Shading.Flat);
            }
            else
            {
                var slot = species == TreeSpecies.Birch ? Slot.Stone : Slot.Bark;
                b.Add(Shapes.Frustum(d.Radius * 1.2f, d.Radius * 0.8f, d.Height + 0.4f, 3, false), Matrix4x4.Identity, slot, Shading.Flat);
                // One clump takes the place of the crown's three, so it is centred and stretched
                // to cover roughly their joint outline: tall and narrow for the birch, wide for
                // the oak.
                var centre = species == TreeSpecies.Birch ? new Vector3(0, d.Height + (d.Crown * 0.55f), 0) : new Vector3(0, d.Height + (d.Crown * 0.8f), 0);
                var size = species == TreeSpecies.Birch ? new Vector3(d.Crown * 0.95f, d.Crown * 1.45f, d.Crown * 0.95f) : new Vector3(d.Crown * 1.4f, d.Crown * 1.05f, d.Crown * 1.4f);
                b.Add(Clump(0, v * 1.3f), Place.At(centre, size), Slot.Leaf, Shading.Flat);
            }

            return b.Build(key);
        });
    }

    /// <summary>
    /// The near or far model, with lod clamped to 0 or 1. For a palm this is the trunk only; its
    /// leaves come from FrondMesh.
    /// </summary>
    public static Mesh Mesh(TreeSpecies species, int variant, int lod = 0)
    {
        var v = Math.Clamp(variant, 0, Variants - 1);
        var l = Math.Clamp(lod, 0, 1);
        var key = $"tree/{species}/{v}/{l}";
        return MeshCache.Mesh(key, () =>
        {
            // The crown's clumps overlap, and branches and the trunk's top end inside them.
            var b = new MeshBuilder { DropsEnclosed = true };
            // The detail level is left out of the seed on purpose: both levels draw the same
            // numbers, so a crown keeps its layout when the models swap. Birch variant 2 gets 2000
            // + 74 + 11 = 2085. This holds only while a builder makes its draws in the same order
            // at both levels.
            var rng = new Random((int)species * 1000 + (v * 37) + 11);
            var d = Dimensions(species, v);
            switch (species)
            {
                case TreeSpecies.Pine:
                    Pine(b, d, rng, l);
                    break;
                case TreeSpecies.Birch:
                    Birch(b, d, rng, l);
                    break;
                case TreeSpecies.Palm:
                    Palm(b, d, l);
                    break;
                case TreeSpecies.Baobab:
                    Baobab(b, d, rng, l);
                    break;
                default:
                    Oak(b, d, rng, l);
                    break;
            }

            return b.Build(key);
        });
    }

    /// <summary>
    /// The palm's leaves, in the trunk's frame and starting at its leaning top. No random numbers
    /// are used, so both detail levels have the same fronds.
    /// </summary>
    private static Mesh FrondMesh(int variant, int lod)
    {
        var v = Math.Clamp(variant, 0, Variants - 1);
        var key = $"tree/Palm/{v}/{lod}/fronds";
        return MeshCache.Mesh(key, () =>
        {
            var b = new MeshBuilder();
            var d = Dimensions(TreeSpecies.Palm, v);
            var top = new Vector3(d.Lean, d.Height, 0);
            // From afar the same fronds, each of fewer pieces.
            const int count = 8;
            // A step adds two quads per frond, so the near crown has 8 · 5 · 4 = 160 triangles and
            // the far one 96.
            var steps = lod == 0 ? 5 : 3;
            for (var i = 0; i < count; i++)
            {
                var a = (MathF.Tau * i / count) + (v * 0.4f);
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                // Lengths cycle through 2.4, 2.7 and 3.0 round the crown, and the variant shifts
                // where the cycle starts.
                var length = 2.4f + (0.3f * ((i * 7 + v) % 3));
                var leaf = new Shape();
                // Negative indices mean there is no earlier cross-section yet, so the first step
                // only adds vertices.
                var prev = (-1, -1, -1);
                for (var s = 0; s <= steps; s++)
                {
                    var t = s / (float)steps;
                    var along = dir * (length * t);
                    // The frond rises a little, is back at its starting height at t = 1/3 and ends
                    // 1 below it.
                    var droop = new Vector3(0, (0.5f * t) - (1.5f * t * t), 0);
                    // Half the width. The 0.08 shift keeps the base from closing to a point (about
                    // 0.10 at t = 0), and the Min stops the sine at π, where the tip closes; past
                    // π it would turn negative and swap the two edges.
                    var width = 0.42f * MathF.Sin(MathF.PI * MathF.Min(1f, t + 0.08f)) * (1f - (0.4f * t));
                    var side = Vector3.Cross(Vector3.UnitY, dir) * width;
                    var centre = top + along + droop;
                    // The midrib is lifted and both edges lowered, which folds the leaf into a
                    // ridge that flat shading can show.
                    var mid = leaf.Add(centre + new Vector3(0, 0.06f * (1f - t), 0));
                    var l = leaf.Add(centre + side - new Vector3(0, 0.08f, 0));
                    var r = leaf.Add(centre - side - new Vector3(0, 0.08f, 0));
                    if (prev.Item1 >= 0)
                    {
                        leaf.Quad(prev.Item1, mid, prev.Item2, l);
                        leaf.Quad(prev.Item3, r, prev.Item1, mid);
                    }

                    prev = (mid, l, r);
                }

                b.Add(leaf, Matrix4x4.Identity, i % 2 == 0 ? Slot.Leaf : Slot.LeafDark, Shading.Flat);
            }

            return b.Build(key);
        });
    }

    /// <summary>
    /// Base measurements the builders flare, taper and stack from. Height is not the tree's full
    /// height, since crowns rise above it; Lean is how far the trunk's top is shifted along x, zero
    /// except for the palm.
    /// </summary>
    private readonly record struct TreeSize(float Height, float Radius, float Crown, float Lean);

    private static TreeSize Dimensions(TreeSpecies species, int variant)
    {
        // Scale by variant: 0.85, 0.95, 1.05, 1.15.
        var k = 0.85f + (0.1f * (Math.Clamp(variant, 0, Variants - 1) % Variants));
        return species switch
        {
            TreeSpecies.Pine => new TreeSize(7.5f * k, 0.26f * k, 2.2f * k, 0),
            TreeSpecies.Birch => new TreeSize(5.2f * k, 0.19f * k, 1.5f * k, 0),
            TreeSpecies.Palm => new TreeSize(5.5f * k, 0.22f * k, 2.4f, 0.3f * k),
            TreeSpecies.Baobab => new TreeSize(4.2f * k, 0.95f * k, 1.6f * k, 0),
            _ => new TreeSize(3.4f * k, 0.36f * k, 2.0f * k, 0),
        };
    }

    /// <summary>
    /// Two-dimensional noise made to vary over a solid by folding y into the second coordinate,
    /// then shifted to lie about zero. The seed slides the sample along x to give another pattern.
    /// </summary>
    private static float Noise3(Vector3 p, float seed) => Perlin.Noise((p.X * 1.7f) + seed, (p.Z * 1.7f) + (p.Y * 1.3f)) - 0.5f;

    /// <summary>
    /// A lumpy, slightly flattened ball of leaves. The push depends only on a point's position, so
    /// corners shared by the coarse and the subdivided ball land in the same place, and the far
    /// crown keeps the near one's outline.
    /// </summary>
    private static Shape Clump(int subdivisions, float seed) =>
        Shapes.Icosphere(subdivisions).Deform(p => p * (1f + (0.45f * Noise3(p, seed))) * new Vector3(1f, 0.82f, 1f));

    private static void Oak(MeshBuilder b, TreeSize d, Random rng, int lod)
    {
        var seg = lod == 0 ? 8 : 6;
        // Runs past the nominal height so that the top ends inside the crown.
        var trunkTop = d.Height + 0.4f;
        b.Add(Shapes.Lathe([new(d.Radius * 1.6f, 0), new(d.Radius * 1.1f, 0.35f), new(d.Radius, 0.8f), new(d.Radius * 0.8f, trunkTop)], seg), Matrix4x4.Identity, Slot.Bark, Shading.Flat);
        for (var i = 0; i < 2; i++)
        {
            // Drawn near only (the crown hides them from afar), but placed at both levels so the
            // crown's clumps come out the same.
            var a = (float)(rng.NextDouble() * MathF.Tau) + (i * MathF.PI);
            if (lod == 0)
            {
                var from = new Vector3(0, d.Height * 0.78f, 0);
                var to = from + new Vector3(MathF.Cos(a) * d.Crown * 0.7f, d.Crown * 0.65f, MathF.Sin(a) * d.Crown * 0.7f);
                b.Tube([from, Vector3.Lerp(from, to, 0.5f) + new Vector3(0, 0.15f, 0), to], [d.Radius * 0.5f, d.Radius * 0.38f, d.Radius * 0.22f], Slot.BarkDark, 5, Shading.Flat);
            }
        }

        // The far crown has the near one's clumps in the same places, with fewer facets each.
        var centre = new Vector3(0, d.Height + (d.Crown * 0.7f), 0);
        var sub = lod == 0 ? 1 : 0;
        int[] slots = [Slot.Leaf, Slot.LeafDark, Slot.LeafLight];
        const int clumps = 3;
        for (var i = 0; i < clumps; i++)
        {
            // A third of a turn apart plus less than one radian of chance, so neighbouring clumps
            // stay at least some 63 degrees apart.
            var a = (MathF.Tau * i / clumps) + (float)rng.NextDouble();
            var offset = new Vector3(MathF.Cos(a) * d.Crown * 0.55f, (float)rng.NextDouble() * d.Crown * 0.35f, MathF.Sin(a) * d.Crown * 0.55f);
            var size = d.Crown * (0.8f + (0.25f * (float)rng.NextDouble()));
            b.Add(Clump(sub, i * 3.7f), Place.At(centre + offset, size), slots[i % 3], Shading.Flat);
        }
    }

    private static void Pine(MeshBuilder b, TreeSize d, Random rng, int lod)
    {
        var seg = lod == 0 ? 7 : 5;
        b.Add(Shapes.Frustum(d.Radius * 1.3f, d.Radius * 0.35f, d.Height, seg, false), Matrix4x4.Identity, Slot.BarkDark, Shading.Flat);
        const int tiers = 4;
        var coneSeg = lod == 0 ? 9 : 5;
        for (var i = 0; i < tiers; i++)
        {
            var t = i / (float)(tiers - 1);
            // Tiers start from 0.3 to 0.88 of the height, about 0.19 apart, while the shortest is
            // 0.28 tall, so they overlap without gaps. The last tip is at 1.16, above the trunk's
            // end.
            var y = (d.Height * 0.3f) + (t * d.Height * 0.58f);
            var r = d.Crown * (1f - (0.62f * t));
            var h = d.Height * (0.36f - (0.08f * t));
            var skirt = new Vector2[] { new(r * 0.15f, -0.1f), new(r, 0), new(r * 0.55f, h * 0.45f), new(0, h) };
            // Only the rim and the ring beneath it lie below 0.05, so the wave makes the lower
            // edge ragged and leaves the slopes and the tip alone.
            var cone = Shapes.Lathe(skirt, coneSeg, true).Deform(p => p + new Vector3(0, 0.18f * MathF.Sin((p.X * 5f) + (p.Z * 3f)) * (p.Y < 0.05f ? 1f : 0f), 0));
            b.Add(cone, Place.At(new Vector3(0, y, 0), Vector3.One, new(0, (float)rng.NextDouble() * 60f, 0)), i % 2 == 0 ? Slot.Needle : Slot.LeafDark, Shading.Flat);
        }
    }

    private static void Birch(MeshBuilder b, TreeSize d, Random rng, int lod)
    {
        var seg = lod == 0 ? 7 : 5;
        // Wraps the bark round the trunk: the angle about the axis gives 0..1 across, the height
        // gives the other coordinate. The trunk ends at height + 0.8, so dividing by height + 1
        // keeps that one below 1.
        var bark = Paint.Pattern(p => new Vector2(0.5f + (0.5f * MathF.Atan2(p.Z, p.X) / MathF.PI), p.Y / (d.Height + 1f)));
        b.Add(Shapes.Lathe([new(d.Radius * 1.25f, 0), new(d.Radius, 0.5f), new(d.Radius * 0.7f, d.Height + 0.8f)], seg), Matrix4x4.Identity, bark, Shading.Flat);
        var sub = lod == 0 ? 1 : 0;
        const int clumps = 3;
        for (var i = 0; i < clumps; i++)
        {
            var t = i / (float)clumps;
            var a = (i * 2.3f) + (float)rng.NextDouble();
            var centre = new Vector3(MathF.Cos(a) * d.Crown * 0.35f, d.Height + (d.Crown * (0.1f + (0.9f * t))), MathF.Sin(a) * d.Crown * 0.35f);
            b.Add(Clump(sub, 10f + i), Place.At(centre, new Vector3(d.Crown * 0.75f, d.Crown * 0.95f, d.Crown * 0.75f)), i == 1 ? Slot.LeafLight : Slot.Leaf, Shading.Flat);
        }
    }

    private static void Palm(MeshBuilder b, TreeSize d, int lod)
    {
        var seg = lod == 0 ? 7 : 5;
        // The far trunk's t values (0, 1/3, 2/3, 1) are among the near one's sixths, so its points
        // lie on the same curve. The last point must match the top used in FrondMesh.
        var points = lod == 0 ? 7 : 4;
        var path = new Vector3[points];
        var radii = new float[points];
        for (var i = 0; i < points; i++)
        {
            var t = i / (float)(points - 1);
            path[i] = new Vector3(d.Lean * t * t, d.Height * t, 0);
            radii[i] = d.Radius * (1.25f - (0.4f * t));
        }

        // Trunk rings: alternate bark shades between the tube's points.
        b.Tube(path, radii, Slot.Bark, seg, Shading.Flat);
        if (lod == 0)
        {
            // With seven points this puts rings at 2 and 4, leaving both ends bare.
            for (var i = 2; i < points - 1; i += 2)
            {
                b.Add(Shapes.Frustum(radii[i] * 1.12f, radii[i] * 1.02f, 0.12f, seg, false), Place.At(path[i]), Slot.BarkDark, Shading.Flat);
            }

            for (var i = 0; i < 3; i++)
            {
                var a = MathF.Tau * i / 3f;
                b.Blob(path[^1] + new Vector3(MathF.Cos(a) * 0.22f, -0.2f, MathF.Sin(a) * 0.22f), new(0.15f), Slot.WoodDark, 5, 3);
            }
        }
    }

    private static void Baobab(MeshBuilder b, TreeSize d, Random rng, int lod)
    {
        var seg = lod == 0 ? 10 : 7;
        var r = d.Radius;
        b.Add(Shapes.Lathe([new(r * 1.15f, 0), new(r * 1.1f, d.Height * 0.3f), new(r * 0.95f, d.Height * 0.65f), new(r * 0.55f, d.Height), new(r * 0.4f, d.Height + 0.25f)], seg, false, true), Matrix4x4.Identity, Slot.Stone, Shading.Flat);
        // The number of branches differs, so near and far branches do not line up as an oak's
        // clumps do.
        var branches = lod == 0 ? 6 : 4;
        for (var i = 0; i < branches; i++)
        {
            var a = (MathF.Tau * i / branches) + (float)rng.NextDouble() * 0.4f;
            var from = new Vector3(0, d.Height, 0);
            var to = from + new Vector3(MathF.Cos(a) * d.Crown * 1.1f, d.Crown * (0.5f + (0.3f * (float)rng.NextDouble())), MathF.Sin(a) * d.Crown * 1.1f);
            b.Tube([from, Vector3.Lerp(from, to, 0.5f) + new Vector3(0, 0.2f, 0), to], [r * 0.32f, r * 0.2f, r * 0.1f], Slot.Stone, lod == 0 ? 5 : 4, Shading.Flat);
            if (lod == 0)
            {
                b.Add(Clump(0, i * 1.3f), Place.At(to + new Vector3(0, 0.2f, 0), new Vector3(d.Crown * 0.5f, d.Crown * 0.35f, d.Crown * 0.5f)), i % 2 == 0 ? Slot.Leaf : Slot.LeafLight, Shading.Flat);
            }
        }

        if (lod == 1)
        {
            // One wide clump replaces the small ones at the branch tips, centred between the
            // lowest and highest a tip can reach (0.5 to 0.8 of the crown size above the trunk).
            b.Add(Clump(0, 2f), Place.At(new Vector3(0, d.Height + d.Crown * 0.7f, 0), new Vector3(d.Crown * 1.4f, d.Crown * 0.5f, d.Crown * 1.4f)), Slot.Leaf, Shading.Flat);
        }
    }
}
