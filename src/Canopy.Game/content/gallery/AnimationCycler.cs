using Canopy.Engine.Animation;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>
/// Shows off a model's animations one after another: for an animator it sets one state's
/// parameter at a time (the others false), for a clip player it cross-fades clip to clip.
/// </summary>
public sealed class AnimationCycler : Component
{
    private Animator? animator;
    private ClipPlayer? clips;
    private string[] steps = [];
    private int index = -1;
    private float timer;

    /// <summary>Seconds per animation.</summary>
    public float Hold { get; set; } = 3f;

    /// <summary>Seconds into the cycle to begin at, so neighbours do not move in step.</summary>
    public float Offset { get; set; }

    /// <summary>The animation shown now.</summary>
    public string? Current => index >= 0 && index < steps.Length ? steps[index] : null;

    public override void OnStart()
    {
        animator = Object.GetComponent<Animator>();
        clips = Object.GetComponent<ClipPlayer>();
        if (animator?.Controller is { } c)
        {
            var names = new List<string>();
            foreach (var s in c.States)
            {
                names.Add(s.Name);
            }

            steps = [.. names];
        }
        else if (clips?.Clips is { } set)
        {
            var names = new List<string>();
            foreach (var clip in set.Clips)
            {
                names.Add(clip.Name);
            }

            steps = [.. names];
        }

        if (steps.Length > 0)
        {
            var skip = (int)(Offset / Hold) % steps.Length;
            index = skip - 1;
            timer = Hold;
        }
    }

    public override void OnFrame()
    {
        if (steps.Length == 0)
        {
            return;
        }

        timer += Time.DeltaTime;
        if (timer < Hold)
        {
            return;
        }

        timer = 0f;
        index = (index + 1) % steps.Length;
        var name = steps[index];
        if (animator is not null)
        {
            foreach (var p in animator.Controller!.Parameters)
            {
                animator.SetBool(p, p == name);
            }
        }
        else
        {
            clips?.CrossFade(name, 0.3f, PlayMode.StopAll);
        }
    }
}
