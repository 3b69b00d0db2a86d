using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>
/// Corpse templates. A corpse is built by the same code as the living creature, so every part
/// has the same name at the same depth; it has no animation component, and it lies dead (on
/// its side, or on its back for the arthropods, limbs slack). A <see cref="CorpseSettle"/> on
/// its root eases it from whatever pose it is given at the moment of death into that lying pose.
/// </summary>
public static class Corpses
{
    /// <summary>
    /// The corpse template of a creature. When the living model sits below other objects of
    /// the creature (say player → visual body → model), pass their names from the top down in
    /// <paramref name="wrapperPath"/> so the corpse mirrors the whole hierarchy.
    /// </summary>
    public static Prefab Template(Creature kind, int skin = 0, params string[] wrapperPath) =>
        new($"{kind}Corpse", scene => Build(scene, kind, skin, wrapperPath));

    /// <summary>Builds a corpse in the scene (at the origin, top level).</summary>
    public static SceneObject Build(Scene scene, Creature kind, int skin = 0, params string[] wrapperPath)
    {
        SceneObject? top = null;
        SceneObject? parent = null;
        foreach (var name in wrapperPath)
        {
            parent = scene.CreateObject(name, parent);
            top ??= parent;
        }

        var kit = Model(scene, kind, skin, parent);
        Lie(kit, kind);
        var root = top ?? kit.Root;
        root.AddComponent<CorpseSettle>();
        return root;
    }

    private static ModelAssembly Model(Scene scene, Creature kind, int skin, SceneObject? parent)
    {
        var plan = Models.BlueprintOf(kind);
        if (plan is not null)
        {
            return QuadrupedModel.Build(scene, plan, kind.ToString(), parent);
        }

        return kind switch
        {
            Creature.Partner => SquirrelModel.Build(scene, "Spider_Model_Group", SquirrelSkins.Partner(), true, parent),
            Creature.Cobra => CobraModel.Build(scene, "Cobra", parent),
            Creature.Scorpion => ScorpionModel.Build(scene, "Scorpion", parent),
            Creature.Ant => WithScale(AntModel.Build(scene, "Ant", parent, skin), Models.AntScale),
            _ => SquirrelModel.Build(scene, "Squirrel", SquirrelSkins.Texture(skin), false, parent),
        };
    }

    private static ModelAssembly WithScale(ModelAssembly kit, float scale)
    {
        kit.Root.Transform.LocalScale = new Vector3(scale);
        return kit;
    }

    private static void Lie(ModelAssembly kit, Creature kind)
    {
        var plan = Models.BlueprintOf(kind);
        if (plan is not null)
        {
            LieQuadruped(kit, plan);
            return;
        }

        switch (kind)
        {
            case Creature.Cobra:
                Turn(kit, "Body", 0, 0, 8);
                Turn(kit, "Neck1", 84, 20, 0);
                Turn(kit, "Neck2", 6, 25, 0);
                Turn(kit, "Neck3", -4, 20, 0);
                Turn(kit, "Neck4", -8, 10, 0);
                Turn(kit, "Head", -6, 0, 70);
                Turn(kit, "Jaw", 20, 0, 0);
                break;
            case Creature.Scorpion:
            case Creature.Ant:
                // On its back with the legs curled up.
                Turn(kit, "Body", 0, 0, 180);
                Shift(kit, "Body", new Vector3(0, 0.12f * (kind == Creature.Ant ? 0.5f : 1f), 0));
                foreach (var part in kit.Root.Transform.Children)
                {
                    Curl(part.Object);
                }

                break;
            default:
                Turn(kit, "Body", 0, 0, 90);
                Shift(kit, "Body", new Vector3(0, -0.125f, 0));
                Turn(kit, "Head", 20, 0, -15);
                Turn(kit, "LegFL_Upper", -35, 0, -20);
                Turn(kit, "LegFR_Upper", -30, 0, 15);
                Turn(kit, "LegBL_Upper", 25, 0, -15);
                Turn(kit, "LegBR_Upper", 30, 0, 15);
                for (var k = 1; k <= SquirrelModel.TailSegments; k++)
                {
                    Turn(kit, $"Tail{k}", -18, 0, 0);
                }

                break;
        }
    }

    /// <summary>On its side with the legs slack, the body lowered to its lying height.</summary>
    private static void LieQuadruped(ModelAssembly kit, QuadrupedBlueprint plan)
    {
        var body = kit["Body"].Transform;
        body.LocalRotation = MathX.Euler(0, 0, 90);
        body.LocalPosition -= new Vector3(0, plan.BodyJoint.Y - plan.LyingHeight, 0);
        Slack(kit, "LegFL_Upper", -20, 10);
        Slack(kit, "LegFR_Upper", -30, -5);
        Slack(kit, "LegBL_Upper", 25, 10);
        Slack(kit, "LegBR_Upper", 15, -8);
        Slack(kit, "LegFL_Lower", 25, 0);
        Slack(kit, "LegBR_Lower", -20, 0);
        Slack(kit, "Neck", 15, 0);
        Slack(kit, "Head", 20, -10);
        if (kit.Has("Jaw"))
        {
            Slack(kit, "Jaw", 18, 0);
        }

        for (var k = 1; kit.Has($"Tail{k}"); k++)
        {
            Slack(kit, $"Tail{k}", -6, 6);
        }
    }

    private static void Slack(ModelAssembly kit, string part, float x, float z)
    {
        if (kit.Has(part))
        {
            kit[part].Transform.LocalRotation = MathX.Euler(x, 0, z);
        }
    }

    private static void Curl(SceneObject o)
    {
        foreach (var c in o.Transform.Children)
        {
            if (c.Object.Name.Contains("_Upper", StringComparison.Ordinal) || c.Object.Name.Contains("_Lower", StringComparison.Ordinal))
            {
                var side = c.Object.Name.Contains("L_", StringComparison.Ordinal) ? -1f : 1f;
                c.LocalRotation = MathX.Euler(0, 0, 35f * side);
            }

            Curl(c.Object);
        }
    }

    private static void Turn(ModelAssembly kit, string part, float x, float y, float z)
    {
        if (kit.Has(part))
        {
            kit[part].Transform.LocalRotation = MathX.Euler(x, y, z);
        }
    }

    private static void Shift(ModelAssembly kit, string part, Vector3 by)
    {
        if (kit.Has(part))
        {
            kit[part].Transform.LocalPosition += by;
        }
    }
}
