using Canopy.Engine.Core;

namespace Canopy.Engine.Audio;

/// <summary>A sound emitter: its own clip (music, loops) plus one-shot effects.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; }

    /// <summary>Which of the player's volumes this source follows (effects unless set).</summary>
    public AudioChannel Channel { get; set; }

    /// <summary>What the voice plays at: <see cref="Volume"/> times the player's volume for <see cref="Channel"/>.</summary>
    public float OutputVolume => Object is null ? volume : volume * Engine.Volumes.For(Channel);

    /// <summary>0..1; values outside are clamped. Changes reach a playing voice at once.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == volume)
            {
                return;
            }

            volume = v;
            if (Object is not null)
            {
                Engine.Audio.UpdateVolume(this);
            }
        }
    }

    public bool IsPlaying => Engine.Audio.IsPlaying(this);

    public void Play()
    {
        if (Clip is not null)
        {
            Engine.Audio.Play(this);
        }
    }

    public void Stop() => Engine.Audio.Stop(this);

    /// <summary>Plays <paramref name="clip"/> once at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is not null)
        {
            Engine.Audio.PlayOneShot(clip, AudioVolumes.Clamp(volume * volumeScale) * Engine.Volumes.For(Channel));
        }
    }

    public override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    public override void OnDisable() => Engine.Audio.Stop(this);
}
