/*
 * Makes the models and the sign picture of the test forest from formulas. Ground and Board fill a
 * Mesh directly, as they need shared vertices or texture coordinates; the other models go through
 * a fresh MeshBuilder and come out flat-shaded. GroundHeight ties models to terrain: Ground
 * samples it at its vertices and scene code calls it to stand objects on the surface, which works
 * only if both pass the same seed. Random parts are seeded from the arguments or from constants,
 * so a model can be rebuilt alike.
 */
using System.Numerics;
using Canopy.Engine.Rendering;
using Canopy.Engine.Services;
using Color = Canopy.Engine.Core.Color;

namespace Canopy.Engine.Raylib.TestScenes;

/// <summary>Low-poly stand-in models: rolling ground, pines, round trees, rocks and a four-legged animal.</summary>
public static class Shapes
{
    private static readonly Color Bark = new(0.42f, 0.3f, 0.2f);

    /// <summary>Height of the rolling ground at a point.</summary>
    public static float GroundHeight(float x, float z, int seed)
    {
        // The seed slides the sampling window across the noise, so each seed reads another stretch
        // of it. Taking 0.5 off lets the wide hills (factor 7) and the small bumps (1.2) go below
        // zero as well as above.
        var s = seed * 17.3f;
        var h = (Perlin.Noise((x * 0.025f) + s, (z * 0.025f) + s) - 0.5f) * 7f;
        h += (Perlin.Noise((x * 0.09f) + s + 40, (z * 0.09f) + s) - 0.5f) * 1.2f;

        // Flatter in the middle, where the camera looks.
        var d = MathF.Sqrt((x * x) + (z * z));
        // The factor is 0.15 out to 10.5 from the middle, 0.5 at 21 and 1 from 36 on.
        return h * Math.Clamp((d - 6f) / 30f, 0.15f, 1f);
    }

    public static Mesh Ground(float extent, int cells, int seed)
    {
        // One more vertex than cells per side: 96 cells need 97 * 97 = 9409 vertices and make
        // 18432 triangles. cells must be at least 1, as the positions divide by it.
        var n = cells + 1;
        var verts = new Vector3[n * n];
        var colors = new Color32[n * n];
        var uvs = new Vector2[n * n];
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var px = -extent + (2 * extent * x / cells);
                var pz = -extent + (2 * extent * z / cells);
                var i = (z * n) + x;
                verts[i] = new Vector3(px, GroundHeight(px, pz, seed), pz);
                // The colour noise takes no seed, so the patches of grass stay where they are when
                // the hills change.
                var g = Perlin.Noise(px * 0.06f, pz * 0.06f);
                var dry = Perlin.Noise((px * 0.02f) + 9, (pz * 0.02f) + 3);
                var grass = Color.Lerp(new Color(0.3f, 0.5f, 0.2f), new Color(0.46f, 0.6f, 0.26f), g);
                // Only dryness above 0.55 tints the grass: 0.8 gives a blend of 0.25 * 2.2 = 0.55.
                grass = Color.Lerp(grass, new Color(0.55f, 0.55f, 0.3f), MathF.Max(0, dry - 0.55f) * 2.2f);
                // A worn ring at radius 12 that fades out 2.2 to either side: full at 12, half at
                // 13.1, gone from 14.2. The 0.8 below lets some grass show even at its centre.
                var path = Math.Clamp(1f - (MathF.Abs(MathF.Sqrt((px * px) + (pz * pz)) - 12f) / 2.2f), 0f, 1f);
                colors[i] = Color32.From(Color.Lerp(grass, new Color(0.55f, 0.45f, 0.32f), path * 0.8f));
                uvs[i] = new Vector2(x / (float)cells, z / (float)cells);
            }
        }

        var idx = new int[cells * cells * 6];
        var k = 0;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var i = (z * n) + x;
                // The order i, next row, next column makes the cross product point to +Y, so the
                // ground is seen from above. Both triangles must keep it, and the normals are
                // computed from these indices afterwards.
                idx[k++] = i;
                idx[k++] = i + n;
                idx[k++] = i + 1;
                idx[k++] = i + 1;
                idx[k++] = i + n;
                idx[k++] = i + n + 1;
            }
        }

        var m = new Mesh("ground") { Vertices = verts, Colors = colors, UVs = uvs, Indices = idx };
        m.RecalculateNormals();
        m.MarkChanged();
        return m;
    }

    public static Mesh Pine(int variant)
    {
        var b = new MeshBuilder();
        var rng = new Random(variant * 31 + 5);
        var h = variant == 0 ? 9f : 7f;
        // Both ends are open: the lower one meets the ground and the upper one, at 4.05 for
        // variant 0, is hidden in the lowest cone, which spans 1.98 to 5.22.
        b.Tube(Vector3.Zero, 0, 0.32f, h * 0.45f, 0.2f, 7, Bark, Bark, false);
        var dark = new Color(0.13f, 0.34f + (0.05f * variant), 0.2f);
        var light = new Color(0.24f, 0.52f + (0.04f * variant), 0.28f);
        var layers = variant == 0 ? 4 : 3;
        for (var l = 0; l < layers; l++)
        {
            var t = l / (float)layers;
            // Cones rise by less than their own height, so they overlap. For variant 0 the bases
            // are at about 1.98, 3.38, 4.77 and 6.17 while each cone is 3.24 high, which puts the
            // tip near 9.4.
            var y0 = (h * 0.22f) + (t * h * 0.62f);
            var r = (variant == 0 ? 2.5f : 3.1f) * (1f - (t * 0.62f));
            var top = y0 + (h * 0.36f);
            // With a top radius of 0 the sides take light, and dark shows only on the underside.
            // The random twist keeps the edges of the layers from lining up.
            b.Tube(Vector3.Zero, y0, r, top, 0, 9, dark, light, true, (float)rng.NextDouble());
        }

        return b.Build($"pine {variant}");
    }

    public static Mesh RoundTree(int seed)
    {
        var b = new MeshBuilder();
        b.Tube(Vector3.Zero, 0, 0.35f, 4.2f, 0.24f, 7, Bark, Bark, false);
        // Reaches down to about 2.9, well below the trunk's open end at 4.2, which it hides. The
        // second lump uses seed + 1 so that it does not repeat the same bumps.
        b.Lump(new Vector3(0, 5.2f, 0), new Vector3(2.6f, 2.3f, 2.6f), new Color(0.36f, 0.58f, 0.22f), seed, 0.35f);
        b.Lump(new Vector3(0.9f, 6.6f, 0.4f), new Vector3(1.6f, 1.4f, 1.6f), new Color(0.42f, 0.64f, 0.26f), seed + 1, 0.3f);
        return b.Build("round tree");
    }

    public static Mesh Rock(int seed)
    {
        var b = new MeshBuilder();
        // Centred at 0.45 with a half height of 0.75, so the rock reaches about 0.3 below its
        // origin and sits in the ground.
        b.Lump(new Vector3(0, 0.45f, 0), new Vector3(1f, 0.75f, 0.85f), new Color(0.55f, 0.55f, 0.53f), seed, 0.45f);
        return b.Build($"rock {seed}");
    }

    /// <summary>A small four-legged creature about a metre long, facing +Z.</summary>
    public static Mesh Animal(Color fur)
    {
        var b = new MeshBuilder();
        var dark = new Color(fur.R * 0.6f, fur.G * 0.6f, fur.B * 0.6f);
        // The seeds 11 and 12 are fixed, so animals differ in colour but not in shape.
        b.Lump(new Vector3(0, 0.62f, 0), new Vector3(0.32f, 0.3f, 0.55f), fur, 11, 0.12f);
        b.Lump(new Vector3(0, 0.9f, 0.55f), new Vector3(0.2f, 0.2f, 0.24f), fur, 12, 0.1f);
        b.Box(new Vector3(0, 0.86f, 0.8f), new Vector3(0.07f, 0.06f, 0.06f), dark);
        b.Box(new Vector3(-0.1f, 1.1f, 0.5f), new Vector3(0.04f, 0.08f, 0.03f), dark);
        b.Box(new Vector3(0.1f, 1.1f, 0.5f), new Vector3(0.04f, 0.08f, 0.03f), dark);
        foreach (var (x, z) in new[] { (-0.18f, 0.32f), (0.18f, 0.32f), (-0.18f, -0.32f), (0.18f, -0.32f) })
        {
            // Legs run from 0 to 0.4, putting the feet at the origin's height and the tops inside
            // the body, whose underside is near 0.32.
            b.Box(new Vector3(x, 0.2f, z), new Vector3(0.06f, 0.2f, 0.06f), dark);
        }

        b.Tube(new Vector3(0, 0.7f, -0.55f), -0.05f, 0.07f, 0.3f, 0.0f, 5, fur, dark, false);
        return b.Build("animal");
    }

    /// <summary>A flat disc on the ground plane facing up.</summary>
    public static Mesh Disc(float radius, int sides)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            // The inside point below the disc makes Triangle turn each slice upward, whatever
            // order its corners come in.
            b.Triangle(Vector3.Zero, new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius), new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius), Color.White, new Vector3(0, -1, 0));
        }

        return b.Build("disc");
    }

    public static Mesh Post()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.95f, 0), new Vector3(0.07f, 0.95f, 0.07f), new Color(0.45f, 0.32f, 0.2f));
        return b.Build("post");
    }

    /// <summary>A textured board facing −Z (toward a viewer in front of it), texture upright.</summary>
    public static Mesh Board(float width, float height)
    {
        var w = width / 2;
        var h = height / 2;
        var m = new Mesh("board")
        {
            Vertices = [new(-w, h, 0), new(w, h, 0), new(w, -h, 0), new(-w, -h, 0)],
            UVs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],

            // Cross(b − a, c − a) must point toward −Z, the side the board faces.
            Indices = [0, 1, 2, 0, 2, 3],
        };
        m.MarkChanged();
        return m;
    }

    /// <summary>A painted wooden sign with an arrow pointing to the right of the picture.</summary>
    public static Texture ArrowSign()
    {
        const int w = 64, h = 32;
        var t = new Texture("arrow sign", w, h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Noise is sampled far faster down the picture than across it, which draws the
                // grain out into streaks along X.
                var grain = Perlin.Noise(x * 0.08f, y * 0.6f);
                var wood = Color.Lerp(new Color(0.55f, 0.38f, 0.22f), new Color(0.72f, 0.52f, 0.31f), grain);
                var border = x < 2 || y < 2 || x >= w - 2 || y >= h - 2;
                var shaft = x >= 12 && x < 40 && y >= 13 && y < 19;
                // Narrows toward the tip around 15.5, the middle of 32 rows: at x = 40 it covers
                // rows 5 to 26, at x = 53 only 15 and 16.
                var head = x >= 40 && x < 54 && MathF.Abs(y - 15.5f) <= (54 - x) * 0.75f;
                // The border wins over the arrow, and the arrow over the wood.
                t[x, y] = Color32.From(border ? new Color(0.3f, 0.2f, 0.12f) : shaft || head ? new Color(0.97f, 0.95f, 0.88f) : wood);
            }
        }

        t.MarkChanged();
        return t;
    }
}
