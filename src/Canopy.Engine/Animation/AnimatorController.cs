namespace Canopy.Engine.Animation;

/// <summary>
/// The shared definition behind every <see cref="Animator"/> of one model kind: its bool
/// parameters, its rig of named parts and its states in priority order (the first state whose
/// conditions hold is the one shown). Build it once, then hand it to any number of animators.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = [];
    private readonly List<string> parameterNames = [];
    private readonly Dictionary<string, int> parameterIds = new(StringComparer.Ordinal);

    public AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public PoseRig Rig { get; } = new();

    /// <summary>Seconds a change of state takes to blend, unless the state says otherwise.</summary>
    public float DefaultFade { get; set; } = 0.2f;

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<string> Parameters => parameterNames;

    /// <summary>The id of a named part of the rig (registered on first use).</summary>
    public int Part(string name) => Rig.Part(name);

    /// <summary>The index of a bool parameter, registering it on first use.</summary>
    public int Parameter(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parameterIds.TryGetValue(name, out var id))
        {
            return id;
        }

        id = parameterNames.Count;
        parameterNames.Add(name);
        parameterIds.Add(name, id);
        return id;
    }

    /// <summary>Adds a state after the existing ones (lower priority).</summary>
    public AnimatorState AddState(string name, PoseFunction pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        var s = new AnimatorState(this, states.Count, name, pose);
        states.Add(s);
        return s;
    }

    /// <summary>Index of the first state whose conditions hold, or -1.</summary>
    internal int Select(bool[] values)
    {
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].Matches(values))
            {
                return i;
            }
        }

        return -1;
    }
}
