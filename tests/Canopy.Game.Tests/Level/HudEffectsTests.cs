using Canopy.Engine.UI;

namespace Canopy.Game.Tests.Level;

/// <summary>The play HUD's motion in the real play scene: result and pause cards slide in each time they show.</summary>
public sealed class HudEffectsTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, -1)]
    [InlineData(3, 1)]
    public void A_card_slides_in_from_one_screen_away_every_time_it_shows(int screen, int side)
    {
        var game = new GameHost();
        game.PlayLevel(0);
        game.Step(5);
        var hud = game.Find<Play_Screen>();
        var rect = hud.PlayScreen[screen].FindChild("Card")!.GetComponent<UIRect>()!;

        for (var show = 0; show < 2; show++)
        {
            hud.Onclick_Playscreen(screen);
            game.Step();
            var first = rect.AnchoredPosition.Y * side;
            game.Step(5);
            var later = rect.AnchoredPosition.Y * side;
            game.Step(60);

            // One screen (720 units) away eased by one frame's share, then closing in, then at rest.
            Assert.InRange(first, 560f, 640f);
            Assert.InRange(later, 150f, first - 100f);
            Assert.InRange(rect.AnchoredPosition.Y, -1f, 1f);
            hud.Onclick_Playscreen(0);
            game.Step(3);
        }
    }
}
