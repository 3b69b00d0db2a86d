using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>Builders for the climbable scenery: terrain, real forest trees, trunks, branches, stumps, boulders, rocks, logs, walls and water.</summary>
public static class ForestProps
{
    public static readonly Color Grass = new(0.3f, 0.5f, 0.22f);
    public static readonly Color BarkColour = new(0.45f, 0.3f, 0.18f);
    public static readonly Color Stone = new(0.55f, 0.55f, 0.52f);
    public static readonly Color Brick = new(0.62f, 0.45f, 0.35f);
    public static readonly Color WaterColour = new(0.2f, 0.45f, 0.75f, 0.6f);

    /// <summary>A static triangle mesh used both for drawing and for collision.</summary>
    public static SceneObject Terrain(Scene scene, Vector3[] vertices, int[] indices)
    {
        var o = scene.CreateObject("Terrain");
        o.AddComponent<MeshCollider>().SetMesh(vertices, indices);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = ForestMeshes.FromTriangles("terrain", vertices, indices);
        r.Material = new Material("terrain") { Color = Grass };
        r.IsStatic = true;
        return o;
    }

    /// <summary>A flat square of ground (a thin box) with its top at <paramref name="topY"/>.</summary>
    public static SceneObject FlatGround(Scene scene, float size, float topY = 0f)
    {
        var o = Box(scene, "Ground", new Vector3(0, topY - 0.5f, 0), new Vector3(size, 1f, size), Grass);
        o.GetComponent<MeshRenderer>()!.IsStatic = true;
        return o;
    }

    /// <summary>A vertical trunk standing on <paramref name="foot"/>; its round top can be walked over.</summary>
    public static SceneObject Trunk(Scene scene, string name, Vector3 foot, float radius, float height)
    {
        var o = scene.CreateObject(name);
        o.Layer = ForestLayers.Props;
        o.Transform.Position = foot + new Vector3(0, height / 2f, 0);
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        AddRenderer(o, ForestMeshes.Capsule(name, radius, height, 18, 5), BarkColour);
        return o;
    }

    /// <summary>
    /// A real forest tree (<see cref="TreeModel"/>) standing on <paramref name="foot"/>, scaled by
    /// <paramref name="scale"/>, with its trunk as a climbable capsule from below the roots to the
    /// crown. Its renderers are drawn on their own, so the camera can hide it when it blocks the view.
    /// </summary>
    public static SceneObject Tree(Scene scene, string name, TreeSpecies species, int variant, Vector3 foot, float scale, float yaw = 0f)
    {
        var o = TreeModel.Build(scene, species, variant);
        o.Name = name;
        ForestBuilder.Pose(o, foot, yaw, scale);
        ForestBuilder.Obstruction(o);
        var trunk = TreeModel.Trunk(species, variant);
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = trunk.Radius;
        c.Height = trunk.Height + (2f * trunk.Radius);
        c.Center = trunk.Centre;
        return o;
    }

    /// <summary>A boulder from the forest's props, climbable over its own triangles.</summary>
    public static SceneObject Boulder(Scene scene, string name, Vector3 foot, int variant, float scale, float yaw = 0f)
    {
        var o = Props.Boulder(scene, variant);
        o.Name = name;
        ForestBuilder.Pose(o, foot, yaw, scale);
        ForestBuilder.Obstruction(o);
        var mesh = o.GetComponent<MeshRenderer>()!.Mesh!;
        o.AddComponent<MeshCollider>().SetMesh(mesh.Vertices, mesh.Indices);
        return o;
    }

    /// <summary>A fallen log from the forest's props, lying on <paramref name="foot"/> with its collision box.</summary>
    public static SceneObject Log(Scene scene, Vector3 foot, int variant, float yaw)
    {
        var o = Props.Log(scene, variant);
        ForestBuilder.Pose(o, foot, yaw, 1f);
        ForestBuilder.Obstruction(o);
        ForestBuilder.Solid(o, ForestLayers.Props);
        return o;
    }

    /// <summary>A round branch leaving <paramref name="trunk"/> at <paramref name="height"/> above its foot, tilted up by <paramref name="tilt"/> degrees.</summary>
    public static SceneObject Branch(Scene scene, SceneObject trunk, float height, float yaw, float length, float radius, float tilt = 15f)
    {
        var t = trunk.Transform;
        var trunkCollider = trunk.GetComponent<CapsuleCollider>()!;
        return BranchAt(scene, trunk.Name, t.Position - new Vector3(0, trunkCollider.Height / 2f, 0), height, yaw, length, radius, tilt);
    }

    /// <summary>A round branch leaving the trunk that stands on <paramref name="foot"/>, <paramref name="height"/> above it.</summary>
    public static SceneObject BranchAt(Scene scene, string trunkName, Vector3 foot, float height, float yaw, float length, float radius, float tilt = 15f)
    {
        var heading = Vector3.Transform(Vector3.UnitZ, MathX.AngleAxis(yaw, Vector3.UnitY));
        var axis = Vector3.Normalize((heading * MathF.Cos(tilt * MathX.Deg2Rad)) + (Vector3.UnitY * MathF.Sin(tilt * MathX.Deg2Rad)));

        var o = scene.CreateObject(trunkName + " Branch");
        o.Layer = ForestLayers.Props;
        o.Transform.Position = foot + new Vector3(0, height, 0) + (axis * (length / 2f));
        o.Transform.Rotation = MathX.FromToRotation(Vector3.UnitY, axis);
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = length;
        AddRenderer(o, ForestMeshes.Capsule(o.Name, radius, length, 12, 3), BarkColour);
        return o;
    }

    /// <summary>A cut stump: a cylinder with a flat top, as a mesh collider.</summary>
    public static SceneObject Stump(Scene scene, Vector3 foot, float radius, float height)
    {
        var o = scene.CreateObject("Stump");
        o.Layer = ForestLayers.Props;
        o.Transform.Position = foot + new Vector3(0, height / 2f, 0);
        var mesh = ForestMeshes.Cylinder("stump", radius, height, 20);
        o.AddComponent<MeshCollider>().SetMesh(mesh.Vertices, mesh.Indices);
        AddRenderer(o, mesh, BarkColour);
        return o;
    }

    public static SceneObject Rock(Scene scene, string name, Vector3 centre, float radius)
    {
        var o = scene.CreateObject(name);
        o.Layer = ForestLayers.Props;
        o.Transform.Position = centre;
        o.AddComponent<SphereCollider>().Radius = radius;
        AddRenderer(o, ForestMeshes.Sphere(name, radius, 14, 9), Stone);
        return o;
    }

    /// <summary>A solid box turned by <paramref name="yaw"/> degrees about Y.</summary>
    public static SceneObject Wall(Scene scene, string name, Vector3 centre, Vector3 size, float yaw)
    {
        var o = Box(scene, name, centre, size, Brick);
        o.Transform.Rotation = MathX.AngleAxis(yaw, Vector3.UnitY);
        return o;
    }

    /// <summary>A water volume tagged "water": a trigger the squirrel passes into.</summary>
    public static SceneObject Water(Scene scene, Vector3 centre, Vector3 size)
    {
        var o = Box(scene, "Water", centre, size, WaterColour);
        o.Tag = "water";
        o.Layer = Layers.Water;
        o.GetComponent<BoxCollider>()!.IsTrigger = true;
        var m = o.GetComponent<MeshRenderer>()!.Material!;
        m.Transparent = true;
        return o;
    }

    private static SceneObject Box(Scene scene, string name, Vector3 centre, Vector3 size, Color colour)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = centre;
        o.Transform.LocalScale = size;
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = BoxMeshes.Cube;
        r.Material = new Material(name) { Color = colour };
        return o;
    }

    private static void AddRenderer(SceneObject o, Mesh mesh, Color colour)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(o.Name) { Color = colour };
    }
}
