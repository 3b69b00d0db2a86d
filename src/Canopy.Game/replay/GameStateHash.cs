/*
 * Builds one StateHash out of named parts, added in a fixed sequence: squirrel, creatures, clock,
 * progress. Capture creates the hash and hands it to the helpers, which append their parts to it.
 * Without a loaded scene the squirrel and creature parts are left out, but clock and progress are
 * still added. The creature passes share one set of objects already recorded, so their order
 * decides which pass records an object that carries several of the components.
 */
using Canopy.Engine.Core;
using Canopy.Engine.Replay;

namespace Canopy.Game;

/// <summary>
/// The parts of the game's state a recording hashes every second: the squirrel's pose and vitals,
/// each creature by name (pose, and health where it has some), the clock, and the stored
/// progress. Found the same way in every run (component lists in the scene's creation order), so
/// two runs of the same input hash alike.
/// </summary>
public static class GameStateHash
{
    public static StateHash Capture(EngineLoop engine)
    {
        var hash = new StateHash();
        var scene = engine.Scene;
        if (scene is not null && !scene.IsUnloaded)
        {
            AddSquirrel(scene, hash);
            AddCreatures(scene, hash);
        }

        // With no scene this is null, so the clock part gets timeLeft 0, scene -1 and the play
        // screen's number.
        var hud = scene?.FindFirst<Play_Screen>(includeInactive: true);
        hash.Begin("clock")
            .Add("gameTime", engine.Time.GameTime)
            .Add("timeScale", engine.Time.TimeScale)
            .Add("timeLeft", hud?.gametimer ?? 0f)
            .Add("screen", scene?.Index == 0 ? Menu_Code.Number : Play_Screen.Number)
            .Add("scene", scene?.Index ?? -1);

        var progress = hash.Begin("progress");
        foreach (var entry in engine.Settings.GetEntries())
        {
            if (entry.Kind == Engine.Persistence.SettingKind.Int)
            {
                progress.Add(entry.Key, entry.IntValue);
            }
            else
            {
                progress.Add(entry.Key, entry.FloatValue);
            }
        }

        return hash;
    }

    private static void AddSquirrel(Scene scene, StateHash hash)
    {
        if (scene.FindFirst<Player>() is not { } player)
        {
            return;
        }

        // NaN marks a missing bar, which keeps it distinct from an empty one at 0.
        hash.Begin("squirrel")
            .Add("position", player.Transform.Position)
            .Add("rotation", player.Transform.Rotation)
            .Add("health", player.healthbar?.FillAmount ?? float.NaN)
            .Add("water", player.waterbar?.FillAmount ?? float.NaN);
    }

    private static void AddCreatures(Scene scene, StateHash hash)
    {
        var seen = new HashSet<SceneObject>();
        var enemies = new List<Enemy>();
        scene.FindAll(enemies);
        // The filter itself marks the object as seen, so enumerate it only once; a second pass
        // would yield nothing.
        foreach (var e in enemies.Where(e => seen.Add(e.Object)))
        {
            Pose(hash, e).Add("health", e.healthbar?.FillAmount ?? float.NaN);
        }

        var partners = new List<Partner>();
        scene.FindAll(partners);
        foreach (var p in partners.Where(p => seen.Add(p.Object)))
        {
            Pose(hash, p).Add("health", p.Phealthbar?.FillAmount ?? float.NaN).Add("withPlayer", p.IsWith_Player);
        }

        // These passes record pose only, so they must follow the two above: an Enemy that also has
        // PatrolMovement is already in the set and keeps its health entry.
        AddPoses<PatrolMovement>(scene, hash, seen);
        AddPoses<WanderMovement>(scene, hash, seen);
        AddPoses<Ant>(scene, hash, seen);
        AddPoses<Squirrel>(scene, hash, seen);
    }

    private static void AddPoses<T>(Scene scene, StateHash hash, HashSet<SceneObject> seen)
        where T : Component
    {
        var found = new List<T>();
        scene.FindAll(found);
        foreach (var c in found)
        {
            if (seen.Add(c.Object))
            {
                Pose(hash, c);
            }
        }
    }

    private static StateHash.Part Pose(StateHash hash, Component c) =>
        hash.Begin(c.Object.Name).Add("position", c.Transform.Position).Add("rotation", c.Transform.Rotation);
}
