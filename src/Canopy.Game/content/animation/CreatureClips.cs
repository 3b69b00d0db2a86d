using Canopy.Engine.Animation;

namespace Canopy.Game.Content;

/// <summary>
/// Clip sets of the creatures driven by a clip player, one per kind, each with at least
/// "idle", "move" and "attack" (plus "run" and "look" for the four-legged), all looping;
/// "idle" starts on its own.
/// </summary>
public static class CreatureClips
{
    private static readonly Dictionary<string, ClipSet> Sets = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    public static ClipSet Quadruped(QuadrupedBlueprint plan) => Get(plan.Kind, () =>
    {
        var set = new ClipSet(plan.Kind);
        var r = new QuadrupedRig(set.Rig, plan);
        set.Add("idle", QuadrupedRig.IdleLength, WrapMode.Loop, r.Idle);
        set.Add("move", plan.WalkPeriod * 2f, WrapMode.Loop, r.Walk);
        set.Add("attack", plan.AttackLength, WrapMode.Loop, r.Attack);
        set.Add("run", plan.RunPeriod * 2f, WrapMode.Loop, r.Run);
        set.Add("look", QuadrupedRig.LookLength, WrapMode.Loop, r.Look);
        set.DefaultClip = "idle";
        return set;
    });

    internal static ClipSet Get(string kind, Func<ClipSet> build)
    {
        lock (Gate)
        {
            if (!Sets.TryGetValue(kind, out var set))
            {
                set = build();
                Sets[kind] = set;
            }

            return set;
        }
    }
}
