namespace Canopy.Engine.Audio;

/// <summary>
/// A sound made of mono 32-bit float samples, built in code. A clip made from a synthesiser builds
/// its samples on first use (or on a worker thread through <see cref="PrepareInBackground"/>), so
/// scenes can hand clips out at no cost and a run that plays nothing synthesises nothing.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> samples;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        SampleRate = sampleRate;
        this.samples = new Lazy<float[]>(samples);
    }

    public AudioClip(string name, Func<float[]> synthesise, int sampleRate = 44100)
    {
        Name = name;
        SampleRate = sampleRate;
        samples = new Lazy<float[]>(synthesise, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>The samples; synthesised here on first use unless already made.</summary>
    public float[] Samples => samples.Value;

    public int SampleRate { get; }

    /// <summary>True once the samples exist (reading them costs nothing more).</summary>
    public bool IsReady => samples.IsValueCreated;

    /// <summary>Length in seconds (synthesises the samples if they are not made yet).</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public object? BackendData { get; set; }

    /// <summary>Starts making the samples on a worker thread, so a later first use does not wait.</summary>
    public void PrepareInBackground()
    {
        if (!IsReady)
        {
            ThreadPool.QueueUserWorkItem(static c => _ = ((AudioClip)c!).Samples, this);
        }
    }
}
