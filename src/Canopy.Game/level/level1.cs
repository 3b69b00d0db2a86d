using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game;

/// <summary>
/// The level director of the play scene. At start it reads the stored level, moves the player to
/// that level's start point, sets the player's vitals for it, shows or hides the level's objects
/// and opens the objective screen; every frame it tests that level's one completion condition
/// (and, in levels 4 and 7, the partner's near-death as a failure) and reports to the HUD.
/// <para>
/// Completion is reported once per scene load through a latch: <see cref="Level_Counter"/> for
/// levels 0 to 4, <see cref="level_counter"/> for levels 5 to 9. The partner's feeding volume
/// counts the food it receives in its own field, <see cref="partner_feeding_count"/>, never in the
/// latch: food reaching the partner in a level from 5 to 9 would otherwise hold the latch above 0
/// and make that level impossible to clear.
/// </para>
/// <para>
/// Fill tests come in two precisions, kept apart on purpose: "single" compares the float fill
/// with a float constant; "double" widens the fill and compares with the double constant, so a
/// fill of exactly the float 0.1 fails a double "at most 0.1" and the float 0.9 fails a double
/// "at least 0.9".
/// </para>
/// </summary>
public sealed class level1 : Component
{
    public const string FailMethod = nameof(dead);

    /// <summary>Seconds from a failure condition to the failed screen.</summary>
    public const float FailDelay = 2f;

    /// <summary>Seconds from completion to the cleared screen.</summary>
    public const float ClearDelay = 3f;

    public Play_Screen play_Screen = null!;

    /// <summary>The player squirrel's root object; moved to the start point.</summary>
    public SceneObject Player = null!;

    /// <summary>Start point of each level, in level order.</summary>
    public SceneObject[] level_start_position = [];

    /// <summary>Guide marker; hidden at the start of levels 7 and 9 and on the pause, cleared and failed screens.</summary>
    public SceneObject waypoint = null!;

    /// <summary>
    /// Whether the guide marker showed once the level was set up. It comes back when play
    /// resumes: hidden for good by a pause, it left level 0's objective ("Follow Red Arrow")
    /// pointing at nothing.
    /// </summary>
    private bool waypointGuides;

    /// <summary>The player's model; its position is the player's position in the distance tests.</summary>
    public SceneObject player_model = null!;

    /// <summary>Goal of level 0.</summary>
    public SceneObject last_point = null!;

    public float distance;

    public SceneObject Enemy_1 = null!;
    public SceneObject Enemy_2 = null!;

    /// <summary>Level 4: the enemy whose defeat reveals <see cref="follow"/>.</summary>
    public SceneObject scor = null!;

    public SceneObject partner_lvl5 = null!;

    /// <summary>Level 4: where the partner must be brought.</summary>
    public SceneObject Clear_point = null!;

    public SceneObject follow = null!;
    public SceneObject effect = null!;
    public SceneObject objec = null!;

    /// <summary>Hidden when the level-4 partner is near death; destroyed when the player enters this object's trigger.</summary>
    public SceneObject? pointer;

    public SceneObject folw_btn = null!;

    public SceneObject cow1 = null!;
    public SceneObject cow2 = null!;
    public SceneObject cow3 = null!;
    public SceneObject cow4 = null!;

    public SceneObject scorpion_1 = null!;
    public SceneObject scorpion_2 = null!;

    public SceneObject partner_lvl8 = null!;
    public SceneObject last_point_lvl8 = null!;
    public float distance_lvl8;

    public SceneObject Corodile = null!;

    public SceneObject enemy_1 = null!;
    public SceneObject enemy_2 = null!;
    public SceneObject enemy_3 = null!;

    /// <summary>Completion latch of levels 0 to 4: 1 once the completion was reported. Set to 0 at start.</summary>
    public int Level_Counter;

    /// <summary>Completion latch of levels 5 to 9; 0 by default and not reset at start.</summary>
    public int level_counter;

    /// <summary>Food items that entered the partner's feeding volume; no completion reads it.</summary>
    public int partner_feeding_count;

    /// <summary>Food counters raised by the house and feeding volumes; nothing reads them.</summary>
    public int level_counter_lvl3;

    public int level_counter_lvl9;

    private Player? player;

    public override void OnStart()
    {
        Level_Counter = 0;
        player = Scene.FindFirst<Player>(includeInactive: true);
        var store = Engine.Settings;
        var level = store.GetInt(ProgressKeys.LevelLoad);
        if (!LevelTable.IsLevel(level))
        {
            return;
        }

        Player.Transform.Position = level_start_position[level].Transform.Position;
        var p = player!;
        switch (level)
        {
            case 0:
                p.waterbar.FillAmount = 1f;
                player_model.SetActive(true);
                play_Screen.time_bool = true;
                break;
            case 1:
                store.SetFloat(ProgressKeys.Health, 30f);
                p.healthbar.FillAmount = 0.3f;
                p.waterbar.FillAmount = 1f;
                play_Screen.time_bool = true;
                break;
            case 2:
                store.SetFloat(ProgressKeys.Health, 99f);
                p.waterbar.FillAmount = 0.3f;
                break;
            case 3:
                store.SetFloat(ProgressKeys.Health, 99f);
                p.waterbar.FillAmount = 1f;
                break;
            case 4:
                store.SetFloat(ProgressKeys.Health, 99f);
                p.waterbar.FillAmount = 1f;
                effect.SetActive(false);
                objec.SetActive(false);
                follow.SetActive(false);
                break;
            case 5:
                store.SetFloat(ProgressKeys.Health, 99f);
                p.waterbar.FillAmount = 1f;
                folw_btn.SetActive(false);
                break;
            case 6:
                store.SetFloat(ProgressKeys.Health, 100f);
                p.waterbar.FillAmount = 1f;
                play_Screen.time_bool = true;
                break;
            case 7:
                store.SetFloat(ProgressKeys.Health, 100f);
                p.waterbar.FillAmount = 1f;
                waypoint.SetActive(false);
                play_Screen.time_bool = true;
                play_Screen.Onclick_Playscreen(4);
                play_Screen.time_bool = false;
                return;
            case 8:
                store.SetFloat(ProgressKeys.Health, 100f);
                store.SetFloat(ProgressKeys.WaterGain, 100f);
                p.waterbar.FillAmount = 1f;
                play_Screen.time_bool = true;
                break;
            default:
                store.SetFloat(ProgressKeys.Health, 100f);
                p.waterbar.FillAmount = 1f;
                waypoint.SetActive(false);
                follow.SetActive(false);
                play_Screen.time_bool = true;
                break;
        }

        play_Screen.Onclick_Playscreen(4);
        waypointGuides = waypoint.ActiveSelf;
    }

    public override void OnFrame()
    {
        if (Play_Screen.Number is 1 or 2 or 3)
        {
            waypoint.SetActive(false);
        }
        else if (Play_Screen.Number == 0 && waypointGuides)
        {
            waypoint.SetActive(true);
        }

        switch (Engine.Settings.GetInt(ProgressKeys.LevelLoad))
        {
            case 0:
                distance = Vector3.Distance(player_model.Transform.Position, last_point.Transform.Position);
                if (distance < 5f)
                {
                    ReportCompletion(ref Level_Counter);
                }

                break;
            case 1:
                if (AtLeastDouble(player!.healthbar.FillAmount, 0.9))
                {
                    ReportCompletion(ref Level_Counter);
                }

                break;
            case 2:
                if (AtLeastDouble(player!.waterbar.FillAmount, 0.9))
                {
                    ReportCompletion(ref Level_Counter);
                }

                break;
            case 3:
                if (Fill(Enemy_1) <= 0.1f && Fill(Enemy_2) <= 0.1f)
                {
                    ReportCompletion(ref Level_Counter);
                }

                break;
            case 4:
                Level4();
                break;
            case 5:
                if (AtMostDouble(Fill(cow1), 0.1) && AtMostDouble(Fill(cow2), 0.1) && AtMostDouble(Fill(cow3), 0.1) && AtMostDouble(Fill(cow4), 0.1))
                {
                    ReportCompletion(ref level_counter);
                }

                break;
            case 6:
                if (AtMostDouble(Fill(scorpion_1), 0.1) && AtMostDouble(Fill(scorpion_2), 0.1))
                {
                    ReportCompletion(ref level_counter);
                }

                break;
            case 7:
                Level7();
                break;
            case 8:
                if (Fill(Corodile) <= 0.1f)
                {
                    ReportCompletion(ref level_counter);
                }

                break;
            case 9:
                if (Fill(enemy_1) <= 0.1f && Fill(enemy_2) <= 0.1f && Fill(enemy_3) <= 0.1f)
                {
                    ReportCompletion(ref level_counter);
                }

                break;
        }
    }

    /// <summary>Shows the level-failed screen; scheduled by name 2 seconds after a failure condition.</summary>
    public void dead() => play_Screen.Onclick_Playscreen(3);

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag(GameTags.Player))
        {
            Scene.Destroy(pointer);
        }
    }

    /// <summary>Double-precision "at least": the float fill widened, against the double constant.</summary>
    public static bool AtLeastDouble(float fill, double bound) => fill >= bound;

    /// <summary>Double-precision "at most": the float fill widened, against the double constant.</summary>
    public static bool AtMostDouble(float fill, double bound) => fill <= bound;

    private void Level4()
    {
        if (AtMostDouble(Fill(scor), 0.1))
        {
            follow.SetActive(true);
        }

        var partner = partner_lvl5.GetComponent<Partner>()!;
        if (partner.IsWith_Player)
        {
            follow.SetActive(false);
            effect.SetActive(true);
            objec.SetActive(true);
        }

        if (partner.Phealthbar.FillAmount <= 0.1f)
        {
            if (pointer is { IsDestroyed: false })
            {
                pointer.SetActive(false);
            }

            ReportFailure();
        }
        else if (Vector3.Distance(partner_lvl5.Transform.Position, Clear_point.Transform.Position) <= 4f)
        {
            ReportCompletion(ref Level_Counter);
        }
    }

    private void Level7()
    {
        distance_lvl8 = Vector3.Distance(player_model.Transform.Position, last_point_lvl8.Transform.Position);
        var partner = partner_lvl8.GetComponent<Partner>()!;
        if (distance_lvl8 < 4f && level_counter == 0)
        {
            ReportCompletion(ref level_counter);
        }
        else if (partner.Phealthbar.FillAmount <= 0.1f)
        {
            ReportFailure();
        }

        partner.attack_enemy = false;
        partner.Fire_Rate = false;
    }

    private static float Fill(SceneObject enemy) => enemy.GetComponent<Enemy>()!.healthbar.FillAmount;

    private void ReportCompletion(ref int latch)
    {
        if (latch != 0)
        {
            return;
        }

        latch = 1;
        play_Screen.clear_screen(ClearDelay);
    }

    private void ReportFailure() => Invoke(FailMethod, FailDelay);
}
