/*
 * Gives the physics tests a scene on a headless host and short helpers to fill it. Create runs the
 * caller's build callback while loading the scene and returns the fixture; the test then advances
 * time with Steps and queries World. The static builders are meant for use inside that callback,
 * with Body taking a collider that Add or Box has already made.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Physics;

namespace Canopy.Engine.Tests.Physics;

/// <summary>A headless scene stepping exactly one physics step per frame, with builders for bodies and volumes.</summary>
internal sealed class PhysicsFixture
{
    private PhysicsFixture(HeadlessHost host)
    {
        Host = host;
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    /// <summary>
    /// Looked up on each use, so it changes when the host loads another scene.
    /// </summary>
    public PhysicsWorld World => Scene.Physics();

    public static PhysicsFixture Create(Action<Scene> build)
    {
        var host = new HeadlessHost { FrameTime = 0.02f };
        host.Load(build);
        return new PhysicsFixture(host);
    }

    public void Steps(int count) => Host.Step(count);

    public static T Add<T>(Scene scene, string name, Vector3 position, Action<T>? setup = null, SceneObject? parent = null)
        where T : Collider, new()
    {
        // The parent is set before the position, so the position given is a world position even
        // for a child.
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = position;
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    public static BoxCollider Box(Scene scene, string name, Vector3 position, Vector3 size, int layer = Layers.Default)
    {
        var box = Add<BoxCollider>(scene, name, position, b => b.Size = size);
        box.Object.Layer = layer;
        return box;
    }

    public static Rigidbody Body(Collider collider, Action<Rigidbody>? setup = null)
    {
        var rb = collider.Object.AddComponent<Rigidbody>();
        setup?.Invoke(rb);
        return rb;
    }

    /// <summary>A flat or gently rolling square grid of <paramref name="cells"/>² cells, front faces up.</summary>
    public static (Vector3[] Vertices, int[] Indices) Grid(int cells, float size, Func<float, float, float> height)
    {
        // A row of cells needs one more vertex than it has cells: 4 cells give 5 per side, 25 in
        // all.
        var n = cells + 1;
        var vertices = new Vector3[n * n];
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                // Centres the grid on the origin: with 20 cells and size 20, x runs from -10 to
                // 10.
                var px = (x * size / cells) - (size / 2);
                var pz = (z * size / cells) - (size / 2);
                vertices[(z * n) + x] = new Vector3(px, height(px, pz), pz);
            }
        }

        var indices = new List<int>();
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var i = (z * n) + x;
                // Two triangles per cell. The first goes from i along +Z, then to the +X
                // neighbour, and Z × X = +Y, which makes the front face up. Swapping two indices
                // would turn the face down, and rays from above would miss it.
                indices.AddRange([i, i + n, i + 1, i + 1, i + n, i + n + 1]);
            }
        }

        return (vertices, indices.ToArray());
    }
}
