using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// The forest's water in three parts: the transparent surfaces (pond, east pool, the stream's
/// ribbon), the solid beds under them (tagged "water": standing on a bed is being in the water,
/// which fogs the view), and a trigger volume tagged "water" over each and a little beyond the
/// shore, where the squirrel can drink: one collider of many boxes per water.
/// </summary>
public static class ForestWater
{
    /// <summary>How far past the shoreline the drinking volumes reach.</summary>
    public const float ShoreReach = 1.6f;

    private const float SurfaceLift = 0.03f;

    private const float VolumeHeight = 3.2f;

    /// <summary>The longest piece of a stream volume, in metres.</summary>
    private const float StreamPiece = 4f;

    public static SceneObject Build(Scene scene, ForestMap map, SceneObject parent)
    {
        var root = scene.CreateObject("Water", parent);

        var (_, bed) = map.Ground.SplitTriangles();
        var bedObject = scene.CreateObject("WaterBed", root);
        bedObject.Tag = GameTags.Water;
        bedObject.AddComponent<MeshCollider>().SetMesh(map.Ground.Vertices(), bed);

        var material = MeshCache.Material("material/forest-water", () => new Material("forest-water")
        {
            Color = new Color(0.26f, 0.52f, 0.74f, 0.6f),
            Transparent = true,
            DoubleSided = true,
        });
        Surface(scene, root, "PondSurface", EllipseMesh("water/pond", ForestPlan.Pond), material);
        Surface(scene, root, "PoolSurface", EllipseMesh("water/pool", ForestPlan.EastPool), material);
        Surface(scene, root, "StreamSurface", RibbonMesh("water/stream", ForestPlan.Stream, ForestPlan.StreamHalfWidth + 1.2f), material);

        var volumes = scene.CreateObject("DrinkingVolumes", root);
        Volume(scene, volumes, "Pond", EllipseBoxes(ForestPlan.Pond));
        Volume(scene, volumes, "Pool", EllipseBoxes(ForestPlan.EastPool));
        Volume(scene, volumes, "Stream", StreamBoxes(ForestPlan.Stream));
        return root;
    }

    /// <summary>Slices of box along the ellipse's z, each as wide as the water in it plus the shore reach.</summary>
    private static IEnumerable<ColliderBox> EllipseBoxes(Ellipse e)
    {
        const float slice = 3f;
        var rz = e.Radii.Y * 1.1f;
        var reachZ = rz + ShoreReach;
        var count = (int)MathF.Ceiling(2f * reachZ / slice);
        var start = -count * slice * 0.5f;
        for (var i = 0; i < count; i++)
        {
            var z0 = start + (i * slice);
            var z1 = z0 + slice;
            var nearest = z0 <= 0f && z1 >= 0f ? 0f : MathF.Min(MathF.Abs(z0), MathF.Abs(z1));
            var inside = MathF.Min(1f, nearest / rz);
            var half = (e.Radii.X * 1.1f * MathF.Sqrt(1f - (inside * inside))) + ShoreReach;
            yield return Box(new Vector2(e.Centre.X, e.Centre.Y + ((z0 + z1) * 0.5f)), 0f, new Vector3(half * 2f, VolumeHeight, slice));
        }
    }

    /// <summary>
    /// A box along each stretch of the stream (overlapping its neighbours by half a metre at each
    /// end), cut into pieces of at most <see cref="StreamPiece"/> along its length, so that the
    /// bounding boxes of the turned pieces stay close to the water.
    /// </summary>
    private static List<ColliderBox> StreamBoxes(Polyline stream)
    {
        var boxes = new List<ColliderBox>();
        var pts = stream.Points;
        for (var i = 1; i < pts.Length; i++)
        {
            var a = pts[i - 1];
            var b = pts[i];
            var d = b - a;
            var along = d / d.Length();
            var yaw = MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg;
            var length = d.Length() + 1f;
            var pieces = (int)MathF.Ceiling(length / StreamPiece);
            var piece = length / pieces;
            var first = ((a + b) * 0.5f) - (along * (length * 0.5f));
            for (var k = 0; k < pieces; k++)
            {
                boxes.Add(Box(first + (along * (piece * (k + 0.5f))), yaw, new Vector3((ForestPlan.StreamHalfWidth + ShoreReach) * 2f, VolumeHeight, piece)));
            }
        }

        return boxes;
    }

    private static ColliderBox Box(Vector2 centre, float yaw, Vector3 size) =>
        new(new Vector3(centre.X, 0f, centre.Y), size, MathX.Euler(0f, yaw, 0f));

    /// <summary>One drinking volume: a trigger of boxes at the water level, so crossing from box to box is staying in the water.</summary>
    private static void Volume(Scene scene, SceneObject parent, string name, IEnumerable<ColliderBox> boxes)
    {
        var o = scene.CreateObject(name, parent);
        o.Tag = GameTags.Water;
        o.Layer = WorldLayers.Volumes;
        o.Transform.Position = new Vector3(0f, ForestPlan.WaterLevel - 0.6f, 0f);
        var volume = o.AddComponent<BoxesCollider>();
        volume.IsTrigger = true;
        volume.SetBoxes(boxes);
    }

    private static void Surface(Scene scene, SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = scene.CreateObject(name, parent);
        ModelAssembly.Render(o, mesh, material, ShadowCastingMode.Off).ReceiveShadows = false;
    }

    /// <summary>A flat disc over the ellipse, a little wider than the shoreline so the bank hides its edge.</summary>
    private static Mesh EllipseMesh(string key, Ellipse e) => MeshCache.Mesh(key, () =>
    {
        const int segments = 40;
        const int rings = 4;
        var s = new Shape();
        var y = ForestPlan.WaterLevel + SurfaceLift;
        var centre = s.Add(new Vector3(e.Centre.X, y, e.Centre.Y));
        for (var r = 1; r <= rings; r++)
        {
            var f = 1.3f * r / rings;
            for (var k = 0; k < segments; k++)
            {
                var a = MathF.Tau * k / segments;
                s.Add(new Vector3(e.Centre.X + (MathF.Cos(a) * e.Radii.X * f), y, e.Centre.Y + (MathF.Sin(a) * e.Radii.Y * f)));
            }
        }

        for (var k = 0; k < segments; k++)
        {
            var k1 = (k + 1) % segments;
            s.Triangle(centre, 1 + k1, 1 + k);
            for (var r = 1; r < rings; r++)
            {
                var a0 = 1 + ((r - 1) * segments);
                var b0 = 1 + (r * segments);
                s.Triangle(a0 + k, a0 + k1, b0 + k);
                s.Triangle(b0 + k, a0 + k1, b0 + k1);
            }
        }

        return new MeshBuilder().Add(s, Matrix4x4.Identity, Slot.White, Shading.Flat).Build(key);
    });

    /// <summary>A flat ribbon along the line, <paramref name="halfWidth"/> to each side.</summary>
    private static Mesh RibbonMesh(string key, Polyline line, float halfWidth) => MeshCache.Mesh(key, () =>
    {
        var s = new Shape();
        var y = ForestPlan.WaterLevel + SurfaceLift;
        var steps = (int)MathF.Ceiling(line.Length / 1.5f);
        for (var i = 0; i <= steps; i++)
        {
            var t = line.Length * i / steps;
            var p = line.PointAt(t);
            var d = line.DirectionAt(t);
            var side = new Vector2(d.Y, -d.X) * halfWidth;
            s.Add(new Vector3(p.X + side.X, y, p.Y + side.Y));
            s.Add(new Vector3(p.X - side.X, y, p.Y - side.Y));
            if (i > 0)
            {
                var a = (i - 1) * 2;
                s.Triangle(a, a + 1, a + 2);
                s.Triangle(a + 2, a + 1, a + 3);
            }
        }

        return new MeshBuilder().Add(s, Matrix4x4.Identity, Slot.White, Shading.Flat).Build(key);
    });
}
