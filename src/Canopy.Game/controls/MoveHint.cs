using Canopy.Engine.Core;
using Canopy.Engine.Input;

namespace Canopy.Game;

/// <summary>
/// The movement hint by the joystick: the moving and running keys in force, and how to look
/// around as things stand now (click into the view, the mouse once it is captured, or the right
/// button when the options say so). Rewritten only when the bindings, the look option or the
/// capture change.
/// </summary>
public sealed class MoveHint : Component
{
    public Action<string> write = null!;

    private int seenVersion = -1;
    private int seenLook = -1;
    private bool seenLocked;

    /// <summary>Adds one to <paramref name="owner"/> and writes the text at once.</summary>
    public static MoveHint Attach(SceneObject owner, Action<string> write)
    {
        var hint = owner.AddComponent<MoveHint>();
        hint.write = write;
        hint.OnFrame();
        return hint;
    }

    public override void OnEnable()
    {
        // Enabled once while being added, before it has anywhere to write.
        if (write is not null)
        {
            OnFrame();
        }
    }

    public override void OnFrame()
    {
        var map = GameActions.Of(Engine);
        var look = GameOptions.MouseLook.Read(Engine.Settings);
        var locked = Engine.Input.CursorLocked;
        if (map.Version == seenVersion && look == seenLook && locked == seenLocked)
        {
            return;
        }

        seenVersion = map.Version;
        seenLook = look;
        seenLocked = locked;
        write(Compose(map, look == 1, locked));
    }

    public static string Compose(ActionMap map, bool holdToLook, bool captured)
    {
        var run = Prompts.Key(map, GameActions.Run);
        if (map.Device == InputDevice.Pad)
        {
            return $"Left stick move, {run} run, right stick to look around";
        }

        var move = Prompts.Move(map).Replace(" ", string.Empty);
        var how = holdToLook ? "hold the right button to look around"
            : captured ? "the mouse looks around"
            : "click the view to look around";
        return $"{move} move, {run} run, {how}";
    }
}
