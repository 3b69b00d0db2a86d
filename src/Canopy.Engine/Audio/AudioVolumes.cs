namespace Canopy.Engine.Audio;

/// <summary>
/// The player's volumes: a master volume over a music and an effects volume, each 0..1 (values
/// outside are clamped, NaN reads as 0). What a source finally plays at is its own volume times
/// its channel's volume times the master volume.
/// </summary>
public sealed class AudioVolumes
{
    private float master = 1f;
    private float music = 1f;
    private float effects = 1f;

    public float Master
    {
        get => master;
        set => Set(ref master, value);
    }

    public float Music
    {
        get => music;
        set => Set(ref music, value);
    }

    public float Effects
    {
        get => effects;
        set => Set(ref effects, value);
    }

    /// <summary>Raised by every change, so a device can re-apply the volumes of the voices it plays.</summary>
    public int Version { get; private set; }

    /// <summary>The factor for a sound of <paramref name="channel"/>: master times that channel's volume.</summary>
    public float For(AudioChannel channel) => master * (channel == AudioChannel.Music ? music : effects);

    public static float Clamp(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private void Set(ref float field, float value)
    {
        var v = Clamp(value);
        if (v != field)
        {
            field = v;
            Version++;
        }
    }
}
