using System.Globalization;
using Canopy.Engine.UI;

namespace Canopy.Game;

/// <summary>
/// Shows an int on a text label as a plain decimal number, formatting only when the number (or
/// the label's text, if something else wrote it) changed, so a label refreshed every frame
/// allocates nothing while its value holds still.
/// </summary>
internal sealed class IntLabel
{
    private int shown;
    private string? text;

    public void Show(Text label, int value)
    {
        if (text is null || value != shown)
        {
            shown = value;
            text = value.ToString(CultureInfo.InvariantCulture);
        }

        if (!ReferenceEquals(label.Value, text))
        {
            label.Value = text;
        }
    }
}
