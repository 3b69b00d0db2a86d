using Canopy.Engine.Core;
using Canopy.Engine.Input;

namespace Canopy.Game;

/// <summary>Locks the cursor at creation; Escape reloads the active scene.</summary>
public sealed class GeneralSettings : Component
{
    public override void OnCreate() => Engine.Input.CursorLocked = true;

    public override void OnFrame()
    {
        if (Engine.Input.GetKeyDown(Key.Escape))
        {
            Engine.LoadScene(Scene.Index);
        }
    }
}
