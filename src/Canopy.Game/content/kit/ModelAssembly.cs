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
    /// built by the same geometry with fewer sides and without what is under a pixel there (0: no
    /// far models); beyond <see cref="DistantShare"/> times as far, with a distant model that also
    /// leaves out what is under about two pixels there.
    /// </param>
    /// <param name="scale">How much larger than built the model is drawn (it decides what is under a pixel).</param>
    public ModelAssembly(Scene scene, string kind, string rootName, SceneObject? parent, Material material, float farDistance = 0f, float scale = 1f)
    {
        this.scene = scene;
        Kind = kind;
        FarDistance = farDistance;
        Material = material;
        Root = scene.CreateObject(rootName, parent);
        Scale = scale;
    }

    /// <summary>Cache key prefix: meshes are shared by every model with the same kind.</summary>
    public string Kind { get; }

    public Material Material { get; }

    /// <summary>Where the parts switch to their far models (0: they have none).</summary>
    public float FarDistance { get; }

    /// <summary>The far models' share of the round shapes' sides and rings.</summary>
    public const float FarDetail = 0.55f;

    /// <summary>The distant models' distance over the far models' one.</summary>
    public const float DistantShare = 1.75f;

    /// <summary>
    /// Pixels across under which a far model leaves a feature out (a glint), and a distant model
    /// (an eye, a claw, a nose); a feature that small either covers a pixel's centre or not, so
    /// it only flickers.
    /// </summary>
    public const float FarSmallestPixels = 0.75f;

    public const float DistantSmallestPixels = 1.5f;

    /// <summary>Pixels across under which a far model builds a round feature with the fewest facets, and a distant model.</summary>
    public const float FarPlainPixels = 3f;

    public const float DistantPlainPixels = 5f;

    /// <summary>Metres one pixel spans per metre of distance at the normal 60° field of view and 720 rows.</summary>
    private const float PixelPerMetre = 0.0016f;

    /// <summary>How much larger than built the model is drawn.</summary>
    public float Scale { get; }

    /// <summary>Where the parts switch to their distant models (infinite: they have none).</summary>
    public float DistantDistance => FarDistance > 0f ? FarDistance * DistantShare : float.PositiveInfinity;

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
                var farPixel = PixelPerMetre * FarDistance / Scale;
                var distantPixel = PixelPerMetre * DistantDistance / Scale;
                var far = Coarse(key + "/far", joint, geometry, FarSmallestPixels * farPixel, FarPlainPixels * farPixel);
                var distant = Coarse(key + "/distant", joint, geometry, DistantSmallestPixels * distantPixel, DistantPlainPixels * distantPixel);
                r.FarMesh = far.TriangleCount > 0 ? far : mesh;
                r.FarDistance = FarDistance;

                // A part made only of small features keeps its far model.
                r.DistantMesh = distant.TriangleCount > 0 ? distant : r.FarMesh;
                r.DistantDistance = DistantDistance;
            }
        }

        return o;
    }

    private static Mesh Coarse(string key, Vector3 joint, Action<MeshBuilder> geometry, float smallest, float plain) =>
        MeshCache.Mesh(key, () =>
        {
            var b = new MeshBuilder { Pivot = joint, Detail = FarDetail, Smallest = smallest, Plain = plain };
            geometry(b);
            return b.Build(key);
        });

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
