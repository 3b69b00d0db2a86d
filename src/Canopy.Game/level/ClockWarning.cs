using Canopy.Engine.Audio;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;
using Canopy.Engine.UI;

namespace Canopy.Game;

/// <summary>
/// Warns that the level's time is running out: in the last <see cref="WarnSeconds"/> the clock
/// turns <see cref="warnColor"/>, and each of the last <see cref="TickSeconds"/> seconds ticks once.
/// Only on the play screen, where the clock runs; reads the clock and changes nothing the level does.
/// </summary>
public sealed class ClockWarning : Component
{
    public const float WarnSeconds = 30f;

    public const int TickSeconds = 10;

    public Play_Screen hud = null!;

    public Text label = null!;

    public Color warnColor;

    public AudioSource audio = null!;

    public AudioClip tick = null!;

    private Color normalColor;
    private int lastShownSecond = -1;

    public override void OnStart() => normalColor = label.Color;

    public override void OnLateFrame()
    {
        var running = Play_Screen.Number == 0 && !hud.freePractice;
        var left = hud.gametimer;
        label.Color = running && left <= WarnSeconds ? warnColor : normalColor;

        // The clock shows whole seconds cut down, so "0:09" is on screen from 9.99 s to 9 s.
        var shown = (int)left;
        if (running && shown != lastShownSecond && shown < TickSeconds && left > 0f)
        {
            audio.PlayOneShot(tick);
        }

        lastShownSecond = shown;
    }
}
