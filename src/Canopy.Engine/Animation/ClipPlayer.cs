using Canopy.Engine.Core;

namespace Canopy.Engine.Animation;

/// <summary>
/// Plays named clips on a model's parts: start a clip at once or cross-fade to it, per-clip
/// layer, wrap mode, speed, time and weight. Higher layers take their weight first and lower
/// layers share what is left; within a layer weights above 1 are scaled down. Evaluated late in
/// the frame, after the frame's play and cross-fade calls.
/// </summary>
public sealed class ClipPlayer : Component
{
    private ClipSet? clips;
    private SceneObject? root;
    private ClipState[] states = [];
    private Dictionary<string, ClipState> byName = new(StringComparer.Ordinal);
    private PoseWriter? writer;
    private bool autoPlayed;

    /// <summary>The clips this player can play; setting it makes a fresh clip state for each.</summary>
    public ClipSet? Clips
    {
        get => clips;
        set
        {
            if (clips == value)
            {
                return;
            }

            writer?.ResetToRest();
            clips = value;
            writer = null;
            autoPlayed = false;
            BuildStates();
        }
    }

    /// <summary>The object under which parts are looked up by name; its own object when unset.</summary>
    public SceneObject? Root
    {
        get => root;
        set
        {
            writer?.ResetToRest();
            root = value;
            writer = null;
        }
    }

    /// <summary>Start the clip set's default clip when nothing has been played yet.</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>The clip states, in the clip set's order.</summary>
    public IReadOnlyList<ClipState> States => states;

    /// <summary>The state of the named clip, or null when this player has no such clip.</summary>
    public ClipState? this[string name] => byName.GetValueOrDefault(name);

    public bool IsPlaying(string name) => byName.TryGetValue(name, out var s) && s.Enabled;

    /// <summary>Length in seconds of the named clip, or 0 when there is none.</summary>
    public float GetClipLength(string name) => byName.TryGetValue(name, out var s) ? s.Length : 0f;

    /// <summary>Starts the clip at full weight at once (from its start unless it is already playing) and stops the others chosen by <paramref name="mode"/>.</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        if (!byName.TryGetValue(name, out var target))
        {
            return false;
        }

        foreach (var s in states)
        {
            if (s != target && s.Enabled && Stops(mode, s, target))
            {
                s.Stop();
            }
        }

        if (!target.Enabled)
        {
            target.Time = 0f;
        }

        target.Enabled = true;
        target.Weight = 1f;
        target.FadeRate = 0f;
        target.FadeTarget = 1f;
        autoPlayed = true;
        return true;
    }

    /// <summary>
    /// Fades the clip in over <paramref name="fadeLength"/> seconds (starting it from its beginning
    /// if it was not playing) while the clips chosen by <paramref name="mode"/> fade out and stop.
    /// Calling it again every frame for the same clip keeps the fade going without restarting it.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        if (fadeLength <= 0f)
        {
            return Play(name, mode);
        }

        if (!byName.TryGetValue(name, out var target))
        {
            return false;
        }

        var rate = 1f / fadeLength;
        foreach (var s in states)
        {
            if (s != target && s.Enabled && Stops(mode, s, target))
            {
                s.FadeTarget = 0f;
                s.FadeRate = rate;
            }
        }

        if (!target.Enabled)
        {
            target.Enabled = true;
            target.Time = 0f;
            target.Weight = 0f;
        }

        target.FadeTarget = 1f;
        target.FadeRate = rate;
        autoPlayed = true;
        return true;
    }

    public void Stop()
    {
        foreach (var s in states)
        {
            s.Stop();
        }
    }

    public void Stop(string name)
    {
        if (byName.TryGetValue(name, out var s))
        {
            s.Stop();
        }
    }

    public override void OnLateFrame() => Step(Time.DeltaTime);

    /// <summary>Advances fades and clip times by <paramref name="deltaTime"/> seconds and writes the pose.</summary>
    public void Step(float deltaTime)
    {
        if (clips is null)
        {
            return;
        }

        if (!autoPlayed && PlayAutomatically && clips.DefaultClip is { } first)
        {
            Play(first);
        }

        var dt = MathF.Max(0f, deltaTime);
        foreach (var s in states)
        {
            if (s.Enabled)
            {
                Advance(s, dt);
            }
        }

        Layer();

        writer ??= new PoseWriter(clips.Rig, root ?? Object);
        writer.Begin();
        foreach (var s in states)
        {
            if (s.Enabled && s.Effective > 0f)
            {
                writer.Weight = s.Effective;
                s.Clip.Pose(writer, s.SampleTime());
            }
        }

        writer.Apply();
    }

    protected internal override Component CloneForTemplate()
    {
        var copy = (ClipPlayer)base.CloneForTemplate();
        copy.writer = null;
        copy.BuildStates();
        for (var i = 0; i < states.Length; i++)
        {
            var from = states[i];
            var to = copy.states[i];
            to.Layer = from.Layer;
            to.WrapMode = from.WrapMode;
            to.Speed = from.Speed;
            to.Time = from.Time;
            to.Weight = from.Weight;
            to.Enabled = from.Enabled;
            to.FadeRate = from.FadeRate;
            to.FadeTarget = from.FadeTarget;
        }

        return copy;
    }

    private static bool Stops(PlayMode mode, ClipState s, ClipState target) => mode == PlayMode.StopAll || s.Layer == target.Layer;

    private static void Advance(ClipState s, float dt)
    {
        if (s.FadeRate > 0f)
        {
            if (s.Weight < s.FadeTarget)
            {
                s.Weight = MathF.Min(s.FadeTarget, s.Weight + (s.FadeRate * dt));
            }
            else
            {
                s.Weight = MathF.Max(s.FadeTarget, s.Weight - (s.FadeRate * dt));
            }

            if (s.Weight == s.FadeTarget)
            {
                s.FadeRate = 0f;
                if (s.FadeTarget <= 0f)
                {
                    s.Stop();
                    return;
                }
            }
        }

        var len = s.Length;
        var t = s.Time + (dt * s.Speed);
        switch (s.WrapMode)
        {
            case WrapMode.Loop:
                t %= len;
                if (t < 0f)
                {
                    t += len;
                }

                break;
            case WrapMode.PingPong:
                t %= 2f * len;
                if (t < 0f)
                {
                    t += 2f * len;
                }

                break;
            case WrapMode.ClampForever:
                t = Math.Clamp(t, 0f, len);
                break;
            default:
                if (t >= len || t < 0f)
                {
                    s.Stop();
                    return;
                }

                break;
        }

        s.Time = t;
    }

    /// <summary>Shares the weight out by layer, highest first.</summary>
    private void Layer()
    {
        foreach (var s in states)
        {
            s.Effective = 0f;
        }

        var remaining = 1f;
        var above = int.MaxValue;
        while (true)
        {
            var layer = int.MinValue;
            var found = false;
            foreach (var s in states)
            {
                if (s.Enabled && s.Layer < above && (!found || s.Layer > layer))
                {
                    layer = s.Layer;
                    found = true;
                }
            }

            if (!found)
            {
                return;
            }

            var sum = 0f;
            foreach (var s in states)
            {
                if (s.Enabled && s.Layer == layer)
                {
                    sum += s.Weight;
                }
            }

            var scale = sum > 1f ? 1f / sum : 1f;
            foreach (var s in states)
            {
                if (s.Enabled && s.Layer == layer)
                {
                    s.Effective = s.Weight * scale * remaining;
                }
            }

            remaining *= 1f - MathF.Min(1f, sum);
            above = layer;
        }
    }

    private void BuildStates()
    {
        byName = new Dictionary<string, ClipState>(StringComparer.Ordinal);
        if (clips is null)
        {
            states = [];
            return;
        }

        states = new ClipState[clips.Clips.Count];
        for (var i = 0; i < states.Length; i++)
        {
            states[i] = new ClipState(clips.Clips[i]);
            byName[states[i].Name] = states[i];
        }
    }
}
