using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>What the forest builder made that the rest of the play scene refers to.</summary>
public sealed record ForestWorld(
    ForestMap Map,
    SceneObject Root,
    SceneObject HomeNest,
    SceneObject HomeVolume,
    SceneObject House,
    SceneObject HouseVolume,
    SceneObject NewHomeNest,
    ForestNavigation Navigation);

/// <summary>
/// Turns a <see cref="ForestMap"/> into scene objects: the ground and its collider, the water,
/// the trees with climbable trunks, the props, the walls, the buildings and bridges, and the
/// invisible walls round the play area. Scenery that never changes is static, so the window
/// merges it, trunks, rocks and logs included: the orbit camera hiding one changes only its
/// shadow mode, which the window handles without undoing the merge.
/// </summary>
public static class ForestBuilder
{
    public static ForestWorld Build(Scene scene, ForestMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var root = scene.CreateObject("Forest");
        var nav = root.AddComponent<ForestNavigation>();

        BuildGround(scene, map, root);
        ForestWater.Build(scene, map, root);
        BuildTrees(scene, map, root);
        BuildProps(scene, map, root);
        var built = ForestStructures.Build(scene, map, root);
        PlayArea.Build(scene, root);
        ForestAmbient.Build(scene, map, root);
        var treats = scene.CreateObject("Treats", root);
        foreach (var (kind, at) in ForestPlan.Treats)
        {
            FoodItems.Create(scene, kind, map.Ground.At(at), treats);
        }

        return new ForestWorld(map, root, built.HomeNest, built.HomeVolume, built.House, built.HouseVolume, built.NewHomeNest, nav);
    }

    private static void BuildGround(Scene scene, ForestMap map, SceneObject root)
    {
        var settings = new TerrainSettings
        {
            Height = map.Relief.Height,
            Path = ForestRelief.PathStrength,
            Origin = ForestGround.Origin,
            SizeX = ForestPlan.Size,
            SizeZ = ForestPlan.Size,
            CellsX = ForestGround.Cells,
            CellsZ = ForestGround.Cells,
            WaterLevel = ForestPlan.WaterLevel,
            // 25 m chunks: culled and given their level of detail a chunk at a time.
            ChunkCells = 16,
        };
        Terrain.Create(scene, Terrain.Generate(settings), root);

        var (land, _) = map.Ground.SplitTriangles(ForestPlan.PlayHalf + 4f);
        var ground = scene.CreateObject("Ground", root);
        ground.AddComponent<MeshCollider>().SetMesh(map.Ground.Vertices(), land);
    }

    private static void BuildTrees(Scene scene, ForestMap map, SceneObject root)
    {
        var trees = scene.CreateObject("Trees", root);
        foreach (var t in map.Trees)
        {
            var o = TreeModel.Build(scene, t.Species, t.Variant, trees, t.Far ? 1 : 0);
            Pose(o, t.Position, t.Yaw, t.Scale);
            if (t.Far)
            {
                continue;
            }

            // The trunk is a capsule as wide as the bark, from below the roots to the crown.
            Obstruction(o);
            var trunk = TreeModel.Trunk(t.Species, t.Variant);
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Radius = trunk.Radius;
            capsule.Height = trunk.Height + (2f * trunk.Radius);
            capsule.Center = trunk.Centre;
        }
    }

    private static void BuildProps(Scene scene, ForestMap map, SceneObject root)
    {
        var scenery = scene.CreateObject("Scenery", root);
        foreach (var p in map.Bushes)
        {
            // On the props layer, so a bush the camera looks through can fade.
            var bush = Props.Bush(scene, p.Variant, scenery);
            Pose(bush, p.Position, p.Yaw, p.Scale);
            Obstruction(bush);
        }

        // Grass and flowers stay merged; on the props layer the camera can still fade one it looks through.
        foreach (var p in map.Grass)
        {
            var tuft = Props.GrassTuft(scene, p.Variant, scenery);
            Pose(tuft, p.Position, p.Yaw, p.Scale);
            tuft.Layer = WorldLayers.Props;
        }

        foreach (var p in map.Flowers)
        {
            var flowers = Props.Flowers(scene, p.Variant, scenery);
            Pose(flowers, p.Position, p.Yaw, p.Scale);
            flowers.Layer = WorldLayers.Props;
        }

        foreach (var p in map.Rocks)
        {
            var o = Props.Rock(scene, p.Variant, scenery);
            Pose(o, p.Position, p.Yaw, p.Scale);
            Obstruction(o);
            var mesh = o.GetComponent<MeshRenderer>()!.Mesh!;
            var sphere = o.AddComponent<SphereCollider>();
            var extent = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
            sphere.Radius = (extent.X + extent.Y + extent.Z) / 3f;
            sphere.Center = mesh.BoundsCenter;
        }

        foreach (var p in map.Boulders)
        {
            Boulder(scene, scenery, p, new Vector3(p.Scale));
        }

        foreach (var p in map.SteppingStones)
        {
            Boulder(scene, scenery, p with { Position = new Vector3(p.Position.X, ForestPlan.WaterLevel - 0.3f, p.Position.Z) }, new Vector3(0.55f, 0.5f, 0.55f));
        }

        foreach (var p in map.Logs)
        {
            var o = Props.Log(scene, p.Variant, scenery);
            Pose(o, p.Position, p.Yaw, p.Scale);
            Obstruction(o);
            Solid(o, WorldLayers.Props);
        }
    }

    /// <summary>A boulder collides with its own triangles, so the squirrel climbs its real shape.</summary>
    private static void Boulder(Scene scene, SceneObject parent, PropSpot p, Vector3 scale)
    {
        var o = Props.Boulder(scene, p.Variant, parent);
        Pose(o, p.Position, p.Yaw, 1f);
        o.Transform.LocalScale = scale;
        Obstruction(o);
        var mesh = o.GetComponent<MeshRenderer>()!.Mesh!;
        o.AddComponent<MeshCollider>().SetMesh(mesh.Vertices, mesh.Indices);
    }

    /// <summary>
    /// Puts a prop on the props layer, where the orbit camera hides (solid props) or fades (any)
    /// what stands between it and the squirrel. It stays merged: the window draws a hidden or
    /// fading member apart without undoing the merge.
    /// </summary>
    internal static void Obstruction(SceneObject o) => o.Layer = WorldLayers.Props;

    internal static void Pose(SceneObject o, Vector3 position, float yaw, float scale)
    {
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        o.Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>Adds a box collider for each box of the object's collision data, on <paramref name="layer"/>.</summary>
    internal static void Solid(SceneObject o, int layer)
    {
        o.Layer = layer;
        var data = o.GetComponent<ColliderData>();
        if (data is null)
        {
            return;
        }

        foreach (var b in data.Boxes)
        {
            var holder = o;
            if (b.Rotation != Quaternion.Identity)
            {
                holder = o.Scene.CreateObject("Box", o);
                holder.Layer = layer;
                holder.Transform.LocalRotation = b.Rotation;
            }

            var box = holder.AddComponent<BoxCollider>();
            box.Size = b.Size;
            box.Center = holder == o ? b.Centre : Vector3.Transform(b.Centre, Quaternion.Inverse(b.Rotation));
        }
    }
}
