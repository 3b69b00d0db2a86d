using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// The animals of a level as bodies in the world: the model's root is the animal's own object
/// (so its clip player is on it), tagged for the attacks, on the creatures' layer, with a
/// kinematic body and a box round the model that the player's and the animals' rays hit.
/// </summary>
public static class LevelCreatures
{
    public static Creature ModelOf(Foe kind) => kind switch
    {
        Foe.Cobra => Creature.Cobra,
        Foe.Scorpion => Creature.Scorpion,
        Foe.Cat => Creature.Cat,
        Foe.WhiteTiger => Creature.WhiteTiger,
        Foe.RedTiger => Creature.RedTiger,
        Foe.Buffalo => Creature.Buffalo,
        Foe.Giraffe => Creature.Giraffe,
        _ => Creature.Crocodile,
    };

    public static SceneObject Enemy(Scene scene, EnemySpec spec, Vector3 ground, SceneObject parent)
    {
        var o = Models.Creature(scene, ModelOf(spec.Kind), parent);
        o.Name = spec.DirectorField ?? spec.Kind.ToString();
        o.Tag = spec.Tag;
        Body(o, ground, spec.Yaw);
        return o;
    }

    /// <summary>The partner: a root of its own carrying the body, with the partner's model (its child "Spider_Model_Group") under it.</summary>
    public static SceneObject Partner(Scene scene, PartnerSpec spec, Vector3 ground, SceneObject parent)
    {
        var o = scene.CreateObject("Partner", parent);
        o.Tag = "partner";
        Models.PartnerSquirrel(scene, o);
        Body(o, ground, spec.Yaw);
        return o;
    }

    /// <summary>A family member who only sits in the nest.</summary>
    public static SceneObject Companion(Scene scene, CompanionSpec spec, Vector3 ground, SceneObject parent)
    {
        var o = Models.PartnerSquirrel(scene, parent);
        o.Name = "Family";
        ForestBuilder.Pose(o, ground, spec.Yaw, spec.Scale);
        return o;
    }

    private static void Body(SceneObject o, Vector3 ground, float yaw)
    {
        o.Layer = WorldLayers.Creatures;
        o.Transform.Position = ground;
        o.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        var (min, max) = LocalBounds(o);
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = o.AddComponent<BoxCollider>();
        var size = max - min;
        box.Size = new Vector3(size.X * 0.85f, size.Y * 0.9f, size.Z * 0.8f);
        box.Center = new Vector3((min.X + max.X) * 0.5f, size.Y * 0.45f, (min.Z + max.Z) * 0.5f);
    }

    /// <summary>The box round every mesh under <paramref name="root"/>, in the root's own frame.</summary>
    public static (Vector3 Min, Vector3 Max) LocalBounds(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        var toLocal = root.Transform.WorldToLocal;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } mesh)
            {
                continue;
            }

            var m = r.Transform.LocalToWorld * toLocal;
            foreach (var v in mesh.Vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        return renderers.Count == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }
}
