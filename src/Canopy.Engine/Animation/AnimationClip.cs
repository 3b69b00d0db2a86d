namespace Canopy.Engine.Animation;

/// <summary>A named, timed pose function: the shared definition behind a clip player's clip states.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, WrapMode wrapMode, PoseFunction pose)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(pose);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        Name = name;
        Length = length;
        WrapMode = wrapMode;
        Pose = pose;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    /// <summary>The wrap mode a new clip state starts with.</summary>
    public WrapMode WrapMode { get; }

    /// <summary>The layer a new clip state starts on.</summary>
    public int Layer { get; init; }

    public PoseFunction Pose { get; }
}
