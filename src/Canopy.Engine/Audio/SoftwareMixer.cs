namespace Canopy.Engine.Audio;

/// <summary>
/// Mixes clips in software into mono float samples: each source's own voice (looping or not,
/// following the source's volume as it changes) and one-shots at a fixed volume, resampled from
/// each clip's rate. The sum passes a soft limiter, so the output never reaches full scale however
/// many sounds pile up. Fixed voice slots and caller-owned buffers: mixing allocates nothing.
/// </summary>
public sealed class SoftwareMixer(int sampleRate = 44100, int voiceCount = 32)
{
    /// <summary>Below this level the mix passes unchanged; above it peaks are bent smoothly towards (never to) 1.</summary>
    public const float LimiterKnee = 0.8f;

    private readonly Voice[] voices = new Voice[voiceCount];
    private long started;

    public int SampleRate { get; } = sampleRate;

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (var v in voices)
            {
                n += v.Clip is null ? 0 : 1;
            }

            return n;
        }
    }

    /// <summary>Starts (or restarts) <paramref name="source"/>'s own voice with its clip.</summary>
    public void Play(AudioSource source)
    {
        Stop(source);
        if (source.Clip is { } clip)
        {
            Start(clip, source, 1f, source.Loop);
        }
    }

    public void Stop(AudioSource source)
    {
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Source == source)
            {
                voices[i] = default;
            }
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        foreach (var v in voices)
        {
            if (v.Source == source)
            {
                return true;
            }
        }

        return false;
    }

    public void PlayOneShot(AudioClip clip, float volume) => Start(clip, null, AudioVolumes.Clamp(volume), false);

    /// <summary>Fills <paramref name="output"/> with the next samples of everything sounding, advancing every voice.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Clip is not null)
            {
                MixVoice(ref voices[i], output);
            }
        }

        for (var i = 0; i < output.Length; i++)
        {
            output[i] = Limit(output[i]);
        }
    }

    /// <summary>The limiter's curve: unchanged up to the knee, then a smooth bend that stays below 1.</summary>
    public static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= LimiterKnee)
        {
            return x;
        }

        const float room = 1f - LimiterKnee;
        var bent = LimiterKnee + (room * MathF.Tanh((a - LimiterKnee) / room) * 0.99f);
        return x < 0 ? -bent : bent;
    }

    private void Start(AudioClip clip, AudioSource? source, float gain, bool loop)
    {
        if (clip.Samples.Length == 0)
        {
            return;
        }

        // A free slot, or else the oldest one-shot (a source's own voice is never taken).
        var pick = -1;
        long oldest = long.MaxValue;
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Clip is null)
            {
                pick = i;
                break;
            }

            if (voices[i].Source is null && voices[i].Order < oldest)
            {
                oldest = voices[i].Order;
                pick = i;
            }
        }

        if (pick < 0)
        {
            return;
        }

        voices[pick] = new Voice
        {
            Clip = clip,
            Source = source,
            Gain = gain,
            Loop = loop,
            Step = clip.SampleRate / (double)SampleRate,
            Order = started++,
        };
    }

    private static void MixVoice(ref Voice v, Span<float> output)
    {
        var samples = v.Clip!.Samples;
        var n = samples.Length;
        var gain = v.Source is { } s ? s.OutputVolume : v.Gain;
        for (var i = 0; i < output.Length; i++)
        {
            if (v.Position >= n)
            {
                if (!v.Loop)
                {
                    v = default;
                    return;
                }

                v.Position -= n;
            }

            var at = (int)v.Position;
            var frac = (float)(v.Position - at);
            var next = at + 1 < n ? samples[at + 1] : v.Loop ? samples[0] : 0f;
            output[i] += (samples[at] + ((next - samples[at]) * frac)) * gain;
            v.Position += v.Step;
        }
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public AudioSource? Source;
        public float Gain;
        public bool Loop;
        public double Position;
        public double Step;
        public long Order;
    }
}
