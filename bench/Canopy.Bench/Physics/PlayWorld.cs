/*
 * Builds a repeatable physics scene for the benchmarks and keeps the host that runs it. Build
 * passes Populate to the host as the scene's loader, and Populate adds terrain, trees, rocks,
 * trigger zones and creatures in a fixed order from one seeded random stream. Height is the single
 * source of ground level: the terrain mesh samples it at its vertices and Ground uses it to place
 * objects. The creature list is created in Build, filled by Populate and then exposed to callers.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Physics;

namespace Canopy.Bench.Physics;

/// <summary>
/// A physics world shaped like the play scene: a 200 × 200 terrain mesh on a 128 × 128 vertex grid,
/// 150 tree trunks, 50 rocks, 40 creatures (capsules) and a few trigger zones.
/// </summary>
internal sealed class PlayWorld
{
    public const float Size = 200f;
    public const int Vertices = 128;
    public const int CreatureLayer = 8;

    private PlayWorld(HeadlessHost host, List<Rigidbody> creatures)
    {
        Host = host;
        Creatures = creatures;
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    /// <summary>
    /// Looked up from the host's current scene on each read, not stored.
    /// </summary>
    public PhysicsWorld World => Scene.Physics();

    public List<Rigidbody> Creatures { get; }

    /// <summary>
    /// The two waves keep the result within ±4.2 (3 + 1.2). The mesh is flat between vertices, so a
    /// point from here can lie slightly off the collider's surface.
    /// </summary>
    public static float Height(float x, float z) =>
        (3f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f)) + (1.2f * MathF.Sin((x * 0.17f) + 1f) * MathF.Sin(z * 0.13f));

    /// <summary>Builds the world; creatures are kinematic (moved by code) or dynamic bodies.</summary>
    public static PlayWorld Build(bool dynamicCreatures)
    {
        var creatures = new List<Rigidbody>();
        var host = new HeadlessHost { FrameTime = 0.02f };
        host.Load(s => Populate(s, dynamicCreatures, creatures));
        return new PlayWorld(host, creatures);
    }

    /// <summary>A random point on the terrain within the playable square.</summary>
    public static Vector3 Ground(Random rng, float margin = 10f)
    {
        // With the default margin of 10 this spans -90 to 90: a draw of 0 gives 0 - 100 + 10 =
        // -90, and 0.5 gives 0.
        var x = (float)(rng.NextDouble() * (Size - (2 * margin))) - (Size / 2) + margin;
        var z = (float)(rng.NextDouble() * (Size - (2 * margin))) - (Size / 2) + margin;
        return new Vector3(x, Height(x, z), z);
    }

    private static void Populate(Scene s, bool dynamicCreatures, List<Rigidbody> creatures)
    {
        // All placements draw from this one stream, so an added, removed or reordered draw shifts
        // everything placed after it.
        var rng = new Random(7);
        var terrain = s.CreateObject("terrain");
        var (v, i) = TerrainMesh();
        terrain.AddComponent<MeshCollider>().SetMesh(v, i);

        for (var t = 0; t < 150; t++)
        {
            var trunk = s.CreateObject($"tree{t}");
            var height = 8f + (float)(rng.NextDouble() * 6);
            // Lifts the centre by half the height less 0.5: a trunk 10 high is centred 4.5 above
            // the ground, which leaves its foot sunk into uneven terrain.
            trunk.Transform.Position = Ground(rng) + new Vector3(0, (height / 2) - 0.5f, 0);
            var c = trunk.AddComponent<CapsuleCollider>();
            c.Radius = 0.3f + (float)(rng.NextDouble() * 0.4);
            c.Height = height;
        }

        for (var r = 0; r < 50; r++)
        {
            var rock = s.CreateObject($"rock{r}");
            rock.Transform.Position = Ground(rng);
            rock.Transform.Rotation = MathX.Euler(new Vector3(rng.Next(360), rng.Next(360), rng.Next(360)));
            // Even rocks are boxes and odd ones spheres, 25 of each. A box takes two draws for its
            // size and a sphere one.
            if (r % 2 == 0)
            {
                rock.AddComponent<BoxCollider>().Size = new Vector3(1.5f + (float)rng.NextDouble(), 1f, 1.2f + (float)rng.NextDouble());
            }
            else
            {
                rock.AddComponent<SphereCollider>().Radius = 0.6f + (float)rng.NextDouble();
            }
        }

        for (var z = 0; z < 10; z++)
        {
            var zone = s.CreateObject($"zone{z}");
            zone.Transform.Position = Ground(rng) + new Vector3(0, 1, 0);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 3, 4);
            box.IsTrigger = true;
        }

        for (var c = 0; c < 40; c++)
        {
            var creature = s.CreateObject($"creature{c}");
            creature.Layer = CreatureLayer;
            // Half the capsule's height is 0.7, so 0.75 starts it just clear of the ground.
            creature.Transform.Position = Ground(rng) + new Vector3(0, 0.75f, 0);
            var capsule = creature.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.4f;
            var rb = creature.AddComponent<Rigidbody>();
            rb.IsKinematic = !dynamicCreatures;
            rb.Mass = 20f;
            // Keeps a dynamic capsule upright when forces or contacts push it.
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            creatures.Add(rb);
        }
    }

    private static (Vector3[] Vertices, int[] Indices) TerrainMesh()
    {
        const int n = Vertices;
        var vertices = new Vector3[n * n];
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                // Dividing by n - 1 puts the outer vertices exactly on the edges: x = 0 gives -100
                // and x = 127 gives 100, about 1.57 apart.
                var px = (x * Size / (n - 1)) - (Size / 2);
                var pz = (z * Size / (n - 1)) - (Size / 2);
                vertices[(z * n) + x] = new Vector3(px, Height(px, pz), pz);
            }
        }

        // One cell fewer than vertices per side, six indices a cell: 127 * 127 * 6 = 96,774.
        var indices = new int[(n - 1) * (n - 1) * 6];
        var k = 0;
        for (var z = 0; z < n - 1; z++)
        {
            for (var x = 0; x < n - 1; x++)
            {
                var i = (z * n) + x;
                // Both triangles share the diagonal from i + 1 to i + n and wind so that their
                // right-handed normals point up. Cell 0 gives 0, 128, 1 and 1, 128, 129; swapping
                // two indices would turn a triangle over.
                indices[k++] = i;
                indices[k++] = i + n;
                indices[k++] = i + 1;
                indices[k++] = i + 1;
                indices[k++] = i + n;
                indices[k++] = i + n + 1;
            }
        }

        return (vertices, indices);
    }
}
