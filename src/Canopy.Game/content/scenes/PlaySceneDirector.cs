/*
 * Wires the level director once, while PlayScene builds the scene, after the levels, HUD and
 * squirrel exist. Objects are looked up by array index and by string or role key, then stored in
 * the director's fields, so LevelBuilder's names and order must agree with those used here. Levels
 * 1 and 2 hand over only their start.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game.Content;

/// <summary>Creates the play scene's one <see cref="level1"/> with its trigger volume and hands it every level object it names.</summary>
internal static class PlaySceneDirector
{
    public static level1 Build(Scene scene, ForestMap map, LevelObjects[] levels, Play_Screen hud, SquirrelParts squirrel)
    {
        var o = scene.CreateObject("LevelDirector");
        o.Layer = WorldLayers.Volumes;
        // Raised one unit above the ground height at the planned spot.
        o.Transform.Position = map.Ground.At(LevelLayout.DirectorVolume) + new Vector3(0f, 1f, 0f);
        var volume = o.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = LevelLayout.DirectorVolumeRadius;

        var d = o.AddComponent<level1>();
        d.play_Screen = hud;
        d.Player = squirrel.Root;
        d.player_model = squirrel.Visual;
        // Keeps the order of levels, so an index picks the same level in both.
        d.level_start_position = [.. levels.Select(l => l.Start)];

        var l0 = levels[0];
        d.last_point = l0.Goals["last_point"];
        d.waypoint = l0.Guides[GuideRole.Waypoint];

        d.Enemy_1 = levels[3].NamedEnemies["Enemy_1"];
        d.Enemy_2 = levels[3].NamedEnemies["Enemy_2"];

        // Indices count from zero: index 4 fills partner_lvl5, as index 7 fills partner_lvl8.
        var l4 = levels[4];
        d.scor = l4.NamedEnemies["scor"];
        d.partner_lvl5 = l4.Partner!;
        d.Clear_point = l4.Goals["Clear_point"];
        d.pointer = l4.Guides[GuideRole.Pointer];
        d.follow = l4.Guides[GuideRole.Follow];
        d.objec = l4.Guides[GuideRole.Objective];
        d.effect = l4.Guides[GuideRole.Effect];

        // Read once here, so Partner_btn must be assigned before Build runs.
        d.folw_btn = squirrel.Player.Partner_btn;
        var l5 = levels[5].NamedEnemies;
        (d.cow1, d.cow2, d.cow3, d.cow4) = (l5["cow1"], l5["cow2"], l5["cow3"], l5["cow4"]);

        d.scorpion_1 = levels[6].NamedEnemies["scorpion_1"];
        d.scorpion_2 = levels[6].NamedEnemies["scorpion_2"];

        d.partner_lvl8 = levels[7].Partner!;
        d.last_point_lvl8 = levels[7].Goals["last_point_lvl8"];

        d.Corodile = levels[8].NamedEnemies["Corodile"];

        // These keys differ only by case from level 3's Enemy_1 and Enemy_2.
        var l9 = levels[9].NamedEnemies;
        (d.enemy_1, d.enemy_2, d.enemy_3) = (l9["enemy_1"], l9["enemy_2"], l9["enemy_3"]);
        return d;
    }
}
