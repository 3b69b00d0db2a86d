using Canopy.Engine.Core;
using Canopy.Engine.UI;
using Canopy.Game;

namespace Canopy;

/// <summary>Presses the play button of the HUD's objective screen, as a player would to start the level.</summary>
internal static class ObjectiveScreen
{
    /// <summary>The objective screen's index in the HUD.</summary>
    public const int Index = 4;

    /// <summary>
    /// Presses "Play" on the objective screen when it is showing, through <paramref name="click"/>
    /// when given (a recording notes the click). Returns whether a button was pressed.
    /// </summary>
    public static bool PressPlay(Scene? scene, Func<Button, bool>? click = null)
    {
        var hud = scene?.FindFirst<Play_Screen>();
        if (hud is null || Play_Screen.Number != Index || hud.PlayScreen.Length <= Index)
        {
            return false;
        }

        var buttons = new List<Button>();
        hud.PlayScreen[Index].GetComponentsInChildren(buttons);
        foreach (var b in buttons)
        {
            if (b.Name == "Play" && (click ?? (static b => b.Click()))(b))
            {
                return true;
            }
        }

        return false;
    }
}
