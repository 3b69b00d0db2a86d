/*
 * Routes audio requests to raylib, or to a silent device when no sound card opened. Play replaces
 * a source's voice, and Update, run each frame, keeps streams fed, frees voices that ended and
 * starts loops once their samples exist. SoundsFor builds and caches one native sound per clip,
 * and source voices and one-shot pools are aliases of it. Those aliases share its sample data, so
 * they have to be unloaded before it is.
 */
using Canopy.Engine.Audio;
using Canopy.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Canopy.Engine.Raylib.Audio;

/// <summary>
/// Plays audio sources through the sound card: each source has its own voice (a streamed loop for
/// looping clips, so music has no gap; a sound alias otherwise) and one-shots use a small pool of
/// aliases per clip so repeats overlap. Without a device every call is a quiet no-op that keeps
/// the same bookkeeping as the headless device, after one log line.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// Samples per refill and half the stream's buffer, so the two Feed calls in Play fill it
    /// completely.
    /// </summary>
    private const int StreamChunk = 4096;
    private const int OneShotVoices = 4;

    private readonly NullAudioDevice silent = new();
    private readonly Dictionary<AudioClip, ClipSounds> clips = [];
    private readonly Dictionary<AudioSource, Voice> voices = [];
    private readonly List<AudioSource> finished = [];
    /// <summary>
    /// Looping sources whose clip is still being prepared; they have no voice yet, but IsPlaying
    /// reports true for them.
    /// </summary>
    private readonly List<AudioSource> waiting = [];
    /// <summary>
    /// Starts at -1 so that a first version of 0 already counts as a change.
    /// </summary>
    private int volumesSeen = -1;
    private readonly float[] chunk = new float[StreamChunk];

    public RaylibAudioDevice(Log log)
    {
        InitAudioDevice();
        Ready = IsAudioDeviceReady();
        if (!Ready)
        {
            log.Info("No sound device was found; the game plays silently.");
            return;
        }

        // Half of this is refilled at a time: ~93 ms of music, enough for slow frames.
        SetAudioStreamBufferSizeDefault(StreamChunk * 2);
    }

    public bool Ready { get; }

    public void Play(AudioSource source)
    {
        if (!Ready)
        {
            silent.Play(source);
            return;
        }

        var clip = source.Clip;
        if (clip is null)
        {
            return;
        }

        // Restarting must release the old voice first: overwriting its entry would leak the native
        // handle. This also keeps a source from being queued twice in waiting.
        Stop(source);

        // A loop not synthesised yet (music, ambience) is made on a worker thread and starts when
        // ready, so its first play never stalls a frame.
        if (source.Loop && !clip.IsReady)
        {
            clip.PrepareInBackground();
            waiting.Add(source);
            return;
        }

        // Feed indexes the samples and takes a remainder by their length, so an empty clip must
        // not get past here.
        if (clip.Samples.Length == 0)
        {
            return;
        }
        var voice = new Voice(clip, source.Loop);
        if (source.Loop)
        {
            voice.Stream = LoadAudioStream((uint)clip.SampleRate, 32, 1);
            if (!IsAudioStreamValid(voice.Stream))
            {
                return;
            }

            SetAudioStreamVolume(voice.Stream, source.OutputVolume);
            Feed(voice);
            Feed(voice);
            PlayAudioStream(voice.Stream);
        }
        else
        {
            var sounds = SoundsFor(clip);
            if (sounds is null)
            {
                return;
            }

            // An alias of its own lets this source change volume or stop without touching others
            // that play the same clip.
            voice.Alias = LoadSoundAlias(sounds.Sound);
            SetSoundVolume(voice.Alias, source.OutputVolume);
            PlaySound(voice.Alias);
        }

        voices[source] = voice;
    }

    public void Stop(AudioSource source)
    {
        silent.Stop(source);
        waiting.Remove(source);
        if (voices.Remove(source, out var v))
        {
            Release(v);
        }
    }

    public void UpdateVolume(AudioSource source)
    {
        // A waiting source has no voice to adjust; it takes its current OutputVolume when Play
        // finally runs.
        if (!voices.TryGetValue(source, out var v))
        {
            return;
        }

        if (v.Looping)
        {
            SetAudioStreamVolume(v.Stream, source.OutputVolume);
        }
        else
        {
            SetSoundVolume(v.Alias, source.OutputVolume);
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!Ready)
        {
            return silent.IsPlaying(source);
        }

        if (waiting.Contains(source))
        {
            return true;
        }

        return voices.TryGetValue(source, out var v) && (v.Looping ? IsAudioStreamPlaying(v.Stream) : IsSoundPlaying(v.Alias));
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!Ready)
        {
            silent.PlayOneShot(clip, volume);
            return;
        }

        var sounds = SoundsFor(clip);
        if (sounds is null)
        {
            return;
        }

        // A free voice, or else the one that started longest ago.
        var pick = sounds.Next;
        for (var i = 0; i < sounds.Pool.Length; i++)
        {
            if (!IsSoundPlaying(sounds.Pool[i]))
            {
                pick = i;
                break;
            }
        }

        // With all four voices busy and Next at 3, voice 3 is restarted and Next wraps to 0.
        sounds.Next = (pick + 1) % sounds.Pool.Length;
        var s = sounds.Pool[pick];
        SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        PlaySound(s);
    }

    /// <summary>
    /// Refills streamed loops, forgets voices that ended, starts loops whose samples became ready
    /// and re-applies the player's volumes when they changed. Called once per window frame.
    /// </summary>
    public void Update(AudioVolumes volumes)
    {
        if (!Ready)
        {
            return;
        }

        // Runs backwards because RemoveAt shifts the later entries down. A source disabled while
        // it waited is dropped without being started.
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            var source = waiting[i];
            if (source.Clip is not { IsReady: true })
            {
                continue;
            }

            waiting.RemoveAt(i);
            if (source.IsActiveAndEnabled)
            {
                Play(source);
            }
        }

        if (volumes.Version != volumesSeen)
        {
            volumesSeen = volumes.Version;
            foreach (var source in voices.Keys)
            {
                UpdateVolume(source);
            }
        }

        finished.Clear();
        foreach (var (source, v) in voices)
        {
            if (v.Looping)
            {
                // Both halves may have run out during a slow frame, and each Feed refills just
                // one, hence a loop.
                while (IsAudioStreamProcessed(v.Stream))
                {
                    Feed(v);
                }
            }
            else if (!IsSoundPlaying(v.Alias))
            {
                finished.Add(source);
            }
        }

        // Stop removes entries from voices, so it runs only after the enumeration above has ended.
        foreach (var s in finished)
        {
            Stop(s);
        }
    }

    public void Dispose()
    {
        if (!Ready)
        {
            return;
        }

        // Aliases go first, then the sounds whose data they borrow, and the device last.
        foreach (var v in voices.Values)
        {
            Release(v);
        }

        voices.Clear();
        foreach (var c in clips.Values)
        {
            foreach (var a in c.Pool)
            {
                UnloadSoundAlias(a);
            }

            UnloadSound(c.Sound);
        }

        clips.Clear();
        CloseAudioDevice();
    }

    private static void Release(Voice v)
    {
        if (v.Looping)
        {
            if (IsAudioStreamValid(v.Stream))
            {
                StopAudioStream(v.Stream);
                UnloadAudioStream(v.Stream);
            }
        }
        else if (IsSoundValid(v.Alias))
        {
            StopSound(v.Alias);
            UnloadSoundAlias(v.Alias);
        }
    }

    /// <summary>
    /// Copies the next chunk, wrapping inside it so the loop has no gap. With 10000 samples the
    /// cursor goes 0, 4096, 8192, then 2288.
    /// </summary>
    private void Feed(Voice v)
    {
        var samples = v.Clip.Samples;
        for (var i = 0; i < chunk.Length; i++)
        {
            chunk[i] = samples[v.Cursor];
            v.Cursor = (v.Cursor + 1) % samples.Length;
        }

        // Pins the array so the garbage collector cannot move it while native code reads it.
        fixed (float* p = chunk)
        {
            UpdateAudioStream(v.Stream, p, chunk.Length);
        }
    }

    /// <summary>
    /// Returns the cached sound or builds it. Null means an empty clip or a failed load; neither is
    /// cached, so the next call tries again.
    /// </summary>
    private ClipSounds? SoundsFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var known))
        {
            return known;
        }

        var frames = clip.Samples.Length;
        if (frames == 0)
        {
            return null;
        }

        // Two bytes per 16-bit sample, taken from raylib's allocator because UnloadWave frees it
        // below.
        var pcm = (short*)MemAlloc((uint)(frames * 2));
        for (var i = 0; i < frames; i++)
        {
            // Unclamped, 1.2 would scale to about 39320, beyond the 32767 a short can hold.
            pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        }

        var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
        var sound = LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples by now, so the wave can go.
        UnloadWave(wave);
        if (!IsSoundValid(sound))
        {
            return null;
        }

        var pool = new Sound[OneShotVoices];
        for (var i = 0; i < pool.Length; i++)
        {
            pool[i] = LoadSoundAlias(sound);
        }

        var made = new ClipSounds(sound, pool);
        clips[clip] = made;
        return made;
    }

    private sealed class ClipSounds(Sound sound, Sound[] pool)
    {
        public Sound Sound { get; } = sound;

        public Sound[] Pool { get; } = pool;

        public int Next;
    }

    /// <summary>
    /// Looping decides which handle is in use: Stream and Cursor for loops, Alias otherwise.
    /// Release relies on the same choice.
    /// </summary>
    private sealed class Voice(AudioClip clip, bool looping)
    {
        public AudioClip Clip { get; } = clip;

        public bool Looping { get; } = looping;

        public AudioStream Stream;

        public Sound Alias;

        public int Cursor;
    }
}
