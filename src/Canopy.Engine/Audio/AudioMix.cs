namespace Canopy.Engine.Audio;

/// <summary>
/// The player's mix: a master volume over everything and an effects volume over every source
/// that is not music (music has its own volume on its source). <see cref="Version"/> goes up
/// on every change so a device can reapply playing voices once.
/// </summary>
public sealed class AudioMix
{
    private float master = 1f;
    private float effects = 1f;

    public int Version { get; private set; }

    public float Master
    {
        get => master;
        set => Change(ref master, value);
    }

    public float Effects
    {
        get => effects;
        set => Change(ref effects, value);
    }

    /// <summary>What a source of <paramref name="channel"/> is multiplied by.</summary>
    public float Gain(AudioChannel channel) => channel == AudioChannel.Music ? master : master * effects;

    private void Change(ref float field, float value)
    {
        var v = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
        if (v != field)
        {
            field = v;
            Version++;
        }
    }
}
