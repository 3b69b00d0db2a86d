using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// Builds one instance of a multi-part model. Parts are authored in model space (origin on the
/// ground under the body, +Z forward): each part names its joint, its object sits there with
/// an identity rest rotation, and its mesh (built once per model kind and part) is moved so
/// the joint is its origin. Poses then turn parts about their joints in model axes.
/// </summary>
public sealed class ModelAssembly
{
    private readonly Scene scene;
    private readonly Dictionary<string, (SceneObject Object, Vector3 Joint)> parts = new(StringComparer.Ordinal);

    /// <param name="farDistance">
    /// Beyond this many metres (at the normal view distance) each part is drawn with a far model
    /// built by the same geometry with fewer sides (0: no far models).
    /// </param>
    public ModelAssembly(Scene scene, string kind, string rootName, SceneObject? parent, Material material, float farDistance = 0f)
    {
        this.scene = scene;
        Kind = kind;
        FarDistance = farDistance;
        Material = material;
        Root = scene.CreateObject(rootName, parent);
    }

    /// <summary>Cache key prefix: meshes are shared by every model with the same kind.</summary>
    public string Kind { get; }

    public Material Material { get; }

    /// <summary>Where the parts switch to their far models (0: they have none).</summary>
    public float FarDistance { get; }

    /// <summary>The far models' share of the round shapes' sides and rings.</summary>
    public const float FarDetail = 0.55f;

    public SceneObject Root { get; }

    public SceneObject this[string name] => parts[name].Object;

    public bool Has(string name) => parts.ContainsKey(name);

    /// <summary>Model-space joint of a part (the root's is the origin).</summary>
    public Vector3 Joint(string name) => parts[name].Joint;

    /// <summary>
    /// Adds a part under <paramref name="parentName"/> (null: the root) with its joint at the
    /// model-space point <paramref name="joint"/>; <paramref name="geometry"/> adds its shapes in
    /// model space and runs only the first time this kind's part is built.
    /// </summary>
    public SceneObject Part(string name, string? parentName, Vector3 joint, Action<MeshBuilder>? geometry, Material? material = null)
    {
        var (parentObject, parentJoint) = parentName is null ? (Root, Vector3.Zero) : parts[parentName];
        var o = scene.CreateObject(name, parentObject);
        o.Transform.LocalPosition = joint - parentJoint;
        parts[name] = (o, joint);
        if (geometry is not null)
        {
            var key = $"{Kind}/{name}";
            var mesh = MeshCache.Mesh(key, () =>
            {
                var b = new MeshBuilder { Pivot = joint };
                geometry(b);
                return b.Build(key);
            });
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material ?? Material;
            if (FarDistance > 0f)
            {
                var farKey = key + "/far";
                r.FarMesh = MeshCache.Mesh(farKey, () =>
                {
                    var b = new MeshBuilder { Pivot = joint, Detail = FarDetail };
                    geometry(b);
                    return b.Build(farKey);
                });
                r.FarDistance = FarDistance;
            }
        }

        return o;
    }

    /// <summary>Adds a mesh to an object that is not a posed part (a prop's single body).</summary>
    public static MeshRenderer Render(SceneObject o, Mesh mesh, Material material, ShadowCastingMode shadows = ShadowCastingMode.On)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.ShadowCastingMode = shadows;
        return r;
    }
}
