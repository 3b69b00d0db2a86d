/*
 * Presses every usable button on every screen of two scenes and fails on any logged error, then
 * checks the play scene's player tag, level roots and squirrel slots. ButtonsOn loads a new
 * GameHost for each call, so one press never starts from the scene another left behind. The screen
 * shown comes from a static Number, which is set after the load and followed by a step before the
 * buttons are read.
 */
using Canopy.Engine.UI;

namespace Canopy.Game.Tests.Scenes;

public class SceneWiringTests
{
    [Theory]
    [InlineData(0, 7)]
    [InlineData(1, 5)]
    public void Every_screen_and_every_button_on_it_runs_without_a_missing_reference(int scene, int screens)
    {
        var pressed = 0;
        for (var screen = 0; screen < screens; screen++)
        {
            // The loading screens have no buttons; every other screen has some.
            var buttons = ButtonsOn(scene, screen, out _);
            for (var b = 0; b < buttons.Count; b++)
            {
                // Index b names the same button as in the first list only if each load yields the
                // buttons in the same order.
                var clicked = ButtonsOn(scene, screen, out var game)[b];
                Assert.True(clicked.Click(), $"{clicked.Name} on screen {screen} is not pressable");
                game.Host.StepSeconds(4f);

                Assert.True(game.Host.Log.ErrorCount == 0, $"pressing {clicked.Name} on screen {screen} of scene {scene} logged an error");
                pressed++;
            }
        }

        // Guards against an empty search passing quietly: scene 0 must give at least 7 presses
        // over its 7 screens.
        Assert.True(pressed >= screens, $"only {pressed} buttons were found");
    }

    [Fact]
    public void The_play_scene_has_the_tagged_player_and_ten_level_roots_in_order()
    {
        var game = new GameHost();
        game.Load(1);
        var hud = game.Find<Play_Screen>();

        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"Level{i}"), hud.levels.Select(l => l.Name));
        Assert.NotNull(game.Scene.FindWithTag("Player"));
        Assert.Equal(5, hud.Selected_squirrel.Length);
    }

    /// <summary>A fresh scene showing <paramref name="screen"/>, and the pressable buttons on it (the screen's and those always shown).</summary>
    private static List<Button> ButtonsOn(int scene, int screen, out GameHost game)
    {
        game = new GameHost();
        game.Load(scene);
        game.Step();
        if (scene == 0)
        {
            Menu_Code.Number = screen;
        }
        else
        {
            Play_Screen.Number = screen;
        }

        game.Step();
        var found = new List<Button>();
        game.Scene.FindAll(found);
        found.RemoveAll(b => !b.IsActiveAndEnabled || !b.Interactable);
        return found;
    }
}
