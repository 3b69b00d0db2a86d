namespace Canopy.Engine.Animation;

/// <summary>
/// One state of a controller: a pose function and the parameters that select it. A state is
/// chosen when every "when" parameter is true and every "unless" parameter is false; a state
/// without conditions always qualifies, so it belongs at the end of the list as the default.
/// </summary>
public sealed class AnimatorState
{
    private int[] required = [];
    private int[] excluded = [];
    private int[] left = [];

    internal AnimatorState(AnimatorController controller, int index, string name, PoseFunction pose)
    {
        Controller = controller;
        Index = index;
        Name = name;
        Pose = pose;
    }

    public AnimatorController Controller { get; }

    public int Index { get; }

    public string Name { get; }

    public PoseFunction Pose { get; }

    /// <summary>Seconds to blend into this state; negative uses the controller's default.</summary>
    public float FadeIn { get; private set; } = -1f;

    /// <summary>Seconds after entry at which the state reports completion; 0 for never.</summary>
    public float Length { get; private set; }

    /// <summary>Parts this state leaves to other code: while it is the current state the animator does not write them.</summary>
    public IReadOnlyList<int> LeftParts => left;

    /// <summary>Requires these parameters to be true.</summary>
    public AnimatorState When(params string[] parameters)
    {
        required = Append(required, parameters);
        return this;
    }

    /// <summary>Requires these parameters to be false.</summary>
    public AnimatorState Unless(params string[] parameters)
    {
        excluded = Append(excluded, parameters);
        return this;
    }

    /// <summary>
    /// Leaves these parts to other code (procedural legs, say) while this state is the current
    /// one: the animator writes neither their pose nor their rest pose. When a state that writes
    /// them takes over again, it blends from wherever that code left them over its fade.
    /// </summary>
    public AnimatorState Leaves(params string[] parts)
    {
        var result = new int[left.Length + parts.Length];
        left.CopyTo(result, 0);
        for (var i = 0; i < parts.Length; i++)
        {
            result[left.Length + i] = Controller.Part(parts[i]);
        }

        left = result;
        return this;
    }

    /// <summary>Whether this state leaves the part to other code.</summary>
    public bool LeavesPart(int part) => Array.IndexOf(left, part) >= 0;

    public AnimatorState Fade(float seconds)
    {
        FadeIn = seconds;
        return this;
    }

    /// <summary>Makes the animator raise its completion event this many seconds after entering the state.</summary>
    public AnimatorState Lasting(float seconds)
    {
        Length = Math.Max(0f, seconds);
        return this;
    }

    internal bool Matches(bool[] values)
    {
        foreach (var p in required)
        {
            if (!values[p])
            {
                return false;
            }
        }

        foreach (var p in excluded)
        {
            if (values[p])
            {
                return false;
            }
        }

        return true;
    }

    private int[] Append(int[] current, string[] parameters)
    {
        var result = new int[current.Length + parameters.Length];
        current.CopyTo(result, 0);
        for (var i = 0; i < parameters.Length; i++)
        {
            result[current.Length + i] = Controller.Parameter(parameters[i]);
        }

        return result;
    }
}
