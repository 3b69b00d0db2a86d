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
        Group? hint = null;
        Add(ref hint, mesh, material, world, mirrored, twoSided, receive);
    }

    /// <summary>
    /// Adds one draw, trying <paramref name="hint"/> first: the group the same drawer joined last
    /// time, which it almost always joins again (kept by the caller; a group of these groups). A
    /// hint that does not match is replaced by the group looked up.
    /// </summary>
    public void Add(ref Group? hint, EngineMesh mesh, Material material, in Matrix4x4 world, bool mirrored, bool twoSided, bool receive)
    {
        var g = hint;
        if (g is null || !g.Is(mesh, material, mirrored, twoSided, receive))
        {
            var key = new GroupKey(mesh, material, mirrored, twoSided, receive);
            if (!groups.TryGetValue(key, out g))
            {
                g = new Group(mesh, material, mirrored, twoSided, receive);
                groups[key] = g;
            }

            hint = g;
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

    /// <summary>
    /// Starts a walk of <see cref="Prepare"/> calls: each group's room is counted afresh.
    /// </summary>
    public void BeginPrepare()
    {
        foreach (var g in groups.Values)
        {
            g.Prepared = 0;
        }
    }

    /// <summary>
    /// Makes the group of that key, with room for one more draw, ahead of its first frame: a group
    /// made or grown in play (an animal's part coming into the shadow map at a new level of detail)
    /// would allocate in that frame. Called for every drawer once per merge, not per frame.
    /// </summary>
    public void Prepare(EngineMesh mesh, Material material, bool mirrored, bool twoSided, bool receive)
    {
        var key = new GroupKey(mesh, material, mirrored, twoSided, receive);
        if (!groups.TryGetValue(key, out var g))
        {
            g = new Group(mesh, material, mirrored, twoSided, receive);
            groups[key] = g;
            active.EnsureCapacity(groups.Count);
        }

        if (++g.Prepared > g.Transforms.Length)
        {
            Array.Resize(ref g.Transforms, g.Transforms.Length * 2);
        }
    }

    /// <summary>Forgets every group (their meshes belong to a scene that is gone); hints to them must go too.</summary>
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

        /// <summary>The drawers the last preparing walk counted for it.</summary>
        public int Prepared;

        /// <summary>Whether this is the group of that key (the same objects and flags).</summary>
        public bool Is(EngineMesh mesh, Material material, bool mirrored, bool twoSided, bool receive) =>
            ReferenceEquals(Mesh, mesh) && ReferenceEquals(Material, material) && Mirrored == mirrored && TwoSided == twoSided && Receive == receive;
    }
}
