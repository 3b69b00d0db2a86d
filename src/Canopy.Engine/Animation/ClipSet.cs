namespace Canopy.Engine.Animation;

/// <summary>The clips of one model kind and the rig of named parts they move; shared by every clip player of that kind.</summary>
public sealed class ClipSet
{
    private readonly List<AnimationClip> clips = [];

    public ClipSet(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public PoseRig Rig { get; } = new();

    public IReadOnlyList<AnimationClip> Clips => clips;

    /// <summary>The clip a player starts on its own when nothing else has been played.</summary>
    public string? DefaultClip { get; set; }

    public int Part(string name) => Rig.Part(name);

    public AnimationClip Add(string name, float length, WrapMode wrapMode, PoseFunction pose, int layer = 0)
    {
        foreach (var c in clips)
        {
            if (c.Name == name)
            {
                throw new ArgumentException($"The clip '{name}' is already in '{Name}'.", nameof(name));
            }
        }

        var clip = new AnimationClip(name, length, wrapMode, pose) { Layer = layer };
        clips.Add(clip);
        return clip;
    }

    public AnimationClip? Find(string name)
    {
        foreach (var c in clips)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }
}
