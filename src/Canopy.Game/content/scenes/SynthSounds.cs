using Canopy.Engine.Audio;

namespace Canopy.Game.Content;

/// <summary>
/// Sounds synthesised in code: a soft click, a key tap, the two notes of the feedback line (a
/// rising "done" and a low "not now") and a calm looping music bed.
/// </summary>
internal static class SynthSounds
{
    private const int Rate = 22050;

    // Each clip synthesises its samples on first play, so handing clips to a scene costs nothing.
    public static readonly AudioClip Click = Tone("click", 0.06f, 880f, 0.35f, 40f);

    public static readonly AudioClip Key = Tone("key", 0.03f, 1320f, 0.2f, 90f);

    /// <summary>An action done: a short rising note.</summary>
    public static readonly AudioClip Confirm = Glide("confirm", 0.16f, 660f, 990f, 0.3f);

    /// <summary>An action refused: a short low falling note.</summary>
    public static readonly AudioClip Refuse = Glide("refuse", 0.2f, 300f, 220f, 0.3f);

    /// <summary>Eight seconds of slow, quiet chords that loop without a seam.</summary>
    public static readonly AudioClip Music = new("calm-forest", BuildMusic, Rate);

    private static AudioClip Tone(string name, float seconds, float hz, float gain, float decay) => new(name, () =>
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            samples[i] = gain * MathF.Exp(-decay * t) * MathF.Sin(2 * MathF.PI * hz * t);
        }

        return samples;
    }, Rate);

    /// <summary>A tone sliding from one pitch to another, faded in and out so it does not click.</summary>
    private static AudioClip Glide(string name, float seconds, float fromHz, float toHz, float gain) => new(name, () =>
    {
        var samples = new float[(int)(seconds * Rate)];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var u = i / (float)samples.Length;
            phase += 2 * Math.PI * (fromHz + ((toHz - fromHz) * u)) / Rate;
            samples[i] = gain * MathF.Sin(MathF.PI * u) * (float)Math.Sin(phase);
        }

        return samples;
    }, Rate);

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
