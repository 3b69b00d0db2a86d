/*
 * Scatters scenery over a rectangle of terrain from one seeded random generator. Forest works in a
 * fixed order, from trees through bushes, rocks, boulders, logs and flowers to grass. For all but
 * grass, Spot looks for a free place and records it as a circle in a list that later kinds must
 * also respect, and Stand then sets the object on the ground. Because one generator feeds every
 * choice, the same settings and terrain repeat the same layout, while an added, removed or
 * reordered draw changes everything after it.
 */
using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>How densely to dress a stretch of ground.</summary>
public sealed class ScatterSettings
{
    /// <summary>
    /// Corner of the area in ground coordinates: X is world x and Y holds z.
    /// </summary>
    public required Vector2 Min { get; init; }

    public required Vector2 Max { get; init; }

    /// <summary>
    /// This and the other counts say how many placements are tried. Fewer may appear when the
    /// ground is crowded, wet or kept clear, or when a tree falls in a clearing.
    /// </summary>
    public int Trees { get; init; } = 30;

    public int Bushes { get; init; } = 30;

    public int Rocks { get; init; } = 12;

    public int Boulders { get; init; } = 3;

    public int Grass { get; init; } = 120;

    public int Logs { get; init; } = 3;

    /// <summary>
    /// Seeds the generator and also shifts the grove noise, so another seed moves the clearings as
    /// well.
    /// </summary>
    public int Seed { get; init; } = 1;

    /// <summary>Points (x, z) no tree, bush or rock may stand on; grass may.</summary>
    public Func<float, float, bool>? Keep { get; init; }

    /// <summary>Trees farther than this from <see cref="LodCentre"/> use the far level of detail.</summary>
    public float LodDistance { get; init; } = 30f;

    /// <summary>
    /// The origin unless set. It is read once, while building, so the level chosen for a tree does
    /// not follow the camera.
    /// </summary>
    public Vector2 LodCentre { get; init; }

    /// <summary>Tree species to draw from (repeat one to make it commoner); a broadleaf-heavy mix when unset.</summary>
    public TreeSpecies[]? Species { get; init; }

    /// <summary>Flower patches among the grass.</summary>
    public int Flowers { get; init; } = 30;

    /// <summary>0 spreads trees evenly; towards 1 they gather in groves with clearings between.</summary>
    public float Clumping { get; init; } = 0.6f;

    /// <summary>Ground at or below this height stays bare (under water).</summary>
    public float WaterLevel { get; init; } = float.NegativeInfinity;
}

/// <summary>Dresses terrain with trees, bushes, rocks, boulders, logs and grass, standing on the ground.</summary>
public static class Scatter
{
    /// <summary>
    /// Returns the "Scenery" root that holds everything placed.
    /// </summary>
    public static SceneObject Forest(Scene scene, TerrainData terrain, ScatterSettings s, SceneObject? parent = null)
    {
        var root = scene.CreateObject("Scenery", parent);
        var rng = new Random(s.Seed);
        // Only null falls back to the default mix. An empty array would fail on the index below.
        var species = s.Species ?? DefaultMix;
        var placed = new List<(Vector2 P, float R)>();

        for (var i = 0; i < s.Trees; i++)
        {
            // Spot records the circle before Grove decides, so a tree turned down by Grove still
            // keeps its 2.2 radius clear of later objects.
            if (Spot(terrain, s, rng, placed, 2.2f, out var p) && Grove(s, p, rng))
            {
                var kind = species[rng.Next(species.Length)];
                var lod = Vector2.Distance(p, s.LodCentre) > s.LodDistance ? 1 : 0;
                // Arguments run left to right, so the variant is drawn first, then the scale (0.9
                // to 1.2), then the turn inside Stand.
                Stand(TreeModel.Build(scene, kind, rng.Next(TreeModel.Variants), root, lod), terrain, p, rng, 0.9f + (0.3f * (float)rng.NextDouble()));
            }
        }

        for (var i = 0; i < s.Bushes; i++)
        {
            if (Spot(terrain, s, rng, placed, 0.9f, out var p))
            {
                Stand(Props.Bush(scene, rng.Next(Props.Variants), root), terrain, p, rng, 0.8f + (0.6f * (float)rng.NextDouble()));
            }
        }

        for (var i = 0; i < s.Rocks; i++)
        {
            if (Spot(terrain, s, rng, placed, 0.5f, out var p))
            {
                Stand(Props.Rock(scene, rng.Next(Props.Variants), root), terrain, p, rng, 0.7f + (0.8f * (float)rng.NextDouble()));
            }
        }

        for (var i = 0; i < s.Boulders; i++)
        {
            if (Spot(terrain, s, rng, placed, 1.6f, out var p))
            {
                Stand(Props.Boulder(scene, rng.Next(Props.Variants), root), terrain, p, rng, 0.8f + (0.5f * (float)rng.NextDouble()));
            }
        }

        for (var i = 0; i < s.Logs; i++)
        {
            if (Spot(terrain, s, rng, placed, 1.8f, out var p))
            {
                Stand(Props.Log(scene, rng.Next(Props.Variants), root), terrain, p, rng, 1f);
            }
        }

        for (var i = 0; i < s.Flowers; i++)
        {
            if (Spot(terrain, s, rng, placed, 0.3f, out var p))
            {
                Stand(Props.Flowers(scene, rng.Next(Props.Variants), root), terrain, p, rng, 0.8f + (0.5f * (float)rng.NextDouble()));
            }
        }

        for (var i = 0; i < s.Grass; i++)
        {
            // Grass skips Spot: it gets one try, ignores Keep and the placed circles, and may grow
            // under trees or closer to the water, from 0.3 above it instead of 0.4.
            var p = new Vector2(Lerp(s.Min.X, s.Max.X, rng), Lerp(s.Min.Y, s.Max.Y, rng));
            if (terrain.HeightAt(p.X, p.Y) > s.WaterLevel + 0.3f)
            {
                Stand(Props.GrassTuft(scene, rng.Next(Props.Variants), root), terrain, p, rng, 0.8f + (0.8f * (float)rng.NextDouble()));
            }
        }

        return root;
    }

    /// <summary>
    /// Nine equally likely entries, so oak comes up three times in nine and palm once.
    /// </summary>
    private static readonly TreeSpecies[] DefaultMix =
    [
        TreeSpecies.Oak, TreeSpecies.Oak, TreeSpecies.Oak, TreeSpecies.Pine, TreeSpecies.Pine,
        TreeSpecies.Birch, TreeSpecies.Birch, TreeSpecies.Palm, TreeSpecies.Baobab,
    ];

    /// <summary>Whether a tree may grow here: likelier inside groves (broad noise), rarer in clearings.</summary>
    private static bool Grove(ScatterSettings s, Vector2 p, Random rng)
    {
        // A factor of 0.045 stretches one noise step over about 22 units, which sets the size of
        // groves.
        var density = Engine.Services.Perlin.Noise((p.X * 0.045f) + (s.Seed * 3.1f), p.Y * 0.045f);
        // With Clumping 0.6 the chance is 0.4 at density 0.3 or less, 0.7 at 0.5, and 1 from 0.7
        // up. Clumping 0 always gives 1.
        var chance = 1f - (s.Clumping * (1f - Math.Clamp((density - 0.3f) / 0.4f, 0f, 1f)));
        return rng.NextDouble() < chance;
    }

    /// <summary>
    /// Tries up to 12 random points and takes the first that is allowed, dry and clear of earlier
    /// circles. Success adds the circle to the list; failure adds nothing and leaves p at its
    /// default, so callers must check the result.
    /// </summary>
    private static bool Spot(TerrainData terrain, ScatterSettings s, Random rng, List<(Vector2 P, float R)> placed, float radius, out Vector2 p)
    {
        for (var attempt = 0; attempt < 12; attempt++)
        {
            p = new Vector2(Lerp(s.Min.X, s.Max.X, rng), Lerp(s.Min.Y, s.Max.Y, rng));
            // A missing Keep compares as not true and blocks nothing. The default water level of
            // negative infinity likewise rejects no ground.
            if (s.Keep?.Invoke(p.X, p.Y) == true || terrain.HeightAt(p.X, p.Y) <= s.WaterLevel + 0.4f)
            {
                continue;
            }

            var free = true;
            foreach (var (q, r) in placed)
            {
                // Circles may touch but not overlap: a bush (0.9) stays at least 3.1 from a tree
                // (2.2). Squared distances avoid a square root per pair.
                if (Vector2.DistanceSquared(p, q) < (r + radius) * (r + radius))
                {
                    free = false;
                    break;
                }
            }

            if (free)
            {
                placed.Add((p, radius));
                return true;
            }
        }

        p = default;
        return false;
    }

    /// <summary>
    /// Sinks the object 0.05 so its base does not hover on sloping ground, and gives it a random
    /// turn. The pose is local, so moving the parent carries objects away from the heights sampled
    /// here.
    /// </summary>
    private static void Stand(SceneObject o, TerrainData terrain, Vector2 p, Random rng, float scale)
    {
        o.Transform.LocalPosition = new Vector3(p.X, terrain.HeightAt(p.X, p.Y) - 0.05f, p.Y);
        o.Transform.LocalRotation = MathX.Euler(0, (float)rng.NextDouble() * 360f, 0);
        o.Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>
    /// Takes one draw per call, so callers use up two for a point, x before z.
    /// </summary>
    private static float Lerp(float a, float b, Random rng) => a + ((b - a) * (float)rng.NextDouble());
}
