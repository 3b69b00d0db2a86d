/*
 * Assembles larger built objects from simple shapes. The public methods fetch a mesh from
 * MeshCache, building it on first use, then create the scene object; walls and houses also get a
 * collision box whose size is written separately from the mesh, so the two must be changed
 * together. Walls and water put their dimensions in the cache key, so each size has its own mesh.
 * The private methods do the modelling, and where they use randomness the seed is fixed, so a
 * given key always stands for the same shape.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// The member's name goes into the wall's cache key, which keeps stone and wood of one size apart.
/// </summary>
public enum WallKind
{
    Stone = 0,
    Wood = 1,
}

/// <summary>Built scenery: walls (stone or wooden), the home nest, a small house and the water surface.</summary>
public static class Structures
{
    /// <summary>A wall centred on its root, running along X, standing on the ground; its collision box is on the root.</summary>
    public static SceneObject Wall(Scene scene, WallKind kind, float length = 4f, float height = 1.4f, SceneObject? parent = null)
    {
        // Sizes are rounded to two decimals, so walls 4 and 4.001 long share whichever mesh was
        // built first, while their collision boxes keep the exact length.
        var key = $"wall/{kind}/{length:0.##}/{height:0.##}";
        var mesh = MeshCache.Mesh(key, () => kind == WallKind.Wood ? WoodWall(length, height, key) : StoneWall(length, height, key, 1f));
        var o = Props.Static(scene, kind == WallKind.Wood ? "WoodWall" : "StoneWall", parent, mesh, WorldPalette.Material());
        if (kind == WallKind.Stone)
        {
            // From afar the same wall of fewer, longer stones, then one rough slab per course.
            var r = o.GetComponent<MeshRenderer>()!;
            // Each level needs its own key and passes it on as the mesh name. The last number is
            // the stretch: 2.2 for longer stones, 100 for one stone per course.
            r.FarMesh = MeshCache.Mesh(key + "/far", () => StoneWall(length, height, key + "/far", 2.2f));
            r.FarDistance = 30f;
            r.DistantMesh = MeshCache.Mesh(key + "/distant", () => StoneWall(length, height, key + "/distant", 100f));
            r.DistantDistance = 62f;
        }

        // Wood needs 0.2 because its rails reach back to z = -0.1; stone uses the 0.5 from which
        // StoneWall takes its stone depth.
        var depth = kind == WallKind.Wood ? 0.2f : 0.5f;
        o.AddComponent<ColliderData>().Boxes.Add(new BoxShape(new Vector3(0, height * 0.5f, 0), new Vector3(length, height, depth), Quaternion.Identity));
        return o;
    }

    /// <summary>
    /// The home nest: a bowl of woven twigs lined with moss and leaves, about 1.2 across. Set
    /// <paramref name="inTree"/> for a nest with a supporting fork of branches to sit in a crown.
    /// </summary>
    public static SceneObject Nest(Scene scene, bool inTree = false, SceneObject? parent = null) =>
        Props.Static(scene, "Nest", parent, MeshCache.Mesh($"nest/{inTree}", () => NestMesh(inTree)), WorldPalette.Material());

    /// <summary>A small cottage, about 4 × 3.5 m, door facing +Z, with its collision box.</summary>
    public static SceneObject House(Scene scene, SceneObject? parent = null)
    {
        var o = Props.Static(scene, "House", parent, MeshCache.Mesh("house", HouseMesh), WorldPalette.Material());
        // Stands on the ground and matches the 4 by 3.4 plan in HouseMesh. At 2.8 high it covers
        // the 2.4 walls and only the lower part of the roof, whose ridge is at 3.9.
        o.AddComponent<ColliderData>().Boxes.Add(new BoxShape(new Vector3(0, 1.4f, 0), new Vector3(4f, 2.8f, 3.4f), Quaternion.Identity));
        return o;
    }

    /// <summary>A transparent blue water surface of the given size, centred on its root at the water level.</summary>
    public static SceneObject Water(Scene scene, float sizeX, float sizeZ, SceneObject? parent = null)
    {
        var mesh = MeshCache.Mesh($"water/{sizeX:0.#}/{sizeZ:0.#}", () =>
        {
            // One cell per 4 units of the longer side, kept between 1 and 24. Both directions get
            // the same count: 40 by 20 gives 10 by 10 cells of 4 by 2, and beyond 96 the cells
            // simply grow.
            var cells = Math.Clamp((int)(MathF.Max(sizeX, sizeZ) / 4f), 1, 24);
            var grid = Shapes.Grid(cells, cells, sizeX, sizeZ);
            return new MeshBuilder().Add(grid, Matrix4x4.Identity, Slot.White, Shading.Flat).Build("water");
        });
        // All water shares this one material under a fixed key, so recolouring it for one surface
        // recolours the others. Being double-sided, it also shows from below.
        var material = MeshCache.Material("material/water", () => new Material("water")
        {
            Color = new Color(0.28f, 0.55f, 0.78f, 0.62f),
            Transparent = true,
            DoubleSided = true,
        });
        var o = scene.CreateObject("Water", parent);
        ModelAssembly.Render(o, mesh, material, ShadowCastingMode.Off).ReceiveShadows = false;
        return o;
    }

    /// <summary>
    /// A dry-stone wall in courses; <paramref name="stretch"/> makes the stones that many times
    /// longer (a few per course for a far model, one per course for a silhouette), and a stretched
    /// wall's stones have the near stones' outline from either side with 12 facets for 20.
    /// </summary>
    private static Mesh StoneWall(float length, float height, string key, float stretch)
    {
        var b = new MeshBuilder();
        // The fixed seed gives every wall of one size the same stones. The number of draws depends
        // on how many stones are laid, so the levels of detail do not match stone for stone.
        var rng = new Random(31);
        // Picks the count that brings a course nearest 0.45, but at least two: a height of 1.4
        // gives 3 courses of about 0.47.
        var courses = Math.Max(2, (int)MathF.Round(height / 0.45f));
        var courseHeight = height / courses;
        for (var c = 0; c < courses; c++)
        {
            var x = -length * 0.5f;
            // Odd courses start 0.3 earlier, so their joints do not line up with the course below.
            // The overhang is cut off when x0 is limited to the wall's end.
            var shift = c % 2 == 0 ? 0f : 0.3f;
            x -= shift;
            while (x < length * 0.5f)
            {
                // The cap of length + 1 still reaches past the far end after the 0.3 shift. At
                // stretch 100 a wall 4 long gets w = 5, so one stone fills the course.
                var w = MathF.Min((0.5f + (0.35f * (float)rng.NextDouble())) * stretch, length + 1f);
                var x0 = MathF.Max(x, -length * 0.5f);
                var x1 = MathF.Min(x + w, length * 0.5f);
                // Drops slivers at the ends, which would be too thin once the 0.04 joint is taken
                // off.
                if (x1 - x0 > 0.12f)
                {
                    var size = new Vector3(x1 - x0 - 0.04f, courseHeight - 0.03f, 0.5f - (0.06f * (float)rng.NextDouble()));
                    var centre = new Vector3((x0 + x1) * 0.5f, (c + 0.5f) * courseHeight, 0.02f * ((float)rng.NextDouble() - 0.5f));
                    // Gives 30% dark rock and 35% each of the other two. The second draw happens
                    // only when the first misses, so changing the odds also alters the stones that
                    // follow.
                    var slot = rng.NextDouble() < 0.3 ? Slot.RockDark : (rng.NextDouble() < 0.5 ? Slot.Stone : Slot.Rock);
                    var seed = (float)rng.NextDouble() * 10f;
                    // The sine scales points by between 0.76 and 1.08, and the random phase makes
                    // each stone bulge in a different place.
                    var stone = (stretch > 1f ? Shapes.Bipyramid() : Shapes.Icosphere(0)).Deform(p => p * (0.92f + (0.16f * MathF.Sin((p.X * 5f) + seed))));
                    b.Add(stone, Place.At(centre, size * new Vector3(0.58f, 0.62f, 0.6f), new(0, 0, ((float)rng.NextDouble() - 0.5f) * 6f)), slot, Shading.Flat);
                }

                // Must run even when a stone was dropped, or the loop would never reach the end.
                x += w;
            }
        }

        return b.Build(key);
    }

    /// <summary>
    /// Upright pointed planks side by side, joined by two rails behind. It uses no randomness:
    /// heights and colours follow the plank's index.
    /// </summary>
    private static Mesh WoodWall(float length, float height, string key)
    {
        var b = new MeshBuilder();
        // The count is rounded down and the width then stretched to fill the length exactly: 4
        // gives 13 planks about 0.31 wide.
        var planks = Math.Max(2, (int)(length / 0.3f));
        var w = length / planks;
        for (var i = 0; i < planks; i++)
        {
            // The remainder cycles through 0, 1, 2, giving 0.94, 0.97 and 1 times the height. The
            // spike below adds another 0.1 on top.
            var h = height * (0.94f + (0.06f * ((i * 7) % 3) / 2f));
            var x = (-length * 0.5f) + ((i + 0.5f) * w);
            b.Add(Shapes.Box(new Vector3(w - 0.03f, h, 0.08f)), Place.At(new Vector3(x, h * 0.5f, 0)), i % 3 == 1 ? Slot.WoodDark : Slot.Wood, Shading.Flat);
            b.Spike(new Vector3(x, h, 0), new Vector3(x, h + 0.1f, 0), w * 0.5f, i % 3 == 1 ? Slot.WoodDark : Slot.Wood, 4);
        }

        foreach (var y in (ReadOnlySpan<float>)[height * 0.25f, height * 0.75f])
        {
            // Planks are 0.08 thick and rails 0.06, so at z = -0.07 a rail's front touches the
            // planks' back.
            b.Add(Shapes.Box(new Vector3(length, 0.12f, 0.06f)), Place.At(new Vector3(0, y, -0.07f)), Slot.WoodDark, Shading.Flat);
        }

        return b.Build(key);
    }

    private static Mesh NestMesh(bool inTree)
    {
        var b = new MeshBuilder();
        // Profile as radius and height: out along the underside, up to the rim at 0.4, then down
        // inside to a floor at 0.22. Starting and ending at radius 0 closes the bowl.
        Vector2[] bowl = [new(0.0f, 0.05f), new(0.35f, 0.08f), new(0.5f, 0.22f), new(0.56f, 0.36f), new(0.47f, 0.4f), new(0.38f, 0.28f), new(0.0f, 0.22f)];
        b.Add(Shapes.Lathe(bowl, 10), Matrix4x4.Identity, Slot.Straw, Shading.Flat);
        var rng = new Random(7);
        for (var i = 0; i < 12; i++)
        {
            var a = MathF.Tau * i / 12f;
            var r = 0.5f + (0.04f * (float)rng.NextDouble());
            var y = 0.18f + (0.16f * (i % 3) / 2f);
            // Runs along the rim and tilts up or down by turns, so neighbouring twigs cross as if
            // woven.
            var tangent = new Vector3(-MathF.Sin(a), 0.25f * ((i % 2) - 0.5f), MathF.Cos(a));
            var centre = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            b.Tube([centre - (tangent * 0.4f), centre, centre + (tangent * 0.4f)], [0.025f, 0.032f, 0.02f], i % 2 == 0 ? Slot.Wood : Slot.WoodDark, 3, Shading.Flat);
        }

        b.Add(Shapes.Icosphere(0), Place.At(new Vector3(0.12f, 0.24f, -0.1f), new Vector3(0.28f, 0.05f, 0.25f)), Slot.LeafLight, Shading.Flat);
        if (inTree)
        {
            // Three branches spread unevenly from under the bowl, falling to 0.66 below the nest's
            // root, so the tree version needs that much room beneath it.
            foreach (var a in (ReadOnlySpan<float>)[0.3f, 2.4f, 4.3f])
            {
                var dir = new Vector3(MathF.Cos(a), -0.6f, MathF.Sin(a));
                b.Tube([new Vector3(0, 0.05f, 0), dir * 1.1f], [0.09f, 0.05f], Slot.Bark, 5, Shading.Flat);
            }
        }

        return b.Build($"nest/{inTree}");
    }

    /// <summary>
    /// House and Structures' collision box share these measurements only by agreement: walls 4 by
    /// 3.4, 2.4 high, front at +Z.
    /// </summary>
    private static Mesh HouseMesh()
    {
        var b = new MeshBuilder();
        const float w = 4f;
        const float d = 3.4f;
        const float h = 2.4f;
        b.Add(Shapes.Box(new Vector3(w, h, d), 0.05f), Place.At(new Vector3(0, h * 0.5f, 0)), Slot.Main, Shading.Flat);
        // Stands out 0.05 from the walls all round, which keeps the two surfaces from lying in the
        // same plane.
        b.Add(Shapes.Box(new Vector3(w + 0.1f, 0.3f, d + 0.1f)), Place.At(new Vector3(0, 0.15f, 0)), Slot.Stone, Shading.Flat);

        // Gable roof: a triangular prism along X with an overhang.
        Vector2[] gable = [new(-(d * 0.5f) - 0.35f, 0), new((d * 0.5f) + 0.35f, 0), new(0, 1.5f)];
        // The gable is drawn across the depth, 0.35 past each wall, so the quarter turn is needed
        // to bring the extruded length along X.
        b.Add(Shapes.Extrude(gable, w + 0.5f), Place.At(new Vector3(0, h, 0), Vector3.One, new(0, 90, 0)), Slot.Roof, Shading.Flat);
        // The chimney spans 2.9 to 4.1, so its foot is hidden in the roof and its top clears the
        // 3.9 ridge by 0.2.
        b.Add(Shapes.Box(new Vector3(0.45f, 1.2f, 0.45f)), Place.At(new Vector3(1.1f, h + 1.1f, -0.5f)), Slot.Stone, Shading.Flat);

        // Door, windows, sills.
        b.Add(Shapes.Box(new Vector3(0.9f, 1.6f, 0.08f)), Place.At(new Vector3(-0.6f, 0.95f, d * 0.5f)), Slot.WoodDark, Shading.Flat);
        b.Blob(new Vector3(-0.3f, 0.95f, (d * 0.5f) + 0.06f), new(0.05f), Slot.Accent, 4, 3, shading: Shading.Flat);
        // The pane's lower edge and the sill's top meet at 1.1, so move the two together.
        foreach (var x in (ReadOnlySpan<float>)[0.95f])
        {
            b.Add(Shapes.Box(new Vector3(0.8f, 0.7f, 0.06f)), Place.At(new Vector3(x, 1.45f, d * 0.5f)), Slot.Horn, Shading.Flat);
            b.Add(Shapes.Box(new Vector3(0.95f, 0.1f, 0.16f)), Place.At(new Vector3(x, 1.05f, d * 0.5f)), Slot.Wood, Shading.Flat);
        }

        // Both side walls get two panes, centred on the wall plane so that half their thickness
        // shows outside.
        foreach (var z in (ReadOnlySpan<float>)[-0.6f, 0.6f])
        {
            b.Add(Shapes.Box(new Vector3(0.06f, 0.7f, 0.8f)), Place.At(new Vector3(w * 0.5f, 1.45f, z)), Slot.Horn, Shading.Flat);
            b.Add(Shapes.Box(new Vector3(0.06f, 0.7f, 0.8f)), Place.At(new Vector3(-w * 0.5f, 1.45f, z)), Slot.Horn, Shading.Flat);
        }

        return b.Build("house");
    }
}
