using Canopy.Engine.Core;
using Canopy.Engine.UI;

namespace Canopy.Game.Content;

/// <summary>
/// Shows the text of another label on its own label, so one text can appear on two screens. A
/// real-time <see cref="text_typer"/> on the same object types each new text in instead.
/// </summary>
public sealed class TextMirror : Component
{
    public Text source = null!;

    private Text? own;
    private text_typer? typer;
    private string? copied;

    public override void OnCreate() => own = GetComponent<Text>();

    public override void OnLateFrame()
    {
        // Reference comparison: copying only when the source changed keeps the frame allocation-free.
        if (own is null || ReferenceEquals(copied, source.Value))
        {
            return;
        }

        copied = source.Value;
        typer ??= GetComponent<text_typer>();
        if (typer is { unscaledTime: true })
        {
            typer.Type(copied);
        }
        else
        {
            own.Value = copied;
        }
    }
}
