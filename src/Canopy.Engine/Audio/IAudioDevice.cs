namespace Canopy.Engine.Audio;

/// <summary>
/// The sound output. The desktop backend plays through the sound card (silently when there is
/// none); headless, <see cref="NullAudioDevice"/> only counts what was asked for.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts (or restarts) the source's own voice with its clip.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Applies the source's current volume to a voice that is playing.</summary>
    void UpdateVolume(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>Plays a clip once on top of anything else, at the given volume.</summary>
    void PlayOneShot(AudioClip clip, float volume);
}

/// <summary>An audio device that plays nothing and records the requests.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly HashSet<AudioSource> playing = [];
    private readonly AudioClip?[] recent = new AudioClip?[8];

    public int PlayCount { get; private set; }

    public int OneShotCount { get; private set; }

    public AudioClip? LastOneShot { get; private set; }

    public float LastOneShotVolume { get; private set; }

    public void Play(AudioSource source)
    {
        PlayCount++;
        if (source.Loop)
        {
            playing.Add(source);
        }
    }

    public void Stop(AudioSource source) => playing.Remove(source);

    public void UpdateVolume(AudioSource source)
    {
    }

    public bool IsPlaying(AudioSource source) => playing.Contains(source);

    public void PlayOneShot(AudioClip clip, float volume)
    {
        recent[OneShotCount % recent.Length] = clip;
        OneShotCount++;
        LastOneShot = clip;
        LastOneShotVolume = volume;
    }

    /// <summary>Whether <paramref name="clip"/> is among the last few one-shots (several sounds can answer one frame's events).</summary>
    public bool PlayedRecently(AudioClip clip) => Array.IndexOf(recent, clip) >= 0;

    /// <summary>Forgets the recent one-shots (the counts stay).</summary>
    public void ClearRecent() => Array.Clear(recent);
}
