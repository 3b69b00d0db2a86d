using Canopy.Engine.Core;
using Canopy.Engine.Options;
using Canopy.Engine.Persistence;
using Canopy.Engine.UI;

namespace Canopy.Game.Content;

/// <summary>
/// Keeps an options row's caption on its option's stored value, which can change away from the
/// row (the window's fullscreen key writes the window mode) while the screen is open.
/// </summary>
internal sealed class OptionCaption : Component
{
    public Option option = null!;
    public SettingsStore store = null!;

    private Text? caption;

    public override void OnCreate() => caption = Object.GetComponentInChildren<Text>();

    public override void OnLateFrame()
    {
        // Choice and toggle captions are fixed strings: a reference comparison, no allocation.
        var shown = option.Display(store);
        if (caption is not null && !ReferenceEquals(caption.Value, shown))
        {
            caption.Value = shown;
        }
    }
}
