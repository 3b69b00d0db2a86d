using Canopy.Engine.Core;

namespace Canopy.Engine.Animation;

/// <summary>
/// Drives a model's named parts from bool parameters through an <see cref="AnimatorController"/>.
/// Each frame (late, so parameters set earlier in the frame count) it picks the first state
/// whose conditions hold, blends towards it over the state's fade time, advances each state's
/// clock and writes the blended pose. Parameters unknown to the controller can still be set
/// and read; reading a name never set gives false.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, int> slots = new(StringComparer.Ordinal);
    private bool[] values = new bool[8];
    private AnimatorController? controller;
    private SceneObject? root;
    private PoseWriter? writer;
    private int[] parameterSlot = [];
    private bool[] stateValues = [];
    private float[] weights = [];
    private float[] times = [];
    private bool[] completed = [];
    private int current = -1;
    private float fade;

    /// <summary>The shared definition; changing it starts afresh from the rest pose.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value)
            {
                return;
            }

            writer?.ResetToRest();
            controller = value;
            writer = null;
        }
    }

    /// <summary>The object under which parts are looked up by name; its own object when unset.</summary>
    public SceneObject? Root
    {
        get => root;
        set
        {
            if (root == value)
            {
                return;
            }

            writer?.ResetToRest();
            root = value;
            writer = null;
        }
    }

    /// <summary>
    /// When true the animator writes every part, also those its states leave to other code (say,
    /// while that code is switched off for a model far from the camera).
    /// </summary>
    public bool WritesLeftParts { get; set; }

    /// <summary>Playback rate of every state clock.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Raised once per entry when a state with a length has run that long.</summary>
    public event Action<Animator, AnimatorState>? StateCompleted;

    /// <summary>The state being shown or blended into, or null.</summary>
    public AnimatorState? CurrentState => controller is not null && current >= 0 ? controller.States[current] : null;

    public string? CurrentStateName => CurrentState?.Name;

    public void SetBool(string name, bool value)
    {
        if (!slots.TryGetValue(name, out var s))
        {
            s = AddSlot(name);
        }

        values[s] = value;
    }

    public bool GetBool(string name) => slots.TryGetValue(name, out var s) && values[s];

    public bool IsInState(string name) => CurrentState?.Name == name;

    /// <summary>Blend weight (0..1) of the named state, 0 when unknown or faded out.</summary>
    public float GetStateWeight(string name)
    {
        var i = IndexOf(name);
        return i >= 0 && i < weights.Length ? weights[i] : 0f;
    }

    /// <summary>Seconds the named state has run since it was last entered.</summary>
    public float GetStateTime(string name)
    {
        var i = IndexOf(name);
        return i >= 0 && i < times.Length ? times[i] : 0f;
    }

    public override void OnLateFrame() => Step(Time.DeltaTime);

    /// <summary>Advances by <paramref name="deltaTime"/> seconds and writes the pose.</summary>
    public void Step(float deltaTime)
    {
        if (controller is null)
        {
            return;
        }

        EnsureBound(controller);
        var dt = MathF.Max(0f, deltaTime * Speed);

        var n = parameterSlot.Length;
        for (var i = 0; i < n; i++)
        {
            stateValues[i] = values[parameterSlot[i]];
        }

        var target = controller.Select(stateValues);
        if (target != current)
        {
            Enter(controller, target);
        }

        Blend(dt);

        var states = controller.States;
        for (var i = 0; i < weights.Length; i++)
        {
            if (weights[i] > 0f || i == current)
            {
                times[i] += dt;
            }
        }

        if (current >= 0)
        {
            var s = states[current];
            if (s.Length > 0f && !completed[current] && times[current] >= s.Length)
            {
                completed[current] = true;
                StateCompleted?.Invoke(this, s);
            }
        }

        var w = writer!;
        w.Begin();
        for (var i = 0; i < weights.Length; i++)
        {
            if (weights[i] > 0f)
            {
                w.Weight = weights[i];
                states[i].Pose(w, times[i]);
            }
        }

        w.Apply(current >= 0 ? states[current] : null, dt, fade, WritesLeftParts);
    }

    /// <summary>Whether the state shown last leaves the part to other code (see <see cref="AnimatorState.Leaves"/>).</summary>
    public bool IsLeft(int part) => writer is not null && writer.IsLeft(part);

    protected internal override Component CloneForTemplate()
    {
        var copy = (Animator)base.CloneForTemplate();
        copy.slots = new Dictionary<string, int>(slots, StringComparer.Ordinal);
        copy.values = (bool[])values.Clone();
        copy.weights = (float[])weights.Clone();
        copy.times = (float[])times.Clone();
        copy.completed = (bool[])completed.Clone();
        copy.parameterSlot = [];
        copy.stateValues = [];
        copy.writer = null;
        copy.StateCompleted = null;
        return copy;
    }

    private void Enter(AnimatorController c, int target)
    {
        var anyWeight = false;
        foreach (var w in weights)
        {
            anyWeight |= w > 0f;
        }

        current = target;
        if (target < 0)
        {
            fade = c.DefaultFade;
            return;
        }

        var s = c.States[target];
        fade = s.FadeIn >= 0f ? s.FadeIn : c.DefaultFade;
        if (weights[target] <= 0f)
        {
            times[target] = 0f;
            completed[target] = false;
        }

        if (!anyWeight)
        {
            // The very first state appears at once; there is nothing to blend from.
            weights[target] = 1f;
        }
    }

    private void Blend(float dt)
    {
        var step = fade > 0f ? dt / fade : 1f;
        if (current < 0)
        {
            for (var i = 0; i < weights.Length; i++)
            {
                weights[i] = MathF.Max(0f, weights[i] - step);
            }

            return;
        }

        var w = MathF.Min(1f, weights[current] + step);
        var others = 0f;
        for (var i = 0; i < weights.Length; i++)
        {
            if (i != current)
            {
                others += weights[i];
            }
        }

        if (others > 1e-6f)
        {
            var k = (1f - w) / others;
            for (var i = 0; i < weights.Length; i++)
            {
                if (i != current)
                {
                    var v = weights[i] * k;
                    weights[i] = v < 1e-4f ? 0f : v;
                }
            }
        }
        else
        {
            w = 1f;
        }

        weights[current] = w;
    }

    private void EnsureBound(AnimatorController c)
    {
        if (writer is not null && parameterSlot.Length == c.Parameters.Count && weights.Length == c.States.Count)
        {
            return;
        }

        var names = c.Parameters;
        parameterSlot = new int[names.Count];
        stateValues = new bool[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            parameterSlot[i] = slots.TryGetValue(names[i], out var s) ? s : AddSlot(names[i]);
        }

        if (weights.Length != c.States.Count)
        {
            weights = new float[c.States.Count];
            times = new float[c.States.Count];
            completed = new bool[c.States.Count];
            current = -1;
        }

        writer ??= new PoseWriter(c.Rig, root ?? Object);
    }

    private int AddSlot(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var s = slots.Count;
        if (s == values.Length)
        {
            Array.Resize(ref values, values.Length * 2);
        }

        slots.Add(name, s);
        return s;
    }

    private int IndexOf(string name)
    {
        if (controller is null)
        {
            return -1;
        }

        var states = controller.States;
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }
}
