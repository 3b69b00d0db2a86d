using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// Entry points for every model. Each returns the model's root object (origin on the ground,
/// facing +Z) with its named parts below it and the component that animates them: an
/// <see cref="Animator"/> for the squirrels and the ant, a <see cref="ClipPlayer"/> for the
/// enemies and food. Meshes, palettes and clips are shared between instances.
/// </summary>
public static class Models
{
    /// <summary>The ant is drawn larger than life so it reads at play distance.</summary>
    public const float AntScale = 3f;

    /// <summary>
    /// Metres (at the normal view distance) beyond which an animal's parts are drawn with fewer
    /// sides: a body there is a few dozen pixels long, and its outline keeps its shape.
    /// </summary>
    public const float FarDistance = 24f;

    /// <summary>The player's squirrel in a skin (0 classic … 4 spirit), with the player's controller.</summary>
    public static SceneObject Squirrel(Scene scene, int skin = 0, SceneObject? parent = null) =>
        Animated(SquirrelModel.Build(scene, "Squirrel", SquirrelSkins.Texture(skin), false, parent).Root, SquirrelControllers.Player);

    /// <summary>
    /// The partner squirrel (lighter coat, bow and daisy). Its root is named "Spider_Model_Group"
    /// and carries the partner's controller, so put it directly under the partner's object.
    /// </summary>
    public static SceneObject PartnerSquirrel(Scene scene, SceneObject? parent = null) =>
        Animated(SquirrelModel.Build(scene, "Spider_Model_Group", SquirrelSkins.Partner(), true, parent).Root, SquirrelControllers.Partner);

    /// <summary>An ambient squirrel driven by its twelve key parameters.</summary>
    public static SceneObject AmbientSquirrel(Scene scene, int skin = 0, SceneObject? parent = null) =>
        Animated(SquirrelModel.Build(scene, "Squirrel", SquirrelSkins.Texture(skin), false, parent).Root, SquirrelControllers.Ambient);

    public static SceneObject Cobra(Scene scene, SceneObject? parent = null) => Clips(CobraModel.Build(scene, "Cobra", parent).Root, CobraClips.Set);

    public static SceneObject Scorpion(Scene scene, SceneObject? parent = null) => Clips(ScorpionModel.Build(scene, "Scorpion", parent).Root, ScorpionClips.Set);

    public static SceneObject Cat(Scene scene, SceneObject? parent = null) => Quadruped(scene, Felines.Cat, "Cat", parent);

    public static SceneObject WhiteTiger(Scene scene, SceneObject? parent = null) => Quadruped(scene, Felines.WhiteTiger, "WhiteTiger", parent);

    public static SceneObject RedTiger(Scene scene, SceneObject? parent = null) => Quadruped(scene, Felines.RedTiger, "RedTiger", parent);

    public static SceneObject Buffalo(Scene scene, SceneObject? parent = null) => Quadruped(scene, Cattle.Buffalo, "Buffalo", parent);

    public static SceneObject Giraffe(Scene scene, SceneObject? parent = null) => Quadruped(scene, Content.Giraffe.Blueprint, "Giraffe", parent);

    public static SceneObject Crocodile(Scene scene, SceneObject? parent = null) => Quadruped(scene, Content.Crocodile.Blueprint, "Crocodile", parent);

    public static SceneObject Cow(Scene scene, SceneObject? parent = null) => Quadruped(scene, Cattle.Cow, "Cow", parent);

    /// <summary>The ambient ant (variant 0 black, 1 red), with its controller.</summary>
    public static SceneObject Ant(Scene scene, int variant = 0, SceneObject? parent = null)
    {
        var root = Animated(AntModel.Build(scene, "Ant", parent, variant).Root, AntController.Controller);
        root.Transform.LocalScale = new System.Numerics.Vector3(AntScale);
        return root;
    }

    /// <summary>Any creature by kind (the skin applies to the player's and ambient squirrels).</summary>
    public static SceneObject Creature(Scene scene, Creature kind, SceneObject? parent = null, int skin = 0) => kind switch
    {
        Content.Creature.Partner => PartnerSquirrel(scene, parent),
        Content.Creature.AmbientSquirrel => AmbientSquirrel(scene, skin, parent),
        Content.Creature.Cobra => Cobra(scene, parent),
        Content.Creature.Scorpion => Scorpion(scene, parent),
        Content.Creature.Cat => Cat(scene, parent),
        Content.Creature.WhiteTiger => WhiteTiger(scene, parent),
        Content.Creature.RedTiger => RedTiger(scene, parent),
        Content.Creature.Buffalo => Buffalo(scene, parent),
        Content.Creature.Giraffe => Giraffe(scene, parent),
        Content.Creature.Crocodile => Crocodile(scene, parent),
        Content.Creature.Cow => Cow(scene, parent),
        Content.Creature.Ant => Ant(scene, skin, parent),
        _ => Squirrel(scene, skin, parent),
    };

    /// <summary>A piece of food with its turning "idle" clip.</summary>
    public static SceneObject Food(Scene scene, FoodKind kind, SceneObject? parent = null) => Clips(FoodModels.Build(scene, kind, parent).Root, FoodClips.Set);

    /// <summary>The quadruped plan behind a four-legged creature, or null.</summary>
    public static QuadrupedBlueprint? BlueprintOf(Creature kind) => kind switch
    {
        Content.Creature.Cat => Felines.Cat,
        Content.Creature.WhiteTiger => Felines.WhiteTiger,
        Content.Creature.RedTiger => Felines.RedTiger,
        Content.Creature.Buffalo => Cattle.Buffalo,
        Content.Creature.Giraffe => Content.Giraffe.Blueprint,
        Content.Creature.Crocodile => Content.Crocodile.Blueprint,
        Content.Creature.Cow => Cattle.Cow,
        _ => null,
    };

    /// <summary>Triangles drawn for an object and everything under it.</summary>
    public static int TriangleCount(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        var n = 0;
        foreach (var r in renderers)
        {
            n += r.Mesh?.TriangleCount ?? 0;
        }

        return n;
    }

    internal static SceneObject Quadruped(Scene scene, QuadrupedBlueprint plan, string name, SceneObject? parent) =>
        Clips(QuadrupedModel.Build(scene, plan, name, parent).Root, CreatureClips.Quadruped(plan));

    private static SceneObject Animated(SceneObject root, AnimatorController controller)
    {
        root.AddComponent(new Animator { Controller = controller });
        return Blob(root);
    }

    private static SceneObject Clips(SceneObject root, ClipSet clips)
    {
        root.AddComponent(new ClipPlayer { Clips = clips });
        return Blob(root);
    }

    /// <summary>The disc shadow drawn without sun shadows: as wide as most of the model's footprint round its origin.</summary>
    private static SceneObject Blob(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        var origin = root.Transform.Position;
        var extent = 0f;
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } mesh)
            {
                continue;
            }

            var s = r.Transform.LossyScale;
            var centre = System.Numerics.Vector3.Transform(mesh.BoundsCenter, r.Transform.LocalToWorld) - origin;
            var across = MathF.Sqrt((centre.X * centre.X) + (centre.Z * centre.Z)) + (mesh.BoundingRadius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)) * 0.5f);
            extent = MathF.Max(extent, across);
        }

        var rootScale = MathF.Max(1e-3f, MathF.Abs(root.Transform.LossyScale.X));
        root.AddComponent(new BlobShadow { Radius = Math.Clamp(extent * 0.75f, 0.1f, 3f) / rootScale });
        return root;
    }
}
