using System.Numerics;
using Canopy.Engine.Rendering;
using EngineMesh = Canopy.Engine.Rendering.Mesh;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// This frame's non-merged draws, gathered by mesh and material so that every repeated mesh is
/// drawn with one instanced call. Groups and their matrix arrays are reused frame to frame.
/// </summary>
internal sealed class InstanceGroups
{
    private readonly Dictionary<GroupKey, Group> groups = [];
    private readonly List<Group> active = [];
    private int frame;

    /// <summary>Groups used this frame (a list, so walking it allocates no enumerator).</summary>
    public List<Group> Active => active;

    public void BeginFrame()
    {
        frame++;
        active.Clear();
    }

    /// <summary>Adds one draw; <paramref name="world"/> is in System.Numerics layout.</summary>
    public void Add(EngineMesh mesh, Material material, in Matrix4x4 world, bool mirrored, bool twoSided, bool receive)
    {
        var key = new GroupKey(mesh, material, mirrored, twoSided, receive);
        if (!groups.TryGetValue(key, out var g))
        {
            g = new Group(mesh, material, mirrored, twoSided, receive);
            groups[key] = g;
        }

        if (g.Frame != frame)
        {
            g.Frame = frame;
            g.Count = 0;
            active.Add(g);
        }

        if (g.Count == g.Transforms.Length)
        {
            Array.Resize(ref g.Transforms, g.Transforms.Length * 2);
        }

        g.Transforms[g.Count++] = world;
    }

    /// <summary>Forgets every group (their meshes belong to a scene that is gone).</summary>
    public void Clear()
    {
        groups.Clear();
        active.Clear();
    }

    private readonly record struct GroupKey(EngineMesh Mesh, Material Material, bool Mirrored, bool TwoSided, bool Receive);

    internal sealed class Group(EngineMesh mesh, Material material, bool mirrored, bool twoSided, bool receive)
    {
        public EngineMesh Mesh { get; } = mesh;

        public Material Material { get; } = material;

        /// <summary>Drawn with a mirroring scale: the triangles face the other way on screen.</summary>
        public bool Mirrored { get; } = mirrored;

        /// <summary>Both faces are drawn (double-sided material, or a two-sided shadow caster).</summary>
        public bool TwoSided { get; } = twoSided;

        /// <summary>Sun shadows darken it.</summary>
        public bool Receive { get; } = receive;

        /// <summary>World matrices (System.Numerics layout), <see cref="Count"/> of them in use.</summary>
        public Matrix4x4[] Transforms = new Matrix4x4[4];

        public int Count;

        public int Frame;
    }
}
