using Canopy.Engine.Core;
using Canopy.Engine.Input;

namespace Canopy.Game;

/// <summary>
/// Keeps a prompt in step with the bindings: whenever a binding or the device in use changes, it
/// composes its text again from the action map and hands it to <see cref="write"/> (a label's
/// value, a marker's label). Allocates only on a change.
/// </summary>
public sealed class BindingText : Component
{
    public Func<ActionMap, string> compose = null!;

    public Action<string> write = null!;

    private int seen = -1;

    /// <summary>Adds one to <paramref name="owner"/> and writes the text at once.</summary>
    public static BindingText Attach(SceneObject owner, Func<ActionMap, string> compose, Action<string> write)
    {
        var text = owner.AddComponent<BindingText>();
        text.compose = compose;
        text.write = write;
        text.Refresh();
        return text;
    }

    public override void OnEnable() => Refresh();

    public override void OnFrame() => Refresh();

    private void Refresh()
    {
        var map = GameActions.Of(Engine);
        if (map.Version != seen)
        {
            seen = map.Version;
            write(compose(map));
        }
    }
}
