/*
 * Fills a ForestMap whose landmarks already stand with trees, boulders, logs, rocks, bushes, grass
 * and flowers. Plant enters the existing trees, boulders and rocks into an Occupancy, walks the
 * tree grid, then calls Scatter once per kind of prop. For each candidate point GroveAt picks the
 * grove, the grove sets the chance, and Woody or Grassy tests the point against ForestPlan; woody
 * kinds must also find room in the Occupancy. One Random runs through all the passes in order, so
 * adding, dropping or moving a draw changes everything placed after it for the same seed.
 */
using System.Numerics;

namespace Canopy.Game.Content;

/// <summary>
/// Plants the forest on a jittered grid: each grove has its own density and mix of species,
/// and nothing woody grows on trails, in water, in glades, in the pasture, on the bridges or on
/// the spots the levels need clear. Deterministic for a seed.
/// </summary>
internal static class ForestPlanting
{
    /// <summary>
    /// A 200-unit map gives 50 by 50 tree cells, each yielding at most one tree.
    /// </summary>
    private const float TreeCell = 4f;
    /// <summary>
    /// Added to the plant's own clearance, so a tree with clearance 1.8 stays 5.3 units from a kept
    /// spot.
    /// </summary>
    private const float ClearSpotRadius = 3.5f;

    /// <summary>
    /// The first match wins, so the order of the tests matters where regions overlap: (-80, 19)
    /// fits both the pine and the oak tests and comes out as Pines. The rim is tested first and
    /// overrides every region.
    /// </summary>
    public static Grove GroveAt(float x, float z)
    {
        if (MathF.Max(MathF.Abs(x), MathF.Abs(z)) > ForestPlan.PlayHalf - 1f)
        {
            return Grove.Rim;
        }

        if (x > 40f && z < -8f)
        {
            return Grove.Savanna;
        }

        if (x > 36f && z > 28f)
        {
            return Grove.Birches;
        }

        if ((x < -22f && z > 54f) || (x < -78f && z > 18f))
        {
            return Grove.Pines;
        }

        if (Vector2.Distance(new Vector2(x, z), new Vector2(-58f, -45f)) < 42f || (x < -30f && z < 20f))
        {
            return Grove.Oaks;
        }

        return Grove.Mixed;
    }

    /// <summary>Trees per 100 square units.</summary>
    private static float TreeDensity(Grove g) => g switch
    {
        Grove.Oaks => 2.5f,
        Grove.Pines => 3f,
        Grove.Birches => 2.5f,
        Grove.Savanna => 0.4f,
        Grove.Rim => 4.5f,
        _ => 1.3f,
    };

    /// <summary>
    /// Takes one draw whatever the grove, and compares it with running totals: in Oaks, 0.72 and
    /// 0.88 mean 72% oak, 16% birch and 12% pine.
    /// </summary>
    private static TreeSpecies PickSpecies(Grove g, float x, float z, Random rng)
    {
        var r = rng.NextDouble();
        return g switch
        {
            Grove.Oaks => r < 0.72 ? TreeSpecies.Oak : (r < 0.88 ? TreeSpecies.Birch : TreeSpecies.Pine),
            Grove.Pines => r < 0.85 ? TreeSpecies.Pine : TreeSpecies.Birch,
            Grove.Birches => r < 0.7 ? TreeSpecies.Birch : (r < 0.85 ? TreeSpecies.Oak : TreeSpecies.Pine),
            Grove.Savanna => r < 0.4 ? TreeSpecies.Palm : (r < 0.75 ? TreeSpecies.Baobab : TreeSpecies.Oak),
            Grove.Rim => RimSpecies(x, z, r),
            _ => r < 0.4 ? TreeSpecies.Oak : (r < 0.65 ? TreeSpecies.Pine : TreeSpecies.Birch),
        };
    }

    /// <summary>
    /// Reuses the caller's draw instead of taking its own, which keeps the number of draws per cell
    /// the same inside and outside the rim.
    /// </summary>
    private static TreeSpecies RimSpecies(float x, float z, double r)
    {
        if (x > 30f && z < -10f)
        {
            return r < 0.5 ? TreeSpecies.Palm : TreeSpecies.Oak;
        }

        if (z > 20f && x < 0f)
        {
            return TreeSpecies.Pine;
        }

        return r < 0.45 ? TreeSpecies.Oak : (r < 0.75 ? TreeSpecies.Pine : TreeSpecies.Birch);
    }

    private static float ScaleFor(TreeSpecies t, Random rng)
    {
        var u = (float)rng.NextDouble();
        return t switch
        {
            TreeSpecies.Oak => 1.5f + (0.6f * u),
            TreeSpecies.Pine => 1.3f + (0.5f * u),
            TreeSpecies.Birch => 1.4f + (0.5f * u),
            TreeSpecies.Palm => 1.2f + (0.4f * u),
            _ => 1.1f + (0.4f * u),
        };
    }

    /// <summary>
    /// Landmarks must be in the map before this runs, because only what is already in its lists is
    /// kept clear of. Larger props are scattered before smaller ones, which then fit into the room
    /// left over.
    /// </summary>
    public static void Plant(ForestMap map, Random rng, IReadOnlyList<Vector2> keepClear)
    {
        var ground = map.Ground;
        var taken = new Occupancy();
        foreach (var t in map.Trees)
        {
            taken.Add(t.Position, 1.8f);
        }

        foreach (var b in map.Boulders)
        {
            taken.Add(b.Position, 1.6f * b.Scale);
        }

        foreach (var r in map.Rocks)
        {
            taken.Add(r.Position, 0.6f);
        }

        var trees = map.Trees;
        var cells = (int)(ForestPlan.Size / TreeCell);
        for (var cz = 0; cz < cells; cz++)
        {
            for (var cx = 0; cx < cells; cx++)
            {
                // The jitter keeps to the middle 70% of the cell, from 0.15 to 0.85, so candidates
                // in neighbouring columns are at least 1.2 units apart in x; the same holds for
                // rows in z.
                var x = -ForestPlan.Half + ((cx + 0.15f + (0.7f * (float)rng.NextDouble())) * TreeCell);
                var z = -ForestPlan.Half + ((cz + 0.15f + (0.7f * (float)rng.NextDouble())) * TreeCell);
                var grove = GroveAt(x, z);
                // Species, variant, yaw and scale are drawn before the cell can be rejected. Each
                // cell thus uses the same draws, and a change to a density or a clearance doesn't
                // shift the random values of later cells.
                var roll = rng.NextDouble();
                var species = PickSpecies(grove, x, z, rng);
                var variant = rng.Next(4);
                var yaw = (float)(rng.NextDouble() * 360.0);
                var scale = ScaleFor(species, rng);
                // Turns trees per 100 square units into a chance per 16-unit cell: Oaks 2.5 gives
                // 0.4, Savanna 0.4 gives 0.064, Rim 4.5 gives 0.72. The cheap roll comes first, so
                // the distance tests run only for cells that pass it.
                if (roll > TreeDensity(grove) * TreeCell * TreeCell / 100f || !Woody(x, z, 1.8f, keepClear) || !taken.Free(x, z, 1.8f))
                {
                    continue;
                }

                taken.Add(new Vector3(x, 0f, z), 1.8f);
                var far = grove == Grove.Rim;
                // The trunk is sunk 0.05 into the ground, and rim trees are enlarged by 15%.
                trees.Add(new TreeSpot(species, variant, ground.At(x, z) - new Vector3(0f, 0.05f, 0f), yaw, far ? scale * 1.15f : scale, far));
            }
        }

        // The values returned here are chances per cell, not densities: 0.14 applies to a 12 by 12
        // cell, so changing the cell size also changes how many boulders appear.
        Scatter(map.Boulders, ground, rng, taken, 1.6f, 12f, g => g switch
        {
            Grove.Pines => 0.14f,
            Grove.Rim => 0.1f,
            _ => 0.06f,
        }, 2f, keepClear, woody: true, 0.8f, 1.3f);
        Scatter(map.Logs, ground, rng, taken, 2.2f, 10f, g => g is Grove.Oaks or Grove.Pines or Grove.Mixed or Grove.Birches ? 0.2f : 0f, 2.5f, keepClear, woody: true, 0.9f, 1.3f);
        Scatter(map.Rocks, ground, rng, taken, 0.6f, 7f, g => g == Grove.Rim ? 0.05f : 0.2f, 0.8f, keepClear, woody: true, 0.8f, 1.6f);
        Scatter(map.Bushes, ground, rng, taken, 0.8f, 4f, g => g switch
        {
            Grove.Savanna => 0.08f,
            Grove.Pines => 0.12f,
            Grove.Rim => 0.2f,
            _ => 0.27f,
        }, 1.2f, keepClear, woody: true, 0.8f, 1.5f);

        // Without an Occupancy, grass may overlap other props and reserves no room. With woody
        // false, the radius, clearance and keepClear arguments have no effect.
        Scatter(map.Grass, ground, rng, null, 0f, 2.2f, g => g switch
        {
            Grove.Mixed => 0.3f,
            Grove.Savanna => 0.32f,
            Grove.Rim => 0.05f,
            _ => 0.14f,
        }, 0f, keepClear, woody: false, 0.8f, 1.8f);

        Scatter(map.Flowers, ground, rng, null, 0f, 3f, g => g switch
        {
            Grove.Mixed => 0.08f,
            Grove.Savanna => 0.04f,
            Grove.Rim => 0f,
            _ => 0.03f,
        }, 0f, keepClear, woody: false, 0.8f, 1.3f);
    }

    /// <summary>
    /// Visits each cell once and adds at most one prop to the list. As in the tree pass, all six
    /// draws come before any rejection, so cells don't disturb each other's values.
    /// </summary>
    private static void Scatter(List<PropSpot> into, ForestGround ground, Random rng, Occupancy? taken, float radius, float cell, Func<Grove, float> chance, float clearance, IReadOnlyList<Vector2> keepClear, bool woody, float minScale, float maxScale)
    {
        var cells = (int)(ForestPlan.Size / cell);
        for (var cz = 0; cz < cells; cz++)
        {
            for (var cx = 0; cx < cells; cx++)
            {
                // The jitter spans the whole cell, so props in adjacent cells can land close
                // together; for woody kinds the Occupancy test then drops the later one.
                var x = -ForestPlan.Half + ((cx + (float)rng.NextDouble()) * cell);
                var z = -ForestPlan.Half + ((cz + (float)rng.NextDouble()) * cell);
                var roll = rng.NextDouble();
                var yaw = (float)(rng.NextDouble() * 360.0);
                var scale = minScale + ((maxScale - minScale) * (float)rng.NextDouble());
                var variant = rng.Next(4);
                if (roll > chance(GroveAt(x, z)))
                {
                    continue;
                }

                var ok = woody ? Woody(x, z, clearance, keepClear) : Grassy(x, z);
                // The reserved radius grows with the prop's scale, while the clearance from
                // trails, water and glades doesn't.
                if (ok && taken is not null && !taken.Free(x, z, radius * scale))
                {
                    ok = false;
                }

                if (ok)
                {
                    taken?.Add(new Vector3(x, 0f, z), radius * scale);
                    into.Add(new PropSpot(ground.At(x, z) - new Vector3(0f, 0.04f, 0f), yaw, scale, variant));
                }
            }
        }
    }

    /// <summary>Whether something woody (a tree, bush, rock or log) may stand at (x, z).</summary>
    internal static bool Woody(float x, float z, float clearance, IReadOnlyList<Vector2> keepClear)
    {
        // The larger of the two axis distances makes square bands: beyond 99 nothing grows, 92 to
        // 99 is rim, 90 to 92 is the aisle, and the remaining tests decide further in.
        var edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        if (edge > ForestPlan.Half - 1f)
        {
            return false;
        }

        // Uses the same limit as GroveAt, so a point counts as rim in both. Rim points skip all
        // the tests below, including keepClear.
        var rim = edge > ForestPlan.PlayHalf - 1f;
        if (!rim)
        {
            // TrailDistance is measured from the trail's edge, not its middle, so a tree with
            // clearance 1.8 needs 2.4 units beyond the edge.
            if (ForestPlan.TrailDistance(x, z) < clearance + 0.6f || ForestRelief.ShoreDistance(x, z) < clearance + 0.8f)
            {
                return false;
            }

            // Near the walls the player walks along, keep an aisle free.
            if (edge > ForestPlan.PlayHalf - 3f)
            {
                return false;
            }

            if (ForestPlan.InPasture(x, z))
            {
                return false;
            }

            foreach (var (c, r) in ForestPlan.Glades)
            {
                if (Vector2.Distance(new Vector2(x, z), c) < r + clearance)
                {
                    return false;
                }
            }

            foreach (var wall in ForestPlan.StoneWalls)
            {
                if (wall.Distance(x, z) < clearance + 1.2f)
                {
                    return false;
                }
            }

            // A fixed 8 units around each bridge's plan point, whatever the clearance.
            if (Vector2.Distance(new Vector2(x, z), ForestPlan.FootBridge) < 8f || Vector2.Distance(new Vector2(x, z), ForestPlan.LogBridge) < 8f)
            {
                return false;
            }

            foreach (var p in keepClear)
            {
                if (Vector2.Distance(new Vector2(x, z), p) < ClearSpotRadius + clearance)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Grass grows anywhere dry and off the trails.</summary>
    private static bool Grassy(float x, float z) =>
        MathF.Max(MathF.Abs(x), MathF.Abs(z)) < ForestPlan.Half - 1f
        && ForestPlan.TrailDistance(x, z) > 0.3f
        && ForestRelief.ShoreDistance(x, z) > 0.6f;

    /// <summary>What already stands where, in a coarse grid, so props keep their distance from each other.</summary>
    private sealed class Occupancy
    {
        private const float Cell = 4f;
        /// <summary>
        /// Each entry is filed once, under the cell holding its centre, with its radius beside it.
        /// </summary>
        private readonly Dictionary<(int, int), List<(Vector2 P, float R)>> cells = [];

        public void Add(Vector3 p, float r)
        {
            var key = Key(p.X, p.Z);
            if (!cells.TryGetValue(key, out var list))
            {
                cells[key] = list = [];
            }

            list.Add((new Vector2(p.X, p.Z), r));
        }

        /// <summary>
        /// Searches the point's own cell and its eight neighbours, and fails when two circles
        /// overlap; circles that just touch are allowed. Height plays no part.
        /// </summary>
        public bool Free(float x, float z, float r)
        {
            var (cx, cz) = Key(x, z);
            var p = new Vector2(x, z);
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (!cells.TryGetValue((cx + dx, cz + dz), out var list))
                    {
                        continue;
                    }

                    foreach (var (q, qr) in list)
                    {
                        if (Vector2.Distance(p, q) < r + qr)
                        {
                            return false;
                        }
                    }
                }
            }

            return true;
        }

        /// <summary>
        /// Floor is needed for negative coordinates: x = -1 gives cell -1, where a plain cast would
        /// give 0 and merge the cells on both sides of the origin.
        /// </summary>
        private static (int, int) Key(float x, float z) => ((int)MathF.Floor(x / Cell), (int)MathF.Floor(z / Cell));
    }
}
