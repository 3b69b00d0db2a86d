namespace Canopy.Engine.Audio;

/// <summary>
/// A sound made of mono 32-bit float samples, built in code. A clip may be given as the recipe
/// for its samples instead: they are worked out the first time something asks for them, so a
/// run without a sound device never pays for synthesising what it cannot play.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> samples;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
        : this(name, () => samples, sampleRate)
    {
        _ = this.samples.Value;
    }

    public AudioClip(string name, Func<float[]> synthesise, int sampleRate = 44100)
    {
        Name = name;
        SampleRate = sampleRate;
        samples = new Lazy<float[]>(synthesise, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    public float[] Samples => samples.Value;

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public object? BackendData { get; set; }
}
