using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game.Content;

/// <summary>Small helpers for the empty marker objects behaviours aim from, and the squirrel's own.</summary>
public static class Anchors
{
    /// <summary>An empty child at a local position, turned by pitch and yaw (degrees).</summary>
    public static SceneObject Point(Scene scene, SceneObject parent, string name, Vector3 at, float pitch, float yaw)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = MathX.Euler(pitch, yaw, 0f);
        return o;
    }

    /// <summary>A template for a visual-only flying copy: a gravity-free body the rays ignore.</summary>
    public static Prefab Flying(string name, Func<Scene, SceneObject?, SceneObject> build) => new(name, s =>
    {
        var o = build(s, null);
        o.Layer = Layers.IgnoreRaycast;
        o.AddComponent<Rigidbody>().UseGravity = false;
        return o;
    });

    /// <summary>The squirrel's mouth, eating-effect and attack points, with the crumbs and seed templates.</summary>
    public static void MouthAndEffects(Scene scene, SceneObject root, Player player)
    {
        player.slot = Point(scene, root, "Mouth", new Vector3(0f, -0.05f, 0.32f), 0f, 0f);
        player.eat_point = Point(scene, root, "EatPoint", new Vector3(0f, 0f, 0.35f), -20f, 0f).Transform;
        player.Attack_point = Point(scene, root, "AttackPoint", new Vector3(0f, 0.05f, 0.35f), 0f, 0f).Transform;
        player.eatPrefab = Flying("crumbs", Effects.Crumbs);
        player.rocketPrefab = Flying("seed", Effects.Seed);
    }
}
