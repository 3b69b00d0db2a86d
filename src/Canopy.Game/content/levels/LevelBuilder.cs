using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Services;

namespace Canopy.Game.Content;

/// <summary>
/// Builds each level's objects under its own root ("Level0" … "Level9", in level order) from the
/// layout: the start point, the goal points, the guide markers, the food, the enemies and the
/// partner. Only the chosen level's root is active in play, so the others cost nothing.
/// </summary>
public static class LevelBuilder
{
    /// <summary>How high above the ground the player squirrel's root is put at a start point: resting on it.</summary>
    public const float StartLift = ClimbingSquirrel.RestHeight;

    /// <summary>
    /// Builds every level, each root left inactive (the HUD activates the chosen one, and only
    /// then do its animals come to life). The animals' health panels go under
    /// <paramref name="ui"/>, or under a canvas of their own when it is null.
    /// </summary>
    public static LevelObjects[] Build(Scene scene, ForestMap map, IReadOnlyList<LevelPlan> levels, SceneObject? ui = null)
    {
        ui ??= UiKit.Canvas(scene, "CreatureBars");
        var built = new LevelObjects[levels.Count];
        for (var i = 0; i < levels.Count; i++)
        {
            built[i] = Build(scene, map, levels[i], new CreatureBars(ui, $"Bars{levels[i].Index}"));
            built[i].Root.SetActive(false);
        }

        return built;
    }

    public static LevelObjects Build(Scene scene, ForestMap map, LevelPlan plan, CreatureBars bars)
    {
        var root = scene.CreateObject($"Level{plan.Index}");
        var start = scene.CreateObject("Start", root);
        start.Transform.Position = map.Ground.At(plan.Start) + new Vector3(0f, StartLift, 0f);
        start.Transform.Rotation = MathX.Euler(0f, plan.StartYaw, 0f);
        var level = new LevelObjects(plan, root, start);

        foreach (var (field, point) in plan.Goals)
        {
            var goal = scene.CreateObject(field, root);
            goal.Transform.Position = map.Ground.At(point);
            level.Goals[field] = goal;
        }

        foreach (var g in plan.Guides)
        {
            var at = map.Ground.At(g.Position);
            var o = g.Role == GuideRole.Effect
                ? Guides.Glow(scene, "effect", at, g.Color, root)
                : Guides.Marker(scene, GuideName(g.Role), at, g.Color, g.Label, g.Height, root, GuideSymbol(g.Role));
            level.Guides.TryAdd(g.Role, o);
        }

        var n = 0;
        foreach (var f in plan.Food)
        {
            level.Food.Add(FoodItems.Create(scene, f.Kind, map.Ground.At(f.Position), root, $"{f.Kind}{++n}"));
        }

        if (plan.Partner is { } p)
        {
            level.Partner = LevelCreatures.Partner(scene, p, map.Ground.At(p.Position), root, bars);

            // The markers about the partner ride on it, wherever the fight takes it.
            foreach (var role in (ReadOnlySpan<GuideRole>)[GuideRole.Pointer, GuideRole.Follow])
            {
                if (level.Guides.TryGetValue(role, out var guide))
                {
                    guide.Transform.SetParent(level.Partner.Transform, true);
                }
            }
        }

        foreach (var e in plan.Enemies)
        {
            var o = LevelCreatures.Enemy(scene, e, map.Ground.At(e.Position), root, bars);
            if (e.Marker is { } colour)
            {
                // The marker rides on the enemy and goes when it is beaten.
                var marker = Guides.Marker(scene, "Marker", o.Transform.Position, colour, e.MarkerLabel, MarkerHeight(e.Kind), o, MarkerSymbol.Diamond);
                marker.Transform.LocalPosition = Vector3.Zero;
            }

            level.Enemies.Add(o);
            if (e.DirectorField is { } field)
            {
                level.NamedEnemies[field] = o;
            }
        }

        foreach (var c in plan.Companions)
        {
            // Sitting on the nest's lining, not sunk into its floor.
            LevelCreatures.Companion(scene, c, map.Ground.At(c.Position) + new Vector3(0f, 0.34f, 0f), root);
        }

        return level;
    }

    private static string GuideName(GuideRole role) => role switch
    {
        GuideRole.Waypoint => "waypoint",
        GuideRole.Pointer => "pointer",
        GuideRole.Follow => "follow",
        GuideRole.Objective => "objec",
        _ => "Goal",
    };

    /// <summary>Each kind of guide has its own symbol (foes a diamond), so markers never differ by colour alone.</summary>
    private static MarkerSymbol GuideSymbol(GuideRole role) => role switch
    {
        GuideRole.Pointer => MarkerSymbol.Triangle,
        GuideRole.Follow or GuideRole.Objective => MarkerSymbol.Square,
        _ => MarkerSymbol.Circle,
    };

    private static float MarkerHeight(Foe kind) => kind switch
    {
        Foe.Giraffe => 3.2f,
        Foe.Buffalo or Foe.WhiteTiger or Foe.RedTiger => 2.6f,
        _ => 1.6f,
    };
}
