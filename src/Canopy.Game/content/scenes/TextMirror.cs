using Canopy.Engine.Core;
using Canopy.Engine.UI;

namespace Canopy.Game.Content;

/// <summary>Shows the text of another label on its own label, so one text can appear on two screens.</summary>
public sealed class TextMirror : Component
{
    public Text source = null!;

    private Text? own;

    public override void OnCreate() => own = GetComponent<Text>();

    public override void OnLateFrame()
    {
        // Reference comparison: copying only when the source changed keeps the frame allocation-free.
        if (own is not null && !ReferenceEquals(own.Value, source.Value))
        {
            own.Value = source.Value;
        }
    }
}
