using Canopy.Engine.Core;
using Canopy.Engine.UI;

namespace Canopy.Game;

/// <summary>
/// The level-failed card's line says why the level was lost (health, water, time, or the partner
/// the level's director watched over), written each time the card is shown.
/// </summary>
public sealed class FailedReason : Component
{
    public Play_Screen hud = null!;

    public Text line = null!;

    public override void OnEnable()
    {
        if (line is not null)
        {
            line.Value = Reason() + " Try once more!";
        }
    }

    private string Reason()
    {
        var player = Scene.FindFirst<Player>(includeInactive: true);
        if (player?.healthbar is { FillAmount: <= 0f })
        {
            return "Your health ran out.";
        }

        if (player?.waterbar is { } water && water.FillAmount <= Player.ThirstFill)
        {
            return "You ran out of water.";
        }

        return hud.gametimer <= 0f ? "Time is up." : "Your partner didn't make it.";
    }
}
