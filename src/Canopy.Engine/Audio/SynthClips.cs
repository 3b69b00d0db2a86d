/*
 * Synthesises short mono effects and a looping piece of music as float arrays, with one shared
 * clip for each. The first read of a clip property runs the whole synthesis on the calling thread,
 * because AudioClip is handed a finished array and not a delegate. Effects go through Make, which
 * calls a per-sample function with the time in seconds and a fresh noise value. Music instead adds
 * overlapping notes into one circular buffer and scales the total last.
 */
namespace Canopy.Engine.Audio;

/// <summary>
/// Sound effects and music synthesised from tones and filtered noise: interface clicks, a key tick,
/// bite, eat, drink and hit effects, and a calm 24-second music loop. Each clip is built on
/// first use and shared.
/// </summary>
public static class SynthClips
{
    private const int Rate = 44100;
    private static readonly Lazy<AudioClip> ClickClip = new(() => Make("click", 0.05f, Click));
    private static readonly Lazy<AudioClip> KeyClip = new(() => Make("key", 0.07f, KeyTick));
    private static readonly Lazy<AudioClip> BiteClip = new(() => Make("bite", 0.16f, Bite));
    private static readonly Lazy<AudioClip> EatClip = new(() => Make("eat", 0.42f, Eat));
    private static readonly Lazy<AudioClip> DrinkClip = new(() => Make("drink", 0.5f, Drink));
    private static readonly Lazy<AudioClip> HitClip = new(() => Make("hit", 0.25f, Hit));
    private static readonly Lazy<AudioClip> MusicClip = new(BuildMusic);

    public static AudioClip UiClick => ClickClip.Value;

    public static AudioClip KeyPress => KeyClip.Value;

    public static AudioClip BiteSound => BiteClip.Value;

    public static AudioClip EatSound => EatClip.Value;

    public static AudioClip DrinkSound => DrinkClip.Value;

    public static AudioClip HitSound => HitClip.Value;

    /// <summary>A gentle chord loop (C, A minor, F, G twice); its tails wrap around so it loops seamlessly.</summary>
    public static AudioClip MusicLoop => MusicClip.Value;

    private static AudioClip Make(string name, float seconds, Func<float, float, float> f)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        var noise = new Noise(name.GetHashCode(StringComparison.Ordinal));
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            s[i] = f(t, noise.Next());
        }

        // A few milliseconds of fade at both ends so nothing clicks.
        var fade = Math.Min(n / 4, Rate / 400);
        for (var i = 0; i < fade; i++)
        {
            var k = i / (float)fade;
            s[i] *= k;
            s[n - 1 - i] *= k;
        }

        return new AudioClip(name, s, Rate);
    }

    private static float Sine(float hz, float t) => MathF.Sin(2 * MathF.PI * hz * t);

    private static float Click(float t, float n) => (Sine(1900, t) * 0.5f + (n * 0.15f)) * MathF.Exp(-t * 140) * 0.8f;

    private static float KeyTick(float t, float n) => ((Sine(1200, t) * 0.4f) + (Sine(2400, t) * 0.2f) + (n * 0.1f)) * MathF.Exp(-t * 70) * 0.7f;

    private static float Bite(float t, float n)
    {
        // The sine's phase is hz times t, so while hz falls the heard pitch drops twice as fast as
        // hz itself. At the clip's 0.16 s hz is still 164, so the floor of 120 matters only for a
        // longer clip.
        var hz = 420 - (t * 1600);
        return ((n * 0.55f) + (Sine(MathF.Max(hz, 120), t) * 0.35f)) * MathF.Exp(-t * 26) * 0.8f;
    }

    private static float Eat(float t, float n)
    {
        // Three crunches.
        var local = t % 0.14f;
        var env = MathF.Exp(-local * 45) * (t < 0.42f ? 1f : 0f);
        // The whole-number part of t / 0.14 steps the tone up with each crunch: 260, 340, then 420
        // Hz.
        return ((n * 0.6f) + (Sine(260 + (80 * (int)(t / 0.14f)), t) * 0.25f)) * env * 0.6f;
    }

    private static float Drink(float t, float n)
    {
        // Gulps: short rising sine sweeps.
        var local = t % 0.16f;
        var hz = 180 + (local * 2200);
        var env = MathF.Sin(MathF.PI * Math.Clamp(local / 0.12f, 0, 1));
        return (Sine(hz, local) * 0.5f * env) + (n * 0.03f * env);
    }

    private static float Hit(float t, float n)
    {
        var hz = 110 - (t * 200);
        // The noise carries an extra decay of its own, so it dies first and leaves the low thump.
        return ((Sine(MathF.Max(hz, 45), t) * 0.8f) + (n * 0.35f * MathF.Exp(-t * 40))) * MathF.Exp(-t * 14) * 0.8f;
    }

    private static AudioClip BuildMusic()
    {
        const float chordSeconds = 3f;
        // Rows are MIDI note numbers, root first: the bass plays notes[0] 12 semitones lower, and
        // the arpeggio indexes 0 to 2, so a row needs three notes.
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        var total = (int)(chordSeconds * 8 * Rate);
        var buf = new float[total];

        for (var c = 0; c < 8; c++)
        {
            var notes = chords[c % 4];
            var start = (int)(c * chordSeconds * Rate);

            // Pad: slow swell, held a little past the chord so chords overlap.
            foreach (var note in notes)
            {
                // The pad lasts 3.8 s and its release starts at 2.6 s, so it is still at two
                // thirds when the next chord enters at 3 s.
                AddTone(buf, start, chordSeconds + 0.8f, Midi(note), 0.055f, attack: 0.9f, release: 1.2f, harmonics: 2, detune: true);
            }

            // Bass an octave and a half below the root.
            AddTone(buf, start, chordSeconds, Midi(notes[0] - 12), 0.08f, attack: 0.05f, release: 0.6f, harmonics: 1, detune: false);

            // A soft plucked arpeggio in eighth notes.
            int[] pattern = [0, 1, 2, 1, 0, 2, 1, 2];
            for (var k = 0; k < 8; k++)
            {
                var at = start + (int)(k * (chordSeconds / 8) * Rate);
                // Odd chords end two semitones higher: for c = 1 and k = 7 the note is 64 + 12 + 2
                // = 78.
                var note = notes[pattern[k]] + 12 + ((c % 2 == 1 && k == 7) ? 2 : 0);
                AddPluck(buf, at, 0.9f, Midi(note), 0.05f);
            }
        }

        var peak = 0f;
        foreach (var v in buf)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }

        // Scaling must wait until all notes, wrapped tails included, are summed. A peak of 0.7
        // stays under SoftwareMixer.LimiterKnee, so music playing alone is not bent; the test
        // avoids dividing by zero on a silent buffer.
        if (peak > 0)
        {
            var k = 0.7f / peak;
            for (var i = 0; i < buf.Length; i++)
            {
                buf[i] *= k;
            }
        }

        return new AudioClip("music", buf, Rate);
    }

    /// <summary>
    /// Equal temperament: note 69 gives 440 Hz, and 12 notes more double it.
    /// </summary>
    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static void AddTone(float[] buf, int start, float seconds, float hz, float amp, float attack, float release, int harmonics, bool detune)
    {
        var n = (int)(seconds * Rate);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            // Attack and release are straight ramps multiplied together, so both must be above
            // zero, and they may overlap in a short tone.
            var env = MathF.Min(1, t / attack) * MathF.Min(1, (seconds - t) / release);
            if (env <= 0)
            {
                continue;
            }

            var v = Sine(hz, t);
            if (detune)
            {
                // The second sine is 0.3% sharp, which makes a slow beat, under 1 Hz at middle C.
                // Halving the sum keeps the level of a single sine.
                v = (v + Sine(hz * 1.003f, t)) * 0.5f;
            }

            for (var h = 2; h <= harmonics; h++)
            {
                v += Sine(hz * h, t) * 0.25f / h;
            }

            // Wrap past the end so the loop's last chord rings into its first.
            buf[(start + i) % buf.Length] += v * env * amp;
        }
    }

    private static void AddPluck(float[] buf, int start, float seconds, float hz, float amp)
    {
        var n = (int)(seconds * Rate);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            // A 4 ms rise avoids a click. There is no release ramp: after 0.9 s the decay has
            // reached about 0.7%, low enough to stop.
            var env = MathF.Min(1, t / 0.004f) * MathF.Exp(-t * 5.5f);
            var v = Sine(hz, t) + (Sine(hz * 2, t) * 0.3f * MathF.Exp(-t * 9)) + (Sine(hz * 3, t) * 0.1f * MathF.Exp(-t * 14));
            buf[(start + i) % buf.Length] += v * env * amp;
        }
    }

    /// <summary>Repeatable white noise in −1..1.</summary>
    private struct Noise(int seed)
    {
        /// <summary>
        /// Xorshift never leaves zero, so the lowest bit is forced on; seeds 4 and 5 therefore give
        /// the same sequence.
        /// </summary>
        private uint state = (uint)seed | 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}
