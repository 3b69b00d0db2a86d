using System.Collections;
using Canopy.Engine.Audio;
using Canopy.Engine.Core;
using Canopy.Engine.UI;

namespace Canopy.Game;

/// <summary>
/// Types its own label out letter by letter when its object starts: each letter plays the key
/// sound, appears, and is followed by one frame and <see cref="letterPause"/> seconds of game time.
/// </summary>
public sealed class text_typer : Component
{
    /// <summary>Seconds to wait after each letter.</summary>
    public float letterPause = 0.2f;

    /// <summary>The full text, taken from the label at start; later changes have no effect.</summary>
    public string message = string.Empty;

    public Text textComp = null!;

    public AudioSource audio_source = null!;

    public AudioClip type_sound = null!;

    public override void OnStart()
    {
        textComp = GetComponent<Text>()!;
        message = textComp.Value;
        textComp.Value = string.Empty;
        StartRoutine(TypeText());
    }

    private IEnumerator TypeText()
    {
        foreach (var letter in message)
        {
            audio_source.PlayOneShot(type_sound);
            textComp.Value += letter;
            yield return null;
            yield return new WaitForSeconds(letterPause);
        }
    }
}
