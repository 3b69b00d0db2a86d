namespace Canopy.Game.Tests.Options;

public sealed class OptionsApplierTests
{
    [Fact]
    public void Drawing_choices_reach_the_display_when_the_player_changes_them_and_not_before()
    {
        var game = new GameHost();
        game.Load(0);
        var d = game.Engine.Display;

        // What the window opened with (say a command line asking for the low settings) stands...
        d.RenderScale = 0.75f;
        d.Shadows = 1;
        d.ViewDistance = 0;
        game.Step(3);
        Assert.Equal((0.75f, 1, 0), (d.RenderScale, d.Shadows, d.ViewDistance));

        // ...until the player picks something on the options screen.
        GameOptions.RenderScale.Write(game.Store, 0.6f);
        GameOptions.Shadows.Write(game.Store, 0);
        GameOptions.ViewDistance.Write(game.Store, 2);
        game.Step();
        Assert.Equal((0.6f, 0, 2), (d.RenderScale, d.Shadows, d.ViewDistance));
    }
}
