using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Navigation;
using Canopy.Engine.Physics;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// The animals of a level as the creature behaviours expect them. An enemy is its model's root
/// (so the model's clip player is on its own object): tagged for the attacks, on the creatures'
/// layer, with a kinematic body and a box round the model that rays hit, a navigation agent, the
/// bite point and scan ray at the squirrel's height in front, <see cref="Enemy"/> and a
/// <see cref="DamageManager"/> with its corpse. The partner is a root of its own carrying the
/// body, the agent, <see cref="Partner"/>, its corpse and its feeding volume, with the partner's
/// model ("Spider_Model_Group") under it.
/// </summary>
public static class LevelCreatures
{
    /// <summary>Height above the ground of the bite and scan rays: the squirrel's middle.</summary>
    public const float RayHeight = 0.3f;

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

    public static string LabelOf(Foe kind) => kind switch
    {
        Foe.WhiteTiger => "White tiger",
        Foe.RedTiger => "Red tiger",
        _ => kind.ToString(),
    };

    public static SceneObject Enemy(Scene scene, EnemyPlan plan, Vector3 ground, SceneObject parent, CreatureBars bars)
    {
        var kind = ModelOf(plan.Kind);
        var o = Models.Creature(scene, kind, parent);
        o.Name = plan.DirectorField ?? plan.Kind.ToString();
        o.Tag = plan.Tag;
        var (min, _) = Body(o, ground, plan.Yaw);

        var agent = o.AddComponent<NavMeshAgent>();
        agent.Speed = plan.Speed;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 240f;
        agent.Radius = MathF.Min(1f, MathF.Abs(min.X));

        var clips = o.GetComponent<ClipPlayer>()!;
        var (panel, bar) = bars.Next(LabelOf(plan.Kind), Palette.Berry);
        var enemy = o.AddComponent<Enemy>();
        enemy.health = plan.Health;
        enemy.healthbar = bar;
        enemy.canvas = panel;
        enemy.anim = clips;
        enemy.idle = clips.Clips!.Find("idle")!;
        enemy.move = clips.Clips.Find("move")!;
        enemy.attack = clips.Clips.Find("attack")!;
        // The bite ray starts inside the body (which it looks out of), so whatever stands in front
        // of the animal within reach is bitten, however close it has come.
        enemy.point = Point(scene, o, "BitePoint", new Vector3(0f, RayHeight, 0f)).Transform;
        enemy.Ray_rotater = ScanRays(scene, o, Canopy.Game.Enemy.ScanDegrees);
        enemy.attack_Enemy_dist = plan.ScanRange;
        enemy.attack_power = plan.PartnerDamage;
        o.AddComponent<DamageManager>().deadbody = [Corpses.Template(kind)];
        return o;
    }

    /// <summary>The partner squirrel, waiting where the level puts it.</summary>
    public static SceneObject Partner(Scene scene, PartnerPlan plan, Vector3 ground, SceneObject parent, CreatureBars bars)
    {
        var o = scene.CreateObject("Partner", parent);
        o.Tag = GameTags.Partner;
        var model = SquirrelLegs.Stand(Models.PartnerSquirrel(scene, o));
        Body(o, ground, plan.Yaw);
        var agent = o.AddComponent<NavMeshAgent>();
        agent.StoppingDistance = 0.5f;
        agent.Acceleration = 14f;
        agent.AngularSpeed = 360f;
        agent.Radius = 0.3f;

        var (panel, bar) = bars.Next("Partner", Palette.Leaf, plan.Health / plan.Maxhealth);
        var partner = o.AddComponent<Partner>();
        partner.Health = plan.Health;
        partner.Maxhealth = plan.Maxhealth;
        partner.Phealthbar = bar;
        partner.Canvas = panel;
        partner.Attack_power = plan.AttackPower;
        partner.distance_for_enemy = plan.ScanRange;
        partner.Ray_rotater = ScanRays(scene, o, Canopy.Game.Partner.ScanDegrees);
        o.AddComponent<DamageManager>().deadbody = [Corpses.Template(Creature.Partner, 0, o.Name)];

        // Food that reaches its mouth is taken and eaten.
        var feeding = Point(scene, o, "FeedingVolume", new Vector3(0f, RayHeight, 0.3f));
        feeding.Layer = WorldLayers.Volumes;
        var volume = feeding.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 0.7f;
        var collect = feeding.AddComponent<Collect_food>();
        collect.partner = o;
        collect.slot_partner = Point(scene, o, "Mouth", new Vector3(0f, RayHeight, 0.32f));
        collect.anim = model.GetComponent<Animator>()!;
        return o;
    }

    /// <summary>A family member who only sits in the nest.</summary>
    public static SceneObject Companion(Scene scene, CompanionPlan plan, Vector3 ground, SceneObject parent)
    {
        var o = Models.PartnerSquirrel(scene, parent);
        o.Name = "Family";
        ForestBuilder.Pose(o, ground, plan.Yaw, plan.Scale);
        return o;
    }

    /// <summary>Places the creature and gives it a kinematic body and a box round its model; returns the model's local bounds.</summary>
    private static (Vector3 Min, Vector3 Max) Body(SceneObject o, Vector3 ground, float yaw)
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
        // At least as tall as the squirrel's rays stand over sloping ground, even for the low
        // animals; the thin end of a tail is left out, so turning animals do not sweep over the squirrel.
        var height = MathF.Max(0.9f, size.Y * 0.9f);
        var back = min.Z * 0.6f;
        var front = max.Z * 0.9f;
        box.Size = new Vector3(MathF.Max(0.5f, size.X * 0.85f), height, front - back);
        box.Center = new Vector3((min.X + max.X) * 0.5f, height * 0.5f, (front + back) * 0.5f);
        return (min, max);
    }

    /// <summary>
    /// Scan-ray origins offset by 10 degrees: each turns a fixed step per frame, so a single
    /// origin only ever looks along one of a few directions (every 20 or 30 degrees) and misses
    /// an animal standing between them.
    /// </summary>
    private static SceneObject[] ScanRays(Scene scene, SceneObject o, float step)
    {
        var count = Math.Max(1, (int)MathF.Round(step / 10f));
        var rays = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            rays[i] = Point(scene, o, $"Scan{i}", new Vector3(0f, RayHeight, 0f), i * 10f);
        }

        return rays;
    }

    private static SceneObject Point(Scene scene, SceneObject parent, string name, Vector3 at, float yaw = 0f)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        return o;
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
