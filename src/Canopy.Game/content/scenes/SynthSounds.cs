using Canopy.Engine.Audio;

namespace Canopy.Game.Content;

/// <summary>
/// Sounds synthesised in code: a soft click, a key tap, the two notes of the feedback line (a
/// rising "done" and a low "not now") and a calm looping music bed.
/// </summary>
internal static class SynthSounds
{
    private const int Rate = 22050;

    private static readonly Lazy<AudioClip> ClickClip = new(() => Tone("click", 0.06f, 880f, 0.35f, 40f));
    private static readonly Lazy<AudioClip> KeyClip = new(() => Tone("key", 0.03f, 1320f, 0.2f, 90f));
    // The music's samples are made on first play, not when a scene names the clip.
    private static readonly Lazy<AudioClip> MusicClip = new(() => new AudioClip("calm-forest", BuildMusic, Rate));
    private static readonly Lazy<AudioClip> ConfirmClip = new(() => Glide("confirm", 0.16f, 660f, 990f, 0.3f));
    private static readonly Lazy<AudioClip> RefuseClip = new(() => Glide("refuse", 0.2f, 300f, 220f, 0.3f));

    public static AudioClip Click => ClickClip.Value;

    public static AudioClip Key => KeyClip.Value;

    /// <summary>An action done: a short rising note.</summary>
    public static AudioClip Confirm => ConfirmClip.Value;

    /// <summary>An action refused: a short low falling note.</summary>
    public static AudioClip Refuse => RefuseClip.Value;

    /// <summary>Eight seconds of slow, quiet chords that loop without a seam.</summary>
    public static AudioClip Music => MusicClip.Value;

    private static AudioClip Tone(string name, float seconds, float hz, float gain, float decay)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            samples[i] = gain * MathF.Exp(-decay * t) * MathF.Sin(2 * MathF.PI * hz * t);
        }

        return new AudioClip(name, samples, Rate);
    }

    /// <summary>A tone sliding from one pitch to another, faded in and out so it does not click.</summary>
    private static AudioClip Glide(string name, float seconds, float fromHz, float toHz, float gain)
    {
        var samples = new float[(int)(seconds * Rate)];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var u = i / (float)samples.Length;
            phase += 2 * Math.PI * (fromHz + ((toHz - fromHz) * u)) / Rate;
            samples[i] = gain * MathF.Sin(MathF.PI * u) * (float)Math.Sin(phase);
        }

        return new AudioClip(name, samples, Rate);
    }

    private static float[] BuildMusic()
    {
        // Four chords of two seconds each (C, Am, F, G), each note faded in and out so the loop is seamless.
        float[][] chords =
        [
            [261.63f, 329.63f, 392.00f],
            [220.00f, 261.63f, 329.63f],
            [174.61f, 220.00f, 261.63f],
            [196.00f, 246.94f, 293.66f],
        ];
        const float chordSeconds = 2f;
        var perChord = (int)(chordSeconds * Rate);
        var samples = new float[perChord * chords.Length];
        for (var c = 0; c < chords.Length; c++)
        {
            for (var i = 0; i < perChord; i++)
            {
                var t = i / (float)Rate;
                var envelope = MathF.Sin(MathF.PI * t / chordSeconds);
                var sum = 0f;
                foreach (var hz in chords[c])
                {
                    sum += MathF.Sin(2 * MathF.PI * hz * t) + (0.25f * MathF.Sin(4 * MathF.PI * hz * t));
                }

                samples[(c * perChord) + i] = 0.08f * envelope * sum;
            }
        }

        return samples;
    }
}
