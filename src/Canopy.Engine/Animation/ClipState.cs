namespace Canopy.Engine.Animation;

/// <summary>
/// One clip as a particular clip player plays it: its own layer, wrap mode, speed, time and
/// blend weight. Layer and wrap mode start from the clip's definition and may be changed.
/// </summary>
public sealed class ClipState
{
    internal ClipState(AnimationClip clip)
    {
        Clip = clip;
        Layer = clip.Layer;
        WrapMode = clip.WrapMode;
    }

    public AnimationClip Clip { get; }

    public string Name => Clip.Name;

    public float Length => Clip.Length;

    public int Layer { get; set; }

    public WrapMode WrapMode { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the clip (kept within one pass for looping modes).</summary>
    public float Time { get; set; }

    /// <summary>Blend weight 0..1 within its layer.</summary>
    public float Weight { get; set; }

    /// <summary>Whether the clip counts as playing.</summary>
    public bool Enabled { get; set; }

    internal float FadeTarget { get; set; }

    /// <summary>Weight change per second while fading; 0 when not fading.</summary>
    internal float FadeRate { get; set; }

    /// <summary>Weight actually applied after layering, this frame.</summary>
    internal float Effective { get; set; }

    /// <summary>The time at which the pose is sampled, after wrapping.</summary>
    internal float SampleTime()
    {
        var len = Length;
        return WrapMode switch
        {
            WrapMode.Loop => Time,
            WrapMode.PingPong => Time <= len ? Time : (2f * len) - Time,
            _ => Math.Clamp(Time, 0f, len),
        };
    }

    internal void Stop()
    {
        Enabled = false;
        Weight = 0f;
        Time = 0f;
        FadeRate = 0f;
        FadeTarget = 0f;
    }
}
