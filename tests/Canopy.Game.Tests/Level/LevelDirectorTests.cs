/*
 * Drives the level1 director through LevelRun, which resets process state, stores a level number
 * and loads the fixture scene for it. A first Step lets the director set the level up and open the
 * objective card; Play then dismisses the card where a test needs time to pass. After that a test
 * moves a creature or changes a fill, steps again, and reads a completion counter or the static
 * Play_Screen.Number. Levels 0 to 4 count in Level_Counter and levels 5 to 9 in level_counter, so
 * a test must read the one for its level.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Level;

public class LevelDirectorTests
{
    [Theory]
    [InlineData(0, 30f, 1f, true)]
    [InlineData(1, 30f, 1f, true)]
    [InlineData(2, 99f, 0.3f, false)]
    [InlineData(3, 99f, 1f, false)]
    [InlineData(4, 99f, 1f, false)]
    [InlineData(5, 99f, 1f, false)]
    [InlineData(6, 100f, 1f, true)]
    [InlineData(7, 100f, 1f, false)]
    [InlineData(8, 100f, 1f, true)]
    [InlineData(9, 100f, 1f, true)]
    public void Each_level_starts_with_its_vitals_objects_and_the_objective_screen(int level, float health, float water, bool clockTicksOnce)
    {
        var run = new LevelRun(level);
        var d = run.Director;
        // The model is switched off and the water set to 0.5, a value no row expects, so the
        // checks below pass only if the first frame really writes them.
        d.player_model.SetActive(false);
        run.Player.waterbar.FillAmount = 0.5f;

        run.Step();

        Assert.Equal(LevelFixture.Start, run.Player.Transform.Position);
        Assert.Equal(health, run.Store.GetFloat(ProgressKeys.Health));
        Assert.Equal(health / 100f, run.Player.healthbar.FillAmount);
        Assert.Equal(water, run.Player.waterbar.FillAmount);
        Assert.Equal(4, Play_Screen.Number);
        var limit = LevelTable.TimeLimit(level);
        // In rows with clockTicksOnce one frame's time is already gone after the first step; in
        // the others the clock still holds the full limit.
        Assert.Equal(clockTicksOnce ? limit - run.Dt : limit, run.Hud.gametimer);
        Assert.Equal(level == 8 ? 100f : 0f, run.Store.GetFloat(ProgressKeys.WaterGain));

        Assert.Equal(level == 0, d.player_model.ActiveSelf);
        Assert.Equal(level is not (7 or 9), d.waypoint.ActiveSelf);
        Assert.Equal(level is not (4 or 9), d.follow.ActiveSelf);
        // Outside level 4 both objects must be active; for level 4 the check holds as soon as one
        // of them is hidden.
        Assert.Equal(level != 4, d.effect.ActiveSelf && d.objec.ActiveSelf);
        Assert.Equal(level != 5, d.folw_btn.ActiveSelf);
        Assert.Equal(0, run.Host.Log.ErrorCount);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void A_level_number_outside_0_to_9_sets_nothing_up_and_checks_nothing(int level)
    {
        var run = new LevelRun(level);

        run.Step();

        Assert.Equal(new Vector3(0, 0, -3f), run.Player.Transform.Position);
        Assert.Equal(0, Play_Screen.Number);
        Assert.Equal(GamePlayer.StartHealth, run.Store.GetFloat(ProgressKeys.Health));
        // Standing on level 0's goal for four seconds would bring up the cleared screen if an
        // unknown number fell back to level 0. No Play call is needed, because no objective card
        // opened.
        run.MoveSquirrel(LevelFixture.Goal0);
        run.StepSeconds(4f);
        Assert.NotEqual(2, Play_Screen.Number);
        Assert.Equal(0, run.Director.Level_Counter);
    }

    [Fact]
    public void Level_0_reports_completion_once_and_the_cleared_screen_comes_3_seconds_after_the_first_frame_inside()
    {
        var run = new LevelRun(0);
        run.Step();
        run.Play();
        // Three units from the goal is inside level 0's radius of 5, so the delay starts with the
        // next frame.
        run.MoveSquirrel(LevelFixture.Goal0 - new Vector3(0, 0, 3f));

        var frames = run.FramesUntilScreen(2);

        // FramesUntilScreen counts from 1, so frames times Dt is the time stepped. The range
        // allows one frame beyond the delay, plus a small margin for rounding.
        Assert.InRange(frames * run.Dt, level1.ClearDelay - 0.001f, level1.ClearDelay + run.Dt + 0.001f);
        Assert.Equal(1, run.Director.Level_Counter);
        // Clearing the static screen number by hand makes a second report visible: it would put 2
        // back during the next five seconds.
        Play_Screen.Number = 0;
        run.StepSeconds(5f);
        Assert.Equal(0, Play_Screen.Number);
    }

    /// <summary>
    /// The radius itself does not count: 5 misses and 4.99 clears in level 0, and likewise 4 and
    /// 3.99 in level 7.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, false)]
    [InlineData(0, 4.99f, true)]
    [InlineData(7, 4f, false)]
    [InlineData(7, 3.99f, true)]
    public void Reaching_the_goal_means_strictly_closer_than_its_radius(int level, float distance, bool clears)
    {
        var run = new LevelRun(level);
        var goal = level == 0 ? LevelFixture.Goal0 : LevelFixture.Goal7;
        run.Step();
        run.Play();
        run.MoveSquirrel(goal + new Vector3(distance, 0, 0));

        run.Step();

        Assert.Equal(clears ? 1 : 0, level == 0 ? run.Director.Level_Counter : run.Director.level_counter);
        // FramesUntilScreen returns at least 1 when the screen comes and -1 when it does not, so
        // both sides reduce to 2 or -1. The 200 frames must outlast the clear delay.
        Assert.Equal(clears ? 2 : -1, run.FramesUntilScreen(2, 200) > 0 ? 2 : -1);
    }

    /// <summary>
    /// The boundary rows miss because 0.9f widened to double is about 0.89999998, just under 0.9.
    /// Comparing in float would let them clear.
    /// </summary>
    [Theory]
    [InlineData(1, 90f, false)]
    [InlineData(1, 91f, true)]
    [InlineData(2, 0.9f, false)]
    [InlineData(2, 0.91f, true)]
    public void Full_health_and_full_water_need_at_least_0_9_in_double_precision(int level, float value, bool clears)
    {
        var run = new LevelRun(level);
        run.Step();
        if (level == 1)
        {
            // Health is stored on a 0 to 100 scale and shown as a fill of health / 100, so 90
            // becomes 0.9f; water is set directly as a fill.
            run.Store.SetFloat(ProgressKeys.Health, value);
        }
        else
        {
            run.Player.waterbar.FillAmount = value;
        }

        run.Step(2);

        Assert.Equal(clears ? 1 : 0, run.Director.Level_Counter);
    }

    /// <summary>
    /// A hit of 90 leaves a fill of 0.1f, which as a double is about 0.1000000015 and so just above
    /// 0.1. Levels 5 and 6 therefore need 91, while levels 3, 8 and 9 accept 90. Unifying the
    /// comparisons would break some of these rows.
    /// </summary>
    [Theory]
    [InlineData(3, 90f, true)]
    [InlineData(5, 90f, false)]
    [InlineData(5, 91f, true)]
    [InlineData(6, 90f, false)]
    [InlineData(6, 91f, true)]
    [InlineData(8, 90f, true)]
    [InlineData(9, 90f, true)]
    public void Beating_the_listed_enemies_reads_their_fills_in_the_levels_precision(int level, float damage, bool clears)
    {
        var run = new LevelRun(level);
        var d = run.Director;
        // The explicit array in the first arm gives the switch its type, which the bracketed lists
        // in the other arms convert to.
        var enemies = level switch
        {
            3 => new[] { d.Enemy_1, d.Enemy_2 },
            5 => [d.cow1, d.cow2, d.cow3, d.cow4],
            6 => [d.scorpion_1, d.scorpion_2],
            8 => [d.Corodile],
            _ => [d.enemy_1, d.enemy_2, d.enemy_3],
        };
        run.Step();
        run.Play();
        foreach (var e in enemies)
        {
            LevelRun.EnemyOf(e).power(damage);
        }

        run.Step(2);

        Assert.Equal(clears ? 1 : 0, level <= 4 ? d.Level_Counter : d.level_counter);
        // At exactly 90 the enemies stay active even where the level clears, so completion depends
        // on the fill and not on the enemy having vanished.
        Assert.All(enemies, e => Assert.Equal(damage > 90f, !e.ActiveSelf));
    }

    [Fact]
    public void Level_4_shows_the_way_once_its_scorpion_is_beaten_and_the_goal_once_the_partner_follows()
    {
        var run = new LevelRun(4);
        var d = run.Director;
        run.Step();
        Assert.False(d.follow.ActiveSelf);

        LevelRun.EnemyOf(d.scor).power(91f);
        run.Step();
        Assert.True(d.follow.ActiveSelf);

        // The flag is set directly, so the partner need not be walked to the squirrel; the next
        // frame swaps the follow hint for the goal objects.
        LevelRun.PartnerOf(d.partner_lvl5).IsWith_Player = true;
        run.Step();
        Assert.False(d.follow.ActiveSelf);
        Assert.True(d.effect.ActiveSelf && d.objec.ActiveSelf);
    }

    /// <summary>
    /// Here the limit is inclusive, unlike the goal radius of levels 0 and 7: exactly 4 clears.
    /// Play is not pressed, so the director makes this check while the card still shows.
    /// </summary>
    [Theory]
    [InlineData(4f, true)]
    [InlineData(4.01f, false)]
    public void Level_4_clears_when_the_partner_is_within_4_of_the_clear_point(float distance, bool clears)
    {
        var run = new LevelRun(4);
        var partner = run.Director.partner_lvl5;
        run.Step();

        partner.Transform.Position = LevelFixture.ClearPoint4 + new Vector3(0, 0, distance);
        run.Step();

        Assert.Equal(clears ? 1 : 0, run.Director.Level_Counter);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Level_4_with_a_near_dead_partner_at_the_clear_point_fails_2_seconds_later_pointer_or_not(bool pointerGone)
    {
        var run = new LevelRun(4);
        var d = run.Director;
        run.Step();
        run.Play();
        if (pointerGone)
        {
            // Entering the director's volume destroys the pointer, so the failure that follows has
            // to work without it; the error count at the end covers that path.
            run.MoveSquirrel(LevelFixture.DirectorTrigger - new Vector3(0, 1f, 0));
            run.Step(3);
            Assert.True(d.pointer!.IsDestroyed);
        }

        var partner = LevelRun.PartnerOf(d.partner_lvl5);
        // The partner stands where level 4 would normally clear, so a counter of 0 below shows
        // that near death wins over arrival.
        partner.Transform.Position = LevelFixture.ClearPoint4;
        partner.Power(90f);
        Assert.Equal(0.1f, partner.Phealthbar.FillAmount);

        var frames = run.FramesUntilScreen(3);

        Assert.InRange(frames * run.Dt, level1.FailDelay - 0.001f, level1.FailDelay + run.Dt + 0.001f);
        Assert.Equal(0, d.Level_Counter);
        Assert.Equal(pointerGone, d.pointer!.IsDestroyed);
        Assert.True(pointerGone || !d.pointer.ActiveSelf, "a pointer still there is hidden");
        Assert.Equal(0, run.Host.Log.ErrorCount);
    }

    [Fact]
    public void Level_7_fails_2_seconds_after_its_partner_is_near_death_and_its_partner_never_deals_damage()
    {
        var run = new LevelRun(7);
        var d = run.Director;
        var partner = LevelRun.PartnerOf(d.partner_lvl8);
        // The snake stands two units from the partner for three seconds of play, so any damage the
        // partner dealt would show in its health of 100.
        var snake = FixtureEnemy.Build(run.Scene, "Snake", GameTags.Snake, partner.Transform.Position + new Vector3(0, 0, 2f), parent: run.Hud.levels[7]);
        snake.Ray_rotater = [];

        run.Step();
        run.Play();
        run.StepSeconds(3f);
        Assert.Equal(100f, snake.health);
        Assert.Equal(0, Play_Screen.Number);

        partner.Power(90f);
        var frames = run.FramesUntilScreen(3);
        Assert.InRange(frames * run.Dt, level1.FailDelay - 0.001f, level1.FailDelay + run.Dt + 0.001f);
        Assert.Equal(100f, snake.health);
    }

    [Fact]
    public void Food_reaching_a_partner_in_levels_5_to_9_never_blocks_their_completion()
    {
        // Feeding raises partner_feeding_count but must leave level_counter alone. Beating the
        // four cows afterwards must still bring the cleared screen and a count of exactly 1.
        var run = new LevelRun(5);
        var d = run.Director;
        var partner = FixturePartner.Build(run.Scene, new Vector3(8f, 0, 8f), parent: run.Hud.levels[5]);
        FixtureWorld.Food(run.Scene, "Acorn", partner.Transform.Position + new Vector3(0, 0.6f, 0.3f));
        run.Step();
        run.Play();
        run.StepSeconds(0.5f);
        Assert.Equal(1, d.partner_feeding_count);
        Assert.Equal(0, d.level_counter);

        foreach (var cow in new[] { d.cow1, d.cow2, d.cow3, d.cow4 })
        {
            LevelRun.EnemyOf(cow).power(95f);
        }

        Assert.True(run.FramesUntilScreen(2) > 0);
        Assert.Equal(1, d.level_counter);
    }

    [Fact]
    public void Only_the_squirrel_entering_the_directors_volume_destroys_the_pointer()
    {
        var run = new LevelRun(3);
        var d = run.Director;
        run.Step();
        run.Play();
        // The acorn goes in first as the negative case; the squirrel then enters the same volume,
        // which proves the volume does react.
        FixtureWorld.Food(run.Scene, "Acorn", LevelFixture.DirectorTrigger);
        run.StepSeconds(0.3f);
        Assert.False(d.pointer!.IsDestroyed);

        run.MoveSquirrel(LevelFixture.DirectorTrigger - new Vector3(0, 1f, 0));
        run.Step(3);
        Assert.True(d.pointer.IsDestroyed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_waypoint_hides_on_the_pause_cleared_and_failed_screens(int screen)
    {
        // Level 3 shows its waypoint at set-up, which is checked first so that the later hidden
        // state is a real change.
        var run = new LevelRun(3);
        run.Step();
        Assert.True(run.Director.waypoint.ActiveSelf);

        run.Hud.Onclick_Playscreen(screen);
        run.Step();

        Assert.False(run.Director.waypoint.ActiveSelf);
    }

    [Theory]
    [InlineData(3, true)] // shown at set-up: back with play, so the objective's arrow still guides after a pause
    [InlineData(7, false)] // hidden at set-up: stays hidden
    public void After_a_pause_the_waypoint_is_back_in_play_only_where_the_level_showed_it(int level, bool shown)
    {
        var run = new LevelRun(level);
        run.Step();
        run.Hud.Onclick_Playscreen(0);
        run.Step();
        // Checked once before any pause, so a failure here points to the change from card to play
        // rather than to the return from pause.
        Assert.Equal(shown, run.Director.waypoint.ActiveSelf);

        run.Hud.Onclick_Playscreen(1);
        run.Step();
        Assert.False(run.Director.waypoint.ActiveSelf);

        run.Hud.Onclick_Playscreen(0);
        run.Step();
        Assert.Equal(shown, run.Director.waypoint.ActiveSelf);
    }
}
