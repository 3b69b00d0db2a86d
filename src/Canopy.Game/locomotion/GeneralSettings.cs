using Canopy.Engine.Core;
using Canopy.Engine.Input;

namespace Canopy.Game;

/// <summary>
/// Locks the cursor at creation; Escape reloads the active scene, but not while photo mode has it
/// (there Escape goes back, and the forest the player was framing stays as it was).
/// </summary>
public sealed class GeneralSettings : Component
{
    private PhotoMode? photo;

    public override void OnCreate() => Engine.Input.CursorLocked = true;

    public override void OnStart() => photo = Scene.FindFirst<PhotoMode>(includeInactive: true);

    public override void OnFrame()
    {
        if (Engine.Input.GetKeyDown(Key.Escape) && !PhotoModeHasEscape())
        {
            Engine.LoadScene(Scene.Index);
        }
    }

    private bool PhotoModeHasEscape() => photo is not null && (photo.Active || photo.LeftOnFrame == Time.FrameCount);
}
