using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>The objects one level's root holds, by the roles the director and the HUD give them.</summary>
public sealed class LevelObjects
{
    public LevelObjects(LevelPlan plan, SceneObject root, SceneObject start)
    {
        Plan = plan;
        Root = root;
        Start = start;
    }

    public LevelPlan Plan { get; }

    /// <summary>"Level0" … "Level9": active only while its level is played.</summary>
    public SceneObject Root { get; }

    /// <summary>Where the player squirrel's root is put at the start, facing the level's start heading.</summary>
    public SceneObject Start { get; }

    /// <summary>The director's distance goals by field name ("last_point", "Clear_point", "last_point_lvl8").</summary>
    public Dictionary<string, SceneObject> Goals { get; } = new(StringComparer.Ordinal);

    /// <summary>Enemies the director names, by its field name ("Enemy_1", "cow3", "Corodile"…).</summary>
    public Dictionary<string, SceneObject> NamedEnemies { get; } = new(StringComparer.Ordinal);

    /// <summary>Every enemy of the level, in layout order.</summary>
    public List<SceneObject> Enemies { get; } = [];

    public SceneObject? Partner { get; set; }

    public List<SceneObject> Food { get; } = [];

    /// <summary>The first guide object of each role.</summary>
    public Dictionary<GuideRole, SceneObject> Guides { get; } = [];
}
