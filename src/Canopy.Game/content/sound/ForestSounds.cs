using Canopy.Engine.Audio;

namespace Canopy.Game.Content;

/// <summary>
/// The forest's sounds, synthesised from filtered noise and tones on first use (a run that plays
/// nothing makes none): footsteps on ground, bark and stone (three takes each, so a walk does not
/// repeat one click), the three ambience loops (wind, distant birds, running water), and the
/// sounds of eating, drinking, an attack swung, biting, being hit, a creature falling, and a level
/// cleared or failed.
/// </summary>
internal static class ForestSounds
{
    private const int Rate = 44100;

    public static readonly AudioClip[] GroundSteps = Takes("step-ground", GroundStep);
    public static readonly AudioClip[] BarkSteps = Takes("step-bark", BarkStep);
    public static readonly AudioClip[] StoneSteps = Takes("step-stone", StoneStep);

    public static readonly AudioClip Wind = new("wind", () => Loop(8f, 11, WindSample), Rate);
    public static readonly AudioClip Birds = new("birds", BirdsLoop, Rate);
    public static readonly AudioClip Water = new("water", () => Loop(6f, 23, WaterSample), Rate);

    public static readonly AudioClip Eat = new("eat", () => Shot(0.45f, 31, EatSample), Rate);
    public static readonly AudioClip Drink = new("drink", () => Shot(0.5f, 37, DrinkSample), Rate);
    public static readonly AudioClip Bite = new("bite", () => Shot(0.18f, 41, BiteSample), Rate);
    public static readonly AudioClip Hit = new("hit", () => Shot(0.3f, 43, HitSample), Rate);
    public static readonly AudioClip Fall = new("fall", () => Shot(0.7f, 47, FallSample), Rate);
    public static readonly AudioClip Swish = new("swish", () => Shot(0.16f, 53, SwishSample), Rate);
    public static readonly AudioClip Cleared = new("cleared", () => Notes([72, 76, 79, 84], 0.16f, 0.9f), Rate);
    public static readonly AudioClip Failed = new("failed", () => Notes([67, 63, 60], 0.26f, 0.9f), Rate);

    /// <summary>The footsteps for a surface.</summary>
    public static AudioClip[] Steps(Surface surface) => surface switch
    {
        Surface.Bark => BarkSteps,
        Surface.Stone => StoneSteps,
        _ => GroundSteps,
    };

    private static AudioClip[] Takes(string name, Func<float, float, float, float> sample)
    {
        var takes = new AudioClip[3];
        for (var i = 0; i < takes.Length; i++)
        {
            var take = i;
            takes[i] = new AudioClip($"{name}-{i}", () => Shot(0.12f, 100 + (take * 7) + name.Length, (t, n) => sample(t, n, take)), Rate);
        }

        return takes;
    }

    // Footsteps: t seconds, n white noise, k the take (pitch and weight vary a little).
    private static float GroundStep(float t, float n, float k)
    {
        // A soft pad on earth and leaf litter: a low thump under a short rustle.
        var thump = Sine(70 + (k * 9), t) * MathF.Exp(-t * 45) * 0.5f;
        var rustle = n * MathF.Exp(-t * 38) * 0.35f;
        return thump + rustle;
    }

    private static float BarkStep(float t, float n, float k)
    {
        // Claws on bark: two quick scratches of bright noise.
        var second = t > 0.03f + (k * 0.006f) ? MathF.Exp(-(t - 0.03f) * 90) : 0f;
        return n * ((MathF.Exp(-t * 110) * 0.55f) + (second * 0.4f)) + (Sine(900 + (k * 60), t) * MathF.Exp(-t * 120) * 0.12f);
    }

    private static float StoneStep(float t, float n, float k)
    {
        // A hard tick that rings briefly.
        var tick = n * MathF.Exp(-t * 260) * 0.6f;
        var ring = (Sine(1700 + (k * 130), t) + (Sine(2900 + (k * 170), t) * 0.5f)) * MathF.Exp(-t * 60) * 0.22f;
        return tick + ring;
    }

    private static float WindSample(float t, float n) => n * (0.55f + (0.3f * MathF.Sin(2 * MathF.PI * t / 4f)) + (0.15f * MathF.Sin(2 * MathF.PI * t / 1.6f)));

    private static float WaterSample(float t, float n) => n * (0.7f + (0.3f * MathF.Sin(2 * MathF.PI * t * 0.5f)));

    private static float EatSample(float t, float n)
    {
        // Three crunches.
        var local = t % 0.15f;
        return ((n * 0.7f) + (Sine(300 + (90 * (int)(t / 0.15f)), t) * 0.2f)) * MathF.Exp(-local * 40) * 0.6f;
    }

    private static float DrinkSample(float t, float n)
    {
        // Laps: short rising blips.
        var local = t % 0.17f;
        var env = MathF.Sin(MathF.PI * Math.Clamp(local / 0.1f, 0, 1));
        return (Sine(260 + (local * 2600), local) * 0.5f * env) + (n * 0.04f * env);
    }

    private static float BiteSample(float t, float n) => ((n * 0.6f) + (Sine(MathF.Max(520 - (t * 2200), 150), t) * 0.35f)) * MathF.Exp(-t * 30) * 0.85f;

    private static float HitSample(float t, float n) => ((Sine(MathF.Max(140 - (t * 260), 50), t) * 0.8f) + (n * 0.4f * MathF.Exp(-t * 45))) * MathF.Exp(-t * 12) * 0.8f;

    // A paw swung through the air: a soft rush of noise that swells and dies away, with a faint rising edge.
    private static float SwishSample(float t, float n)
    {
        var env = MathF.Sin(MathF.PI * Math.Clamp(t / 0.16f, 0f, 1f));
        return ((n * 0.45f) + (Sine(500 + (t * 4000), t) * 0.06f)) * env * env * 0.7f;
    }

    private static float FallSample(float t, float n)
    {
        // A body landing on leaves: a heavy low thud, then a settling rustle.
        var thud = Sine(MathF.Max(85 - (t * 60), 40), t) * MathF.Exp(-t * 9) * 0.8f;
        var rustle = n * 0.3f * MathF.Exp(-MathF.Abs(t - 0.12f) * 14);
        return thud + rustle;
    }

    private static float Sine(float hz, float t) => MathF.Sin(2 * MathF.PI * hz * t);

    /// <summary>A one-shot: the sample function with a few milliseconds of fade at both ends so nothing clicks.</summary>
    private static float[] Shot(float seconds, int seed, Func<float, float, float> f)
    {
        var s = new float[(int)(seconds * Rate)];
        var noise = new Noise(seed);
        for (var i = 0; i < s.Length; i++)
        {
            s[i] = f(i / (float)Rate, noise.Next());
        }

        Fade(s, Rate / 300, true);
        return s;
    }

    /// <summary>
    /// A loop of filtered noise: low-passed twice (the seed picks the colour), normalised, and its
    /// last half second crossfaded into its first so it has no seam.
    /// </summary>
    private static float[] Loop(float seconds, int seed, Func<float, float, float> f)
    {
        var fade = Rate / 2;
        var n = (int)(seconds * Rate);
        var raw = new float[n + fade];
        var noise = new Noise(seed);

        // Wind is dark (a slow filter), water brighter.
        var k = seed < 20 ? 0.02f : 0.25f;
        float a = 0, b = 0;
        for (var i = 0; i < raw.Length; i++)
        {
            a += k * (noise.Next() - a);
            b += k * (a - b);
            raw[i] = f(i / (float)Rate, seed < 20 ? b * 6f : (a - b) * 5f);
        }

        var s = new float[n];
        Array.Copy(raw, s, n);
        for (var i = 0; i < fade; i++)
        {
            var w = i / (float)fade;
            s[i] = (s[i] * w) + (raw[n + i] * (1 - w));
        }

        Normalise(s, 0.5f);
        return s;
    }

    /// <summary>Ten seconds of distant birdsong: chirps and two-note calls at seeded times, soft and a little dull.</summary>
    private static float[] BirdsLoop()
    {
        var s = new float[10 * Rate];
        var noise = new Noise(53);
        var at = 0.3f;
        while (at < 9.3f)
        {
            var hz = 2600 + (noise.Next() * 900);
            var notes = 2 + (int)((noise.Next() + 1) * 2);
            for (var c = 0; c < notes; c++)
            {
                Chirp(s, at + (c * 0.11f), 0.07f, hz, hz * (1.25f + (noise.Next() * 0.2f)), 0.5f);
            }

            at += 0.6f + ((noise.Next() + 1) * 0.9f);
        }

        // Distance: a gentle low-pass.
        var y = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            y += 0.35f * (s[i] - y);
            s[i] = y;
        }

        Normalise(s, 0.45f);
        return s;
    }

    private static void Chirp(float[] s, float start, float seconds, float fromHz, float toHz, float gain)
    {
        var first = (int)(start * Rate);
        var count = (int)(seconds * Rate);
        var phase = 0.0;
        for (var i = 0; i < count && first + i < s.Length; i++)
        {
            var u = i / (float)count;
            phase += 2 * Math.PI * (fromHz + ((toHz - fromHz) * u)) / Rate;
            s[first + i] += gain * MathF.Sin(MathF.PI * u) * (float)Math.Sin(phase);
        }
    }

    /// <summary>A short tune of plucked notes (MIDI numbers), each <paramref name="gap"/> after the last, the last one held.</summary>
    private static float[] Notes(int[] notes, float gap, float ring)
    {
        var s = new float[(int)(((gap * (notes.Length - 1)) + ring) * Rate)];
        for (var k = 0; k < notes.Length; k++)
        {
            var hz = 440f * MathF.Pow(2f, (notes[k] - 69) / 12f);
            var first = (int)(k * gap * Rate);
            for (var i = 0; first + i < s.Length; i++)
            {
                var t = i / (float)Rate;
                var env = MathF.Min(1, t / 0.006f) * MathF.Exp(-t * (k == notes.Length - 1 ? 3.5f : 7f));
                s[first + i] += (Sine(hz, t) + (0.35f * Sine(hz * 2, t)) + (0.12f * Sine(hz * 3, t))) * env * 0.3f;
            }
        }

        Normalise(s, 0.6f);
        Fade(s, Rate / 50, false);
        return s;
    }

    private static void Normalise(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        if (max > 0)
        {
            var k = peak / max;
            for (var i = 0; i < s.Length; i++)
            {
                s[i] *= k;
            }
        }
    }

    private static void Fade(float[] s, int samples, bool atStart)
    {
        var n = Math.Min(s.Length / 4, samples);
        for (var i = 0; i < n; i++)
        {
            var k = i / (float)n;
            if (atStart)
            {
                s[i] *= k;
            }

            s[s.Length - 1 - i] *= k;
        }
    }

    /// <summary>Repeatable white noise in −1..1.</summary>
    private struct Noise(int seed)
    {
        private uint state = ((uint)seed * 2654435761u) | 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}
