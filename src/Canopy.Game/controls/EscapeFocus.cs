using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.UI;

namespace Canopy.Game;

/// <summary>
/// On a screen with no way back (the main menu), Escape moves the focus to <see cref="target"/>
/// (Quit) rather than pressing it: the key answers visibly, and leaving the game still takes a
/// second, deliberate press. The Escape that brought the screen up (a Back pressed on the screen
/// before) does not count.
/// </summary>
public sealed class EscapeFocus : Component
{
    public Button target = null!;

    private long shownOnFrame = -1;

    public override void OnEnable() => shownOnFrame = Time.FrameCount;

    public override void OnFrame()
    {
        if (Time.FrameCount != shownOnFrame && Engine.Input.GetKeyDown(Key.Escape) && target.IsActiveAndEnabled)
        {
            Engine.UIInput.Focus.MoveTo(target);
        }
    }
}
