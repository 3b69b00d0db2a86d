using System.Collections;
using Canopy.Engine.Audio;
using Canopy.Engine.Core;
using Canopy.Engine.UI;

namespace Canopy.Game;

/// <summary>
/// Types its own label out letter by letter when its object starts: each letter plays the key
/// sound, appears, and is followed by one frame and <see cref="letterPause"/> seconds of game time.
/// A scene can instead have it type on real time (so it runs while the game stands still), bound
/// its whole length, and let the first key or click complete it; see <see cref="unscaledTime"/>.
/// </summary>
public sealed class text_typer : Component, IPressTaker
{
    /// <summary>Seconds to wait after each letter.</summary>
    public float letterPause = 0.2f;

    /// <summary>The full text, taken from the label at start; later changes have no effect.</summary>
    public string message = string.Empty;

    public Text textComp = null!;

    public AudioSource audio_source = null!;

    public AudioClip type_sound = null!;

    /// <summary>
    /// Types on real (unscaled) time, one frame hook at a time, so it runs while the time scale is
    /// 0; several letters may appear in one frame, with one key sound for them.
    /// </summary>
    public bool unscaledTime;

    /// <summary>With <see cref="unscaledTime"/>: the longest a whole message may take; longer ones type faster. 0: no bound.</summary>
    public float maxSeconds;

    /// <summary>While typing, the first key or click completes the text and goes no further (no button sees it).</summary>
    public bool completeOnPress;

    // Every prefix of the message, made once per message so the frames of typing allocate nothing.
    private string[] prefixes = [];
    private int shown;
    private double elapsed;
    private float perLetter;

    /// <summary>True while letters of the message are still to come.</summary>
    public bool IsTyping => unscaledTime && shown < prefixes.Length;

    public override void OnStart()
    {
        textComp = GetComponent<Text>()!;
        message = textComp.Value;
        textComp.Value = string.Empty;
        if (unscaledTime)
        {
            Type(message);
        }
        else
        {
            StartRoutine(TypeText());
        }
    }

    public override void OnEnable()
    {
        if (completeOnPress)
        {
            Engine.UIInput.AddPressTaker(this);
        }
    }

    public override void OnDisable() => Engine.UIInput.RemovePressTaker(this);

    /// <summary>With <see cref="unscaledTime"/>: types <paramref name="text"/> from its first letter (the label empties).</summary>
    public void Type(string text)
    {
        message = text;
        prefixes = new string[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            prefixes[i] = text[..(i + 1)];
        }

        shown = 0;
        elapsed = 0;
        perLetter = maxSeconds > 0 && text.Length > 0 ? MathF.Min(letterPause, maxSeconds / text.Length) : letterPause;
        if (textComp is not null)
        {
            textComp.Value = string.Empty;
        }
    }

    /// <summary>Shows the whole message at once.</summary>
    public void Complete()
    {
        if (prefixes.Length > 0 && textComp is not null)
        {
            shown = prefixes.Length;
            textComp.Value = prefixes[^1];
        }
    }

    public bool TakePress()
    {
        if (!IsTyping || !IsActiveAndEnabled)
        {
            return false;
        }

        Complete();
        return true;
    }

    public override void OnFrame()
    {
        if (!IsTyping)
        {
            return;
        }

        // The first letter comes on the first frame, then one per letter pause of real time.
        var due = perLetter <= 0 ? prefixes.Length : Math.Min(prefixes.Length, 1 + (int)(elapsed / perLetter));
        elapsed += Time.UnscaledDeltaSeconds;
        if (due > shown)
        {
            shown = due;
            textComp.Value = prefixes[shown - 1];
            audio_source?.PlayOneShot(type_sound);
        }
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
