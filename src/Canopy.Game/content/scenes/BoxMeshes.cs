using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>Plain coloured boxes: the menu stand's ground and pedestals, markers on the ground, block-shaped props.</summary>
internal static class BoxMeshes
{
    private static readonly Lazy<Mesh> CubeMesh = new(BuildCube);

    /// <summary>A unit cube centred on its origin, shared by every box.</summary>
    public static Mesh Cube => CubeMesh.Value;

    /// <summary>A coloured box object with its own material (so reskinning one never touches another).</summary>
    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 scale, Color color, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = Cube;
        renderer.Material = new Material(name) { Color = color };
        return o;
    }

    private static Mesh BuildCube()
    {
        // One quad per face so each face keeps its own flat normal.
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var vertices = new List<Vector3>();
        var faceNormals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
            var v = Vector3.Cross(n, u);
            var start = vertices.Count;
            Vector2[] corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
            foreach (var c in corners)
            {
                vertices.Add((n + (u * c.X) + (v * c.Y)) * 0.5f);
                faceNormals.Add(n);
                uvs.Add(new Vector2((c.X + 1) / 2, (1 - c.Y) / 2));
            }

            // Counter-clockwise seen from outside.
            var ccw = Vector3.Dot(Vector3.Cross(u, v), n) > 0;
            indices.AddRange(ccw ? [start, start + 1, start + 2, start, start + 2, start + 3] : [start, start + 2, start + 1, start, start + 3, start + 2]);
        }

        var mesh = new Mesh("box-cube")
        {
            Vertices = [.. vertices],
            Normals = [.. faceNormals],
            UVs = [.. uvs],
            Indices = [.. indices],
        };
        mesh.MarkChanged();
        return mesh;
    }
}
