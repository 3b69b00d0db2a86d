using Canopy.Engine.Audio;
using Canopy.Engine.Core;

namespace Canopy.Engine.UI;

/// <summary>
/// One short line of feedback: <see cref="Show"/> puts a message on <see cref="Label"/>, shows
/// <see cref="Panel"/> with it and plays its sound; the panel hides again <see cref="Seconds"/>
/// later in real time (so a message also clears on a paused screen). A newer message replaces the
/// one shown, so messages never pile up. Every message shown goes into the engine's message log.
/// The component sits on an object that stays active; the panel is what appears and goes.
/// </summary>
public sealed class MessageLine : Component
{
    private double hideAt;

    public Text Label { get; set; } = null!;

    public SceneObject Panel { get; set; } = null!;

    /// <summary>Plays each message's sound; none keeps the line silent.</summary>
    public AudioSource? Audio { get; set; }

    public float Seconds { get; set; } = 2f;

    /// <summary>The message on screen, or the empty string.</summary>
    public string Current => Panel is { ActiveSelf: true } ? Label.Value : string.Empty;

    public void Show(string message, AudioClip? sound = null)
    {
        Label.Value = message;
        Panel.SetActive(true);
        hideAt = Engine.Time.UnscaledTime + Seconds;
        Engine.Messages.Add(message);
        if (sound is not null)
        {
            Audio?.PlayOneShot(sound);
        }
    }

    public override void OnFrame()
    {
        if (Panel.ActiveSelf && Engine.Time.UnscaledTime >= hideAt)
        {
            Panel.SetActive(false);
        }
    }
}
