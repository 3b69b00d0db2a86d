/*
 * Walks an autopilot through level 0 to the home nest, waits for the cleared screen, presses its
 * Home button by input script, and checks that the menu opens with the reward and unlock stored.
 */
using System.Globalization;
using Canopy.Engine.Input;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.World;

/// <summary>Leaving a level the player has just cleared, in the real play scene, by its cleared screen's buttons.</summary>
public sealed class ClearedScreenTests
{
    [Fact]
    public void A_level_cleared_and_left_by_its_menu_button_pays_and_opens_the_next_level()
    {
        var a = new Autopilot(0);
        Assert.True(a.GoTo(ForestMap.CreateDefault().HomeNest, 1.5f));
        var deadline = a.Seconds + 8f;
        while (!a.Cleared && a.Seconds < deadline)
        {
            a.Step();
        }

        Assert.True(a.Cleared);
        a.Step();
        var game = a.Game;

        // The click is stamped with the current time so that it falls due at once; the invariant
        // culture keeps a dot as the decimal separator.
        var now = game.Engine.Time.UnscaledTime.ToString("0.###", CultureInfo.InvariantCulture);
        InputScriptPlayer.Attach(game.Engine, InputScript.Parse($"{now} click HudCanvas/Screens/Cleared/Card/Home"));
        Assert.True(game.FramesUntil(() => game.Scene.Index == 0, 10) > 0, "the menu opens");

        Assert.Equal(50, game.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal(1, game.Store.GetInt(ProgressKeys.LevelClear));
        game.Step(5);
        var menu = game.Find<Menu_Code>();
        // A LevelClear of 1 opens index 0 and leaves index 1 locked.
        Assert.True(menu.LockButton[0].Interactable, "level 1's button opens");
        Assert.False(menu.LockButton[1].Interactable);
    }
}
