/*
 * Compares CreatureReport.Capture with creatures whose state the test sets, and checks that
 * ObjectiveScreen.PressPlay works once the card is open. Captures are taken after a Step, because
 * the director's set-up and the creatures' reactions happen inside a frame.
 */
using Canopy.Engine.Core;

namespace Canopy.Game.Tests.Level;

public class LevelReportTests
{
    [Fact]
    public void The_report_follows_the_squirrels_fills_the_enemies_alive_and_the_partner()
    {
        var run = new LevelRun(4);
        run.Step();

        var start = CreatureReport.Capture(run.Scene);
        // Level 4 starts with 99 health, so the fill is 99 / 100 = 0.99.
        Assert.Equal(0.99f, start.PlayerHealthFill);
        Assert.Equal(1f, start.PlayerWaterFill);
        Assert.Equal(1, start.EnemiesAlive);
        Assert.Equal(1f, start.PartnerFill);
        Assert.False(start.PartnerWithPlayer);

        // A hit of 95 is past the 90 at which enemies stay active, so the alive count drops from 1
        // to 0.
        run.Director.scor.GetComponent<Enemy>()!.power(95f);
        run.Player.Is_with_player();
        run.Step();

        var later = CreatureReport.Capture(run.Scene);
        Assert.Equal(0, later.EnemiesAlive);
        Assert.True(later.PartnerWithPlayer);
    }

    [Fact]
    public void Outside_a_level_the_creature_fields_are_empty()
    {
        var host = new Engine.Hosting.HeadlessHost();
        host.Load(static s => s.CreateObject("nothing"));

        // A scene without creatures and a null scene must both give the default report.
        Assert.Equal(default, CreatureReport.Capture(host.Scene));
        Assert.Equal(default, CreatureReport.Capture(null));
    }

    [Fact]
    public void Autoplay_presses_play_on_the_objective_screen_the_director_opened()
    {
        var run = new LevelRun(3);
        Assert.False(ObjectiveScreen.PressPlay(run.Scene), "nothing to press before the director opened the screen");

        run.Step();
        Assert.Equal(ObjectiveScreen.Index, Play_Screen.Number);
        Assert.True(ObjectiveScreen.PressPlay(run.Scene));

        Assert.Equal(0, Play_Screen.Number);
        var before = run.Hud.gametimer;
        run.Step(2);
        Assert.True(run.Hud.gametimer < before, "the clock runs once play was pressed");
    }
}
