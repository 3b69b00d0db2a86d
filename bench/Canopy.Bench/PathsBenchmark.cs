/*
 * Measures navigation in two worlds built from fixed random seeds, so a repeated run meets the
 * same obstacles. The analytic bake comes first, on a host of its own, with Forest answering the
 * grid's questions by arithmetic. The physics forest is then loaded and baked, and that baked grid
 * serves the long query, the hops, the look-ups and finally the chase, which must come last
 * because it leaves forty agents in the scene. Each timed section follows untimed work or reuses
 * code already exercised. Figures are gathered in locals and printed together at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Navigation;
using Canopy.Engine.Physics;

namespace Canopy.Bench;

/// <summary>
/// Navigation on a 200 × 200 unit forest at 0.5 unit cells: the bake through the physics world
/// (terrain mesh, trunks, crowns, rocks, a few creatures to look through), the same bake over an
/// analytic forest (the grid's own cost, serial and on every core), one path query corner to
/// corner, short hops, nearest-point look-ups and forty chasers re-targeted every frame.
/// </summary>
public static class PathsBenchmark
{
    private const int Queries = 200;

    /// <summary>
    /// Both bakes share these bounds, so their times compare like with like: 200 units at 0.5 make
    /// about 400 cells a side. The terrain stays within ±2.5, well inside the height range of -10
    /// to 20.
    /// </summary>
    private static readonly NavBakeSettings Settings = new()
    {
        Min = new Vector3(-100f, -10f, -100f),
        Max = new Vector3(100f, 20f, 100f),
        CellSize = 0.5f,
        AgentRadius = 0.4f,
        AgentHeight = 1.6f,
        MaxStepHeight = 0.4f,
        MaxSlope = 40f,
    };

    /// <summary>
    /// The benchmark runner finds this overload by its string[] parameter and int result and lists
    /// it as "paths". The arguments are not read, and a failure surfaces as an exception, not as
    /// another exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        Run();
        return 0;
    }

    public static void Run()
    {
        var (gridMs, gridParallelMs) = AnalyticBake();

        var host = new HeadlessHost();
        host.Log.MinimumLevel = LogLevel.Warning;
        host.Load(BuildForest);
        host.Step();
        var nav = host.Scene.Navigation();

        // The first bake also pays for JIT; report the best of the warm ones.
        var coldMs = nav.BakeFromPhysics(Settings).Milliseconds;
        var bakeMs = double.MaxValue;
        // The default only satisfies definite assignment, since the compiler can't tell that the
        // loop runs. The grid figures printed later come from the last bake, while the time is the
        // lower of the two.
        NavBakeResult result = default;
        for (var i = 0; i < 2; i++)
        {
            result = nav.BakeFromPhysics(Settings);
            bakeMs = Math.Min(bakeMs, result.Milliseconds);
        }

        var path = new NavPath();
        // The ends lie 5 units inside the grid's corners and take their Y from the terrain
        // formula, so they start on the ground.
        var from = new Vector3(-95f, Height(-95f, -95f), -95f);
        var to = new Vector3(95f, Height(95f, 95f), 95f);
        // Stops the run if there is no route, because the query figures would otherwise describe a
        // failed search.
        if (!nav.CalculatePath(from, to, path))
        {
            throw new InvalidOperationException("The benchmark forest has no path corner to corner.");
        }

        for (var i = 0; i < 20; i++)
        {
            nav.CalculatePath(from, to, path);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Queries; i++)
        {
            nav.CalculatePath(from, to, path);
        }

        clock.Stop();
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Queries;
        var queryUs = clock.Elapsed.TotalMilliseconds * 1000.0 / Queries;
        // Read before the hops begin, while the latest search is still the corner-to-corner one.
        var expanded = nav.LastSearchExpanded;

        // Short hops, like a chaser re-planning toward its quarry.
        var rng = new Random(3);
        var hops = new (Vector3 A, Vector3 B)[500];
        for (var i = 0; i < hops.Length; i++)
        {
            // Starts lie within ±90 and hops add at most 8 on each axis, so targets stay within
            // ±98, inside the grid's ±100.
            var a = new Vector3((rng.NextSingle() * 180f) - 90f, 0f, (rng.NextSingle() * 180f) - 90f);
            var b = a + new Vector3((rng.NextSingle() * 16f) - 8f, 0f, (rng.NextSingle() * 16f) - 8f);
            a.Y = Height(a.X, a.Z);
            b.Y = Height(b.X, b.Z);
            hops[i] = (a, b);
        }

        // An untimed pass over the same 500 hops comes before the timed one. Results are ignored
        // in both, so a hop without a path still counts in the average.
        foreach (var (a, b) in hops)
        {
            nav.CalculatePath(a, b, path);
        }

        clock.Restart();
        foreach (var (a, b) in hops)
        {
            nav.CalculatePath(a, b, path);
        }

        clock.Stop();
        var hopUs = clock.Elapsed.TotalMilliseconds * 1000.0 / hops.Length;

        // Wanderers look for the walkable point nearest a random point within 50 units.
        clock.Restart();
        var found = 0;
        for (var i = 0; i < 1000; i++)
        {
            var p = new Vector3((rng.NextSingle() * 200f) - 100f, (rng.NextSingle() * 100f) - 50f, (rng.NextSingle() * 200f) - 100f);
            if (nav.SamplePosition(p, out _, 50f, NavAreas.WalkableMask))
            {
                found++;
            }
        }

        clock.Stop();
        // Total milliseconds over 1000 look-ups equal microseconds for one: 3 ms in all is 3 µs
        // each. Drawing the random points is included.
        var sampleUs = clock.Elapsed.TotalMilliseconds;

        var (chaseUs, chaseBytes) = Chase(host);

        // The hops overwrote the shared path object, so the long route is computed again for its
        // corner count and length.
        nav.CalculatePath(from, to, path);
        Console.WriteLine($"paths grid={result.Columns}x{result.Rows} walkable_cells={result.WalkableCells} regions={result.Regions}");
        Console.WriteLine($"paths bake_cold_ms={coldMs:F0} analytic_bake_ms={gridMs:F0} analytic_bake_parallel_ms={gridParallelMs:F0}");
        Console.WriteLine($"paths long: corners={path.CornerCount} length={path.Length:F1} expanded={expanded}");
        Console.WriteLine($"paths hop_us={hopUs:F1} sample50_us={sampleUs:F1} sample50_found={found}/1000");
        Console.WriteLine($"paths chase40_frame_us={chaseUs:F0} chase40_frame_bytes={chaseBytes:F0}");
        Console.WriteLine($"paths query_us={queryUs:F0} query_bytes={bytes:F0} bake_ms={bakeMs:F0}");
    }

    /// <summary>
    /// The terms reach at most 2 and 0.5, so heights stay within ±2.5. Mesh vertices, obstacles,
    /// path ends and the quarry use this one formula, which keeps them on the same ground.
    /// </summary>
    private static float Height(float x, float z) => (2f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.07f)) + (0.5f * MathF.Sin((x + z) * 0.2f));

    /// <summary>Terrain on a 1-unit grid, 1500 trunks, 300 crowns, 150 rocks and 20 creatures standing about.</summary>
    private static void BuildForest(Scene scene)
    {
        const int cells = 200;
        // 200 cells need 201 vertices a side, the last row and column closing the far edges.
        const int n = cells + 1;
        var vertices = new Vector3[n * n];
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                vertices[(z * n) + x] = new Vector3(x - 100f, Height(x - 100f, z - 100f), z - 100f);
            }
        }

        var indices = new int[cells * cells * 6];
        var k = 0;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var i = (z * n) + x;
                // Two triangles per cell, wound so that the cross product of their edges points
                // up. For the first cell they are 0, 201, 1 and 1, 201, 202.
                ReadOnlySpan<int> quad = [i, i + n, i + 1, i + 1, i + n, i + n + 1];
                quad.CopyTo(indices.AsSpan(k));
                k += 6;
            }
        }

        scene.CreateObject("terrain").AddComponent<MeshCollider>().SetMesh(vertices, indices);
        var rng = new Random(7);
        // Draws x and then z from the generator shared by all the loops below, so adding, removing
        // or reordering a draw moves everything placed after it.
        Vector3 Spot(float lift)
        {
            var x = (rng.NextSingle() * 190f) - 95f;
            var z = (rng.NextSingle() * 190f) - 95f;
            return new Vector3(x, Height(x, z) + lift, z);
        }

        for (var i = 0; i < 1500; i++)
        {
            var trunk = scene.CreateObject("trunk");
            trunk.Transform.Position = Spot(5f);
            var c = trunk.AddComponent<CapsuleCollider>();
            c.Radius = 0.3f + (rng.NextSingle() * 0.4f);
            c.Height = 12f;
        }

        for (var i = 0; i < 300; i++)
        {
            var crown = scene.CreateObject("crown");
            crown.Transform.Position = Spot(9f);
            // The centre is 9 up and the radius 3, so the underside is 6 above the ground at that
            // spot, clear of the 1.6 agent height.
            crown.AddComponent<SphereCollider>().Radius = 3f;
        }

        for (var i = 0; i < 150; i++)
        {
            var rock = scene.CreateObject("rock");
            rock.Transform.Position = Spot(0f);
            var size = 2f + (rng.NextSingle() * 6f);
            // Centred on the ground, the box has half its height of 2 buried and stands 1 unit
            // proud, more than the 0.4 step height.
            rock.AddComponent<BoxCollider>().Size = new Vector3(size, 2f, size);
        }

        for (var i = 0; i < 20; i++)
        {
            var creature = scene.CreateObject("creature");
            creature.Transform.Position = Spot(0.6f);
            var c = creature.AddComponent<CapsuleCollider>();
            c.Radius = 0.5f;
            c.Height = 1.2f;
            creature.AddComponent<Rigidbody>().IsKinematic = true;
        }
    }

    /// <summary>The bake over the analytic forest: the grid's own cost without physics casts.</summary>
    private static (double Serial, double Parallel) AnalyticBake()
    {
        var world = new Forest(seed: 7, trunks: 1500, rocks: 150, walls: 40);
        var host = new HeadlessHost();
        host.Log.MinimumLevel = LogLevel.Warning;
        NavigationWorld nav = null!;
        host.Load(scene => nav = scene.Navigation());
        // An untimed bake first, so compilation is not charged to the serial figure.
        nav.Bake(Settings, world);
        var serial = double.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            serial = Math.Min(serial, nav.Bake(Settings, world).Milliseconds);
        }

        // Changes what SupportsParallelQueries answers; world and settings stay the same, so the
        // two figures differ only in how the bake is run.
        world.Parallel = true;
        var parallel = double.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            parallel = Math.Min(parallel, nav.Bake(Settings, world).Milliseconds);
        }

        return (serial, parallel);
    }

    /// <summary>
    /// Forty agents re-targeted every frame at a quarry running a circle, as chasers are: the
    /// cost and allocation of a whole headless frame of the baked forest scene.
    /// </summary>
    private static (double Us, double Bytes) Chase(HeadlessHost host)
    {
        var agents = new List<NavMeshAgent>();
        var rng = new Random(11);
        for (var i = 0; i < 40; i++)
        {
            var o = host.Scene.CreateObject("chaser");
            var x = (rng.NextSingle() * 60f) - 30f;
            var z = (rng.NextSingle() * 60f) - 30f;
            o.Transform.Position = new Vector3(x, Height(x, z), z);
            var agent = o.AddComponent<NavMeshAgent>();
            agent.Speed = 5f;
            agents.Add(agent);
        }

        // Carries on from the warm-up into the measured run, so the quarry never jumps back. At
        // 0.01 radians a frame on a radius of 20 it moves 0.2 units a frame and laps in about 628
        // frames.
        var frame = 0;
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++, frame++)
            {
                var a = frame * 0.01f;
                var quarry = new Vector3(20f * MathF.Cos(a), 0f, 20f * MathF.Sin(a));
                quarry.Y = Height(quarry.X, quarry.Z);
                foreach (var agent in agents)
                {
                    agent.SetDestination(quarry);
                }

                host.Step();
            }
        }

        // Long enough a warm-up for the physics world's one-off growth (bodies falling asleep) to pass.
        Run(600);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        Run(600);
        clock.Stop();
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
        return (clock.Elapsed.TotalMilliseconds * 1000.0 / 600.0, bytes);
    }

    /// <summary>Rolling ground with square trunks, flat-topped rocks and long low walls.</summary>
    private sealed class Forest : IWalkableSampler
    {
        private readonly List<(Vector3 Min, Vector3 Max)> boxes = [];
        /// <summary>
        /// A 40 × 40 plan of 5-unit squares, row by row in z, each holding indices into boxes. A
        /// box is listed in every square it touches. Only the constructor fills these lists, and
        /// queries running in parallel rely on that.
        /// </summary>
        private readonly List<int>[] buckets = new List<int>[40 * 40];

        public Forest(int seed, int trunks, int rocks, int walls)
        {
            var rng = new Random(seed);
            for (var i = 0; i < buckets.Length; i++)
            {
                buckets[i] = [];
            }

            for (var i = 0; i < trunks; i++)
            {
                var c = new Vector2((rng.NextSingle() * 190f) - 95f, (rng.NextSingle() * 190f) - 95f);
                var r = 0.3f + (rng.NextSingle() * 0.5f);
                Add(new Vector3(c.X - r, -5f, c.Y - r), new Vector3(c.X + r, 15f, c.Y + r));
            }

            for (var i = 0; i < rocks; i++)
            {
                var c = new Vector2((rng.NextSingle() * 190f) - 95f, (rng.NextSingle() * 190f) - 95f);
                // A half-width, so rocks are 2 to 8 units across; their flat tops stand 0.6 to 1.6
                // above the ground at the centre.
                var s = 1f + (rng.NextSingle() * 3f);
                Add(new Vector3(c.X - s, -5f, c.Y - s), new Vector3(c.X + s, Height(c.X, c.Y) + 0.6f + rng.NextSingle(), c.Y + s));
            }

            for (var i = 0; i < walls; i++)
            {
                var c = new Vector2((rng.NextSingle() * 170f) - 85f, (rng.NextSingle() * 170f) - 85f);
                // Also a half-extent: walls run 12 to 40 units and are 0.6 thick. One centred near
                // 85 can reach past the grid's edge, which Cell's clamping absorbs.
                var length = 6f + (rng.NextSingle() * 14f);
                var alongX = rng.Next(2) == 0;
                var half = alongX ? new Vector2(length, 0.3f) : new Vector2(0.3f, length);
                Add(new Vector3(c.X - half.X, -5f, c.Y - half.Y), new Vector3(c.X + half.X, 8f, c.Y + half.Y));
            }
        }

        public bool Parallel { get; set; }

        public bool SupportsParallelQueries => Parallel;

        public float Height(float x, float z) => (2f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.07f)) + (0.5f * MathF.Sin((x + z) * 0.2f));

        /// <summary>
        /// Finds the highest surface at or below the start among the ground and the boxes over that
        /// spot, then checks that it is within reach. On false, the point and normal are not a hit.
        /// </summary>
        public bool CastDown(Vector3 from, float maxDistance, out Vector3 point, out Vector3 normal)
        {
            var ground = Height(from.X, from.Z);
            // A start under the terrain can't hit it from above, so negative infinity leaves only
            // boxes as candidates.
            var best = from.Y >= ground ? ground : float.NegativeInfinity;
            // The slopes of Height in x and z, from its derivatives (2 × 0.05 = 0.1, 2 × 0.07 =
            // 0.14). They must change together with that formula, or the normals no longer fit the
            // ground.
            var dhx = (0.1f * MathF.Cos(x: from.X * 0.05f) * MathF.Cos(from.Z * 0.07f)) + (0.1f * MathF.Cos((from.X + from.Z) * 0.2f));
            var dhz = (-0.14f * MathF.Sin(from.X * 0.05f) * MathF.Sin(from.Z * 0.07f)) + (0.1f * MathF.Cos((from.X + from.Z) * 0.2f));
            normal = Vector3.Normalize(new Vector3(-dhx, 1f, -dhz));
            foreach (var k in Bucket(from.X, from.Z))
            {
                var (min, max) = boxes[k];
                if (from.X < min.X || from.X > max.X || from.Z < min.Z || from.Z > max.Z || from.Y < min.Y)
                {
                    continue;
                }

                // A start inside a box hits at its own height with a zero normal. For a trunk
                // topped at 15, a cast from 20 lands at 15 facing up, while one from 3 returns 3
                // and no direction.
                var inside = from.Y < max.Y;
                var y = inside ? from.Y : max.Y;
                if (y > best)
                {
                    best = y;
                    normal = inside ? Vector3.Zero : Vector3.UnitY;
                }
            }

            point = new Vector3(from.X, best, from.Z);
            // The first test matters when maxDistance is infinite, since an infinite gap would
            // otherwise pass as within reach.
            return best > float.NegativeInfinity && from.Y - best <= maxDistance;
        }

        public bool Blocked(Vector3 at, float radius, float height)
        {
            // The neighbouring squares cover any radius up to 5. At the border clamping may visit
            // a square twice, which can't change a yes-or-no answer.
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    foreach (var k in Bucket(at.X + (dx * 5f), at.Z + (dz * 5f)))
                    {
                        var (min, max) = boxes[k];
                        var ox = MathF.Max(MathF.Max(min.X - at.X, at.X - max.X), 0f);
                        var oz = MathF.Max(MathF.Max(min.Z - at.Z, at.Z - max.Z), 0f);
                        // Compares the distance in plan from the centre to the box's nearest
                        // point, then the height overlap; mere touching doesn't count. With radius
                        // 0.4, a side 0.3 away blocks (0.09 < 0.16), but a corner 0.3 off on both
                        // axes doesn't (0.18).
                        if ((ox * ox) + (oz * oz) < radius * radius && at.Y < max.Y && at.Y + height > min.Y)
                        {
                            return true;
                        }
                    }
                }
            }

            return false;
        }

        /// <summary>
        /// Needs min no greater than max on x and z, or the box lands in no square and queries
        /// never see it.
        /// </summary>
        private void Add(Vector3 min, Vector3 max)
        {
            var index = boxes.Count;
            boxes.Add((min, max));
            var (i0, j0) = Cell(min.X, min.Z);
            var (i1, j1) = Cell(max.X, max.Z);
            for (var j = j0; j <= j1; j++)
            {
                for (var i = i0; i <= i1; i++)
                {
                    buckets[(j * 40) + i].Add(index);
                }
            }
        }

        private List<int> Bucket(float x, float z)
        {
            var (i, j) = Cell(x, z);
            return buckets[(j * 40) + i];
        }

        /// <summary>
        /// Maps -95 to square 1 and 100 to 40, clamped to 39. Boxes and queries are clamped alike,
        /// so anything beyond the edge is still found in the border squares.
        /// </summary>
        private static (int I, int J) Cell(float x, float z) =>
            (Math.Clamp((int)((x + 100f) / 5f), 0, 39), Math.Clamp((int)((z + 100f) / 5f), 0, 39));
    }
}
