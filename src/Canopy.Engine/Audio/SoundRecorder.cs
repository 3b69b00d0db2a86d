using Canopy.Engine.Core;

namespace Canopy.Engine.Audio;

/// <summary>
/// Writes what a run plays to a WAV file: an audio device that passes every request on to the
/// device it wraps (so the run sounds and behaves as without it) and also plays it into a
/// <see cref="SoftwareMixer"/>, which it mixes at the end of every frame for that frame's real
/// seconds. The file's length is the run's length, to the sample.
/// </summary>
public sealed class SoundRecorder : IAudioDevice, IDisposable
{
    private readonly IAudioDevice inner;
    private readonly SoftwareMixer mixer;
    private readonly WavWriter wav;
    private readonly float[] buffer;
    private double seconds;
    private EngineLoop? engine;

    public SoundRecorder(IAudioDevice inner, string path, int sampleRate = 44100)
    {
        this.inner = inner;
        mixer = new SoftwareMixer(sampleRate);
        wav = new WavWriter(path, sampleRate);

        // The longest frame the engine lets through, with room to spare.
        buffer = new float[sampleRate / 2];
    }

    public SoftwareMixer Mixer => mixer;

    public long SamplesWritten => wav.SamplesWritten;

    /// <summary>Makes this the engine's audio device, wrapping the one it had, and mixes after every frame.</summary>
    public static SoundRecorder Attach(EngineLoop engine, string path)
    {
        var recorder = new SoundRecorder(engine.Audio, path) { engine = engine };
        engine.Audio = recorder;
        engine.FrameEnded += recorder.OnFrameEnded;

        // Loops already started on the wrapped device (music of a loaded scene) sound in the file too.
        if (engine.Scene is { } scene)
        {
            var sources = new List<AudioSource>();
            scene.FindAll(sources);
            foreach (var s in sources)
            {
                if (s.Loop && s.IsActiveAndEnabled && recorder.inner.IsPlaying(s))
                {
                    recorder.mixer.Play(s);
                }
            }
        }

        return recorder;
    }

    public void Play(AudioSource source)
    {
        inner.Play(source);
        mixer.Play(source);
    }

    public void Stop(AudioSource source)
    {
        inner.Stop(source);
        mixer.Stop(source);
    }

    public void UpdateVolume(AudioSource source) => inner.UpdateVolume(source);

    /// <summary>The wrapped device's answer, so game code reads the same with or without the recording.</summary>
    public bool IsPlaying(AudioSource source) => inner.IsPlaying(source);

    public void PlayOneShot(AudioClip clip, float volume)
    {
        inner.PlayOneShot(clip, volume);
        mixer.PlayOneShot(clip, volume);
    }

    /// <summary>Mixes and writes the samples owed for <paramref name="frameSeconds"/> more of the run.</summary>
    public void Advance(double frameSeconds)
    {
        var before = (long)Math.Round(seconds * mixer.SampleRate);
        seconds += Math.Max(0, frameSeconds);
        var owed = (long)Math.Round(seconds * mixer.SampleRate) - before;
        while (owed > 0)
        {
            var n = (int)Math.Min(owed, buffer.Length);
            var span = buffer.AsSpan(0, n);
            mixer.Mix(span);
            wav.Write(span);
            owed -= n;
        }
    }

    public void Dispose()
    {
        if (engine is not null)
        {
            engine.FrameEnded -= OnFrameEnded;
            if (engine.Audio == this)
            {
                engine.Audio = inner;
            }
        }

        wav.Dispose();
    }

    private void OnFrameEnded() => Advance(engine!.Time.UnscaledDeltaSeconds);
}
