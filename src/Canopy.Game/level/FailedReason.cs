using Canopy.Engine.Core;
using Canopy.Engine.UI;

namespace Canopy.Game;

/// <summary>
/// The failed card's line: says why the level was lost (the partner fell, the squirrel's health
/// or water ran out, or the clock did), read from the state when the card comes up, so the player
/// knows what to do differently. Any other way keeps the friendly line it was built with.
/// </summary>
public sealed class FailedReason : Component
{
    public Text line = null!;

    public Play_Screen hud = null!;

    private string? friendly;

    public override void OnEnable()
    {
        friendly ??= line.Value;
        line.Value = Reason() is { } reason ? reason + " Try once more!" : friendly;
    }

    private string? Reason()
    {
        // The partner's fall is the level's own failure: it fails 2 s later, however the squirrel is.
        if (Scene.FindFirst<level1>() is { } director && LevelPartner(director) is { } partner && partner.Phealthbar.FillAmount <= 0.1f)
        {
            return "Your partner did not make it.";
        }

        // A squirrel that died is deactivated, not removed: its bars can still be read.
        if (Scene.FindFirst<Player>(includeInactive: true) is { } player)
        {
            if (Engine.Settings.GetFloat(ProgressKeys.Health) <= 0f)
            {
                return "Your health ran out.";
            }

            if (player.waterbar.FillAmount <= Player.ThirstFill)
            {
                return "You ran out of water.";
            }
        }

        return !hud.freePractice && hud.gametimer <= 0f ? "Time ran out." : null;
    }

    /// <summary>The partner the running level keeps alive (levels 4 and 7), or null.</summary>
    private Partner? LevelPartner(level1 director) => Engine.Settings.GetInt(ProgressKeys.LevelLoad) switch
    {
        4 => director.partner_lvl5?.GetComponent<Partner>(),
        7 => director.partner_lvl8?.GetComponent<Partner>(),
        _ => null,
    };
}
