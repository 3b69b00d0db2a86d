using Canopy.Engine.Core;
using Canopy.Game;

namespace Canopy;

/// <summary>
/// What the report says about the creatures: the squirrel's health and water fills, how many
/// enemies of the running level are alive (active, with a fill above a tenth by their own double
/// precision rule), and the level's partner's fill and follow flag. Null where the scene has none.
/// </summary>
internal readonly record struct CreatureReport(float? PlayerHealthFill, float? PlayerWaterFill, int? EnemiesAlive, float? PartnerFill, bool? PartnerWithPlayer)
{
    public static CreatureReport Capture(Scene? scene)
    {
        if (scene is null)
        {
            return default;
        }

        var player = scene.FindFirst<Player>(includeInactive: true);
        var enemies = new List<Enemy>();
        scene.FindAll(enemies);
        var partner = scene.FindFirst<Partner>();
        return new CreatureReport(
            player?.healthbar?.FillAmount,
            player?.waterbar?.FillAmount,
            player is null && enemies.Count == 0 ? null : enemies.Count(static e => e.healthbar is { } bar && bar.FillAmount > 0.1),
            partner?.Phealthbar?.FillAmount,
            partner?.IsWith_Player);
    }
}
