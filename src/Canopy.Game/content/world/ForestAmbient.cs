using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Navigation;
using Canopy.Engine.Physics;

namespace Canopy.Game.Content;

/// <summary>
/// The forest's harmless animals, there in every level: cows grazing in the pasture (they trot
/// about when the squirrel comes close), a squirrel on its round of the meadow, one on a log by
/// the home trail that copies the player's keys, and ants on their trails near home and by the
/// pond. None carries a tag the attacks or the enemies look for.
/// </summary>
public static class ForestAmbient
{
    public const float AntScale = 0.8f;

    public static SceneObject Build(Scene scene, ForestMap map, SceneObject parent)
    {
        var root = scene.CreateObject("Ambient", parent);

        foreach (var (p, yaw) in (ReadOnlySpan<(Vector2, float)>)[(new(4f, 62f), 30f), (new(14f, 70f), 200f), (new(24f, 57f), 120f), (new(9f, 78f), 300f)])
        {
            Cow(scene, map, root, p, yaw);
        }

        Patrol(scene, map, root, "MeadowSquirrel", SquirrelLegs.Stand(Models.AmbientSquirrel(scene, 1)), new PatrolBehavior(), 1.6f,
            [new(12f, 6f), new(9f, 12f), new(-2f, 14f), new(-11f, 9f), new(-13f, -2f), new(-6f, -12f)]);

        var mimic = SquirrelLegs.Stand(Models.AmbientSquirrel(scene, 2, root));
        mimic.Name = "LogSquirrel";
        mimic.AddComponent<Squirrel>();
        ForestBuilder.Pose(mimic, map.Ground.At(-22f, -16f), 220f, 1f);

        var ants = new (Vector2 Centre, float Radius, int Variant)[] { (new(-50f, -41f), 1.3f, 0), (new(-47f, -44f), 1f, 1), (new(-41f, 28f), 1.2f, 0), (new(6f, -9f), 1.1f, 1) };
        foreach (var (c, r, v) in ants)
        {
            // Life-sized beside the squirrel: at the model's usual size an ant would stand as tall as it.
            var ant = Models.Ant(scene, v);
            ant.AddComponent<Ant>().mesh = ant;
            ant.Transform.LocalScale = new Vector3(AntScale);
            Vector2[] loop = [c + new Vector2(r, 0f), c + new Vector2(0f, r), c + new Vector2(-r, 0f), c + new Vector2(0f, -r)];
            Patrol(scene, map, root, "Ant", ant, new my_scr(), 0.35f, loop);
        }

        return root;
    }

    private static void Cow(Scene scene, ForestMap map, SceneObject parent, Vector2 p, float yaw)
    {
        var cow = Models.Cow(scene, parent);
        cow.Layer = WorldLayers.Creatures;
        ForestBuilder.Pose(cow, map.Ground.At(p), yaw, 1f);
        var body = cow.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = cow.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 1.4f, 2.4f);
        box.Center = new Vector3(0f, 0.8f, 0.2f);
        var agent = cow.AddComponent<NavMeshAgent>();
        agent.Enabled = false;
        agent.Speed = 0f;
        cow.AddComponent<randommove>().Enabled = false;
        var mood = cow.AddComponent<ScriptSwitcher>();
        mood.huntDist = 6;
        mood.runSpeed = 2.5f;
    }

    private static void Patrol(Scene scene, ForestMap map, SceneObject parent, string name, SceneObject animal, PatrolMovement patrol, float speed, Vector2[] points)
    {
        animal.Name = name;
        animal.Transform.SetParent(parent.Transform, false);
        animal.Layer = WorldLayers.Creatures;
        animal.Transform.Position = map.Ground.At(points[^1]);
        var route = scene.CreateObject($"{name}Route", parent);
        var marks = new Transform[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var mark = scene.CreateObject($"Point{i}", route);
            mark.Transform.Position = map.Ground.At(points[i]);
            marks[i] = mark.Transform;
        }

        var body = animal.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        patrol.patrolPoints = marks;
        patrol.patrolWalkSpeed = speed;
        patrol.delayAtPatrolPointMin = 1.5f;
        patrol.delayAtPatrolPointMax = 4f;
        animal.AddComponent(patrol);
        animal.AddComponent<PatrolGait>();
    }
}
