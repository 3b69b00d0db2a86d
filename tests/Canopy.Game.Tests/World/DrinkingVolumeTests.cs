/*
 * Drives a kinematic sphere along a path through each of three waters and checks that the many
 * boxes of its volume act as one trigger. Path gives the route from land to land, the test moves
 * the swimmer along it with one host step per move, and WaterCounter tallies the enter and exit
 * callbacks for that one volume. A volume that reported its boxes separately would raise more than
 * one enter.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Physics;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.World;

/// <summary>The drinking volumes are laid out as many boxes; moving through one must read as being in one water.</summary>
public sealed class DrinkingVolumeTests
{
    public static TheoryData<string> Waters => ["Pond", "Pool", "Stream"];

    [Theory]
    [MemberData(nameof(Waters))]
    public void Passing_along_a_water_through_every_piece_of_its_volume_is_one_enter_and_one_exit(string water)
    {
        var path = Path(water);
        var host = new HeadlessHost { FrameTime = 0.02f };
        WaterCounter counter = null!;
        BoxesCollider volume = null!;
        SceneObject swimmer = null!;
        host.Load(scene =>
        {
            var root = scene.CreateObject("World");
            ForestWater.Build(scene, ForestMap.CreateDefault(), root);
            volume = root.FindChild($"Water/DrinkingVolumes/{water}")!.GetComponent<BoxesCollider>()!;
            swimmer = scene.CreateObject("Swimmer");
            swimmer.Transform.Position = path[0];
            swimmer.AddComponent<SphereCollider>().Radius = 0.3f;
            swimmer.AddComponent<Rigidbody>().IsKinematic = true;
            counter = swimmer.AddComponent<WaterCounter>();
            counter.Water = volume;
        });

        // Half a metre a step, through every piece the path crosses, and out beyond the far shore.
        var total = 0;
        var inside = 0;
        for (var leg = 1; leg < path.Length; leg++)
        {
            var from = path[leg - 1];
            var to = path[leg];
            // Rounding up keeps each move at or under 0.5: a leg of 3.2 gives 7 steps of about
            // 0.46.
            var steps = (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.5f);
            for (var s = 1; s <= steps; s++)
            {
                swimmer.Transform.Position = Vector3.Lerp(from, to, s / (float)steps);
                host.Step();
                inside += counter.Inside ? 1 : 0;
                total++;
            }
        }

        // Extra steps give the last exit time to arrive before the counts are read.
        host.Step(3);
        Assert.True(volume.Boxes.Count > 5, $"{water} has {volume.Boxes.Count} pieces");
        // Shows that the route really ran through the water; a mere brush with its edge could also
        // give one enter and one exit.
        Assert.True(inside > total / 2, $"inside for {inside} of {total} steps");
        Assert.Equal((1, 1), (counter.Enters, counter.Exits));
        Assert.False(counter.Inside);
    }

    /// <summary>From dry land well outside the volume, through the water (along it for the stream), to dry land again.</summary>
    private static Vector3[] Path(string water)
    {
        var y = ForestPlan.WaterLevel + 0.3f;
        // Plan points are flat, so their Y becomes world Z, at a height 0.3 above the water level.
        Vector3 At(Vector2 p) => new(p.X, y, p.Y);
        Vector3[] Across(Ellipse e)
        {
            // Puts both ends beyond the shore: a Y radius of 10 gives 11, plus the shore reach,
            // plus 4 of dry land.
            var reach = (e.Radii.Y * 1.1f) + ForestWater.ShoreReach + 4f;
            return [At(e.Centre - new Vector2(0f, reach)), At(e.Centre + new Vector2(0f, reach))];
        }

        if (water == "Stream")
        {
            var pts = ForestPlan.Stream.Points;
            var path = new List<Vector3>();
            // Unit directions pointing out of each end of the stream: with first points (0, 0) and
            // (10, 0), back is (-1, 0) and the route starts at (-4, 0).
            var back = Vector2.Normalize(pts[0] - pts[1]);
            var on = Vector2.Normalize(pts[^1] - pts[^2]);
            path.Add(At(pts[0] + (back * 4f)));
            foreach (var p in pts)
            {
                path.Add(At(p));
            }

            path.Add(At(pts[^1] + (on * 4f)));
            return [.. path];
        }

        return Across(water == "Pond" ? ForestPlan.Pond : ForestPlan.EastPool);
    }

    private sealed class WaterCounter : Component
    {
        public Collider Water { get; set; } = null!;

        public int Enters { get; private set; }

        public int Exits { get; private set; }

        /// <summary>
        /// Holds while an enter has had no matching exit.
        /// </summary>
        public bool Inside => Enters > Exits;

        public override void OnTriggerEnter(Collider other)
        {
            if (other == Water)
            {
                Enters++;
            }
        }

        public override void OnTriggerExit(Collider other)
        {
            if (other == Water)
            {
                Exits++;
            }
        }
    }
}
