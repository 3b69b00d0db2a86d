/*
 * Times single-hit rays, all-hits rays and sphere casts through the engine's physics world and
 * directly on the Jitter2 tree beneath it. Run builds one world, fills arrays of origins,
 * directions and lengths from a fixed seed, and lets local functions replay those same casts
 * through either side. The local functions share the arrays and the running counter, so they are
 * meaningful only inside Run. Timings come first, then one separate pass per side counts hits for
 * the report.
 */
using System.Numerics;
using Canopy.Engine.Physics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Canopy.Bench.Physics;

/// <summary>
/// Ray and sphere casts of the kinds the game makes (ground probes, scan rays, camera casts) in a
/// play-sized world, through our layer and directly on Jitter2's tree.
/// </summary>
internal sealed class CastsBenchmark : IBenchmark
{
    private const int Count = 20_000;

    public string Name => "casts";

    public string Description => "single-hit and all-hits ray and sphere casts, our layer vs raw Jitter2";

    public int Run(string[] args)
    {
        var play = PlayWorld.Build(dynamicCreatures: false);
        var world = play.World;
        // The host is stepped before the tree is read, so the casts query a world that has already
        // run.
        play.Host.Step(5);
        var tree = world.Jitter.DynamicTree;
        Console.WriteLine($"world: {world.BodyCount} bodies, {tree.Proxies.Count} proxies");

        // The fixed seed repeats the same casts on every run. The horizontal case draws one extra
        // number, so changing the mix of cases also moves the later origins.
        var rng = new Random(3);
        var origins = new Vector3[Count];
        var directions = new Vector3[Count];
        var lengths = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            var g = PlayWorld.Ground(rng);
            // Of every four casts one is a long drop, one a short probe and two are horizontal:
            // 5,000, 5,000 and 10,000 of the 20,000.
            switch (i % 4)
            {
                case 0:
                    // A downward ground probe from above.
                    origins[i] = g + new Vector3(0, 30, 0);
                    directions[i] = -Vector3.UnitY;
                    lengths[i] = 60f;
                    break;
                case 1:
                    // A short probe under a walking body.
                    origins[i] = g + new Vector3(0, 0.5f, 0);
                    directions[i] = Vector3.Normalize(new Vector3(0.2f, -1, 0.1f));
                    // Normalised, the direction drops about 0.98 per unit, so 1.5 units from 0.5
                    // above the ground end roughly 0.96 below it.
                    lengths[i] = 1.5f;
                    break;
                default:
                    // A creature's horizontal scan ray.
                    var a = (float)(rng.NextDouble() * MathF.Tau);
                    origins[i] = g + new Vector3(0, 0.6f, 0);
                    directions[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    lengths[i] = 20f;
                    break;
            }
        }

        // Converted ahead of time, so the raw timings contain no vector conversion.
        var jo = origins.Select(o => o.ToJ()).ToArray();
        var jd = directions.Select(d => d.ToJ()).ToArray();
        var hits = new List<RaycastHit>();
        var rawAll = new List<IDynamicTreeProxy>();
        var mask = Layers.DefaultRaycastLayers;
        // Every cast function adds to this one counter, so it must be zeroed before a pass whose
        // hits are to be reported.
        var found = 0;

        void OurRays()
        {
            for (var i = 0; i < Count; i++)
            {
                if (world.Raycast(origins[i], directions[i], out _, lengths[i], mask, QueryTriggers.Ignore))
                {
                    found++;
                }
            }
        }

        void RawRays()
        {
            for (var i = 0; i < Count; i++)
            {
                // With both filters null, the tree applies no layer mask and no trigger rule,
                // unlike the call through our layer.
                if (tree.RayCast(jo[i], jd[i], lengths[i], null, null, out _, out _, out _))
                {
                    found++;
                }
            }
        }

        void OurSpheres()
        {
            for (var i = 0; i < Count; i++)
            {
                if (world.SphereCast(origins[i], 0.3f, directions[i], out _, lengths[i], mask, QueryTriggers.Ignore))
                {
                    found++;
                }
            }
        }

        void RawSpheres()
        {
            for (var i = 0; i < Count; i++)
            {
                if (tree.SweepCastSphere(0.3f, in jo[i], in jd[i], lengths[i], null, null, out _, out _, out _, out _, out _))
                {
                    found++;
                }
            }
        }

        void OurAll()
        {
            for (var i = 0; i < Count; i++)
            {
                found += world.RaycastAll(origins[i], directions[i], hits, lengths[i], mask, QueryTriggers.Ignore);
            }
        }

        // Returning false rejects each hit after recording it, so the tree goes on to the
        // remaining proxies instead of settling on a nearest one. The hits are therefore read from
        // the list, not from RayCast's result.
        DynamicTree.RayCastFilterPost collect = r =>
        {
            rawAll.Add(r.Entity!);
            return false;
        };

        void RawAll()
        {
            for (var i = 0; i < Count; i++)
            {
                // Emptied per ray; otherwise the count added below would include earlier rays'
                // hits again.
                rawAll.Clear();
                tree.RayCast(jo[i], jd[i], lengths[i], null, collect, out _, out _, out _);
                found += rawAll.Count;
            }
        }

        void Singles()
        {
            OurRays();
            OurSpheres();
        }

        var ray = Measure.MicrosPerCall(Count, OurRays);
        var rayRaw = Measure.MicrosPerCall(Count, RawRays);
        var sphere = Measure.MicrosPerCall(Count, OurSpheres);
        var sphereRaw = Measure.MicrosPerCall(Count, RawSpheres);
        var all = Measure.MicrosPerCall(Count, OurAll);
        var allRaw = Measure.MicrosPerCall(Count, RawAll);
        // Singles makes one ray and one sphere cast per index, hence 2 * Count calls: 40,000.
        var bytes = Measure.BytesPerCall(2 * Count, Singles);

        // Drops what the timed passes added, so each figure covers exactly one pass over the
        // casts. Our count is saved before the raw pass reuses the counter.
        found = 0;
        OurRays();
        var ourHits = found;
        found = 0;
        RawRays();
        Console.WriteLine($"rays hitting: ours {ourHits}/{Count}, raw {found}/{Count} (raw also sees triggers and origins inside shapes)");
        Console.WriteLine($"raw: ray_single_us={Measure.F(rayRaw)} sphere_single_us={Measure.F(sphereRaw)} ray_all_us={Measure.F(allRaw)}");
        // Ratios are our time over the raw time: 3 µs against 2 µs gives 1.5.
        Console.WriteLine($"sphere_ratio={Measure.F(sphere / sphereRaw)} all_ratio={Measure.F(all / allRaw)}");
        Console.WriteLine($"casts ray_single_us={Measure.F(ray)} sphere_single_us={Measure.F(sphere)} ray_all_us={Measure.F(all)} single_bytes={Measure.F(bytes)} ratio={Measure.F(ray / rayRaw)}");
        return 0;
    }
}

file static class Conversions
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
}
