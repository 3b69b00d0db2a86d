using Canopy.Engine.Audio;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>
/// Motion on the play HUD's existing elements: the objective card types its text in on real time
/// (it holds the level still, so game time does not pass), and the pause, cleared and failed
/// cards slide in whenever they are shown. Nothing waits on an effect: buttons work mid-slide,
/// and the first press during the typing completes the text.
/// </summary>
internal static class HudEffects
{
    /// <summary>Per-frame share of a card's remaining way (about half a second at 60 frames per second).</summary>
    public const float CardSmooth = 0.25f;

    /// <summary>No objective takes longer than this to type.</summary>
    public const float TypingSeconds = 1.8f;

    public static void Apply(Play_Screen hud)
    {
        var screens = hud.PlayScreen;
        SlideCard(screens[1], SlideType.FromTop);
        SlideCard(screens[2], SlideType.FromBottom);
        SlideCard(screens[3], SlideType.FromTop);

        var text = screens[4].FindChild("Card/ObjectiveText");
        if (text is not null)
        {
            var typer = text.AddComponent<text_typer>();
            typer.unscaledTime = true;
            typer.completeOnPress = true;
            typer.letterPause = 0.035f;
            typer.maxSeconds = TypingSeconds;
            typer.audio_source = text.AddComponent<AudioSource>();
            typer.audio_source.Volume = 0.5f;
            typer.type_sound = SynthSounds.Key;
        }
    }

    /// <summary>Makes a panel slide in from <paramref name="side"/> every time it is shown.</summary>
    public static UI_SlideIn Slide(SceneObject panel, SlideType side, float smooth = CardSmooth)
    {
        var slide = panel.AddComponent<UI_SlideIn>();
        slide.slideType = side;
        slide.smooth = smooth;
        return slide;
    }

    private static void SlideCard(SceneObject screen, SlideType side)
    {
        if (screen.FindChild("Card") is { } card)
        {
            Slide(card, side);
        }
    }
}
