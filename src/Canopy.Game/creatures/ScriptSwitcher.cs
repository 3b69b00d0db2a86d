using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Navigation;

namespace Canopy.Game;

/// <summary>
/// Gives an ambient animal two moods. With the player squirrel within <see cref="huntDist"/> it is
/// alert: it wanders (through <see cref="randommove"/>) at <see cref="runSpeed"/> on its "move"
/// clip. Once the player is farther away it waits 15 seconds, then relaxes: it strolls for
/// 5 seconds at a slow speed, rests for 10 seconds on its "idle" clip, and so on. The two relaxed
/// steps schedule each other by name and are never cancelled, so a call that comes due while the
/// animal is alert only changes the clip and speed once (the next frame's alert step puts them
/// back) and schedules nothing further.
/// </summary>
public sealed class ScriptSwitcher : Component
{
    public const string PlayerTag = "Player";

    /// <summary>Seconds from leaving the alert state to the first stroll.</summary>
    public const float RelaxDelay = 15f;

    /// <summary>Seconds a stroll lasts.</summary>
    public const float StrollSeconds = 5f;

    /// <summary>Seconds a rest lasts.</summary>
    public const float RestSeconds = 10f;

    /// <summary>Agent speed while strolling.</summary>
    public const float StrollSpeed = 0.3f;

    /// <summary>Fade into the "idle" clip, seconds.</summary>
    public const float IdleFade = 0.3f;

    /// <summary>1 while alert (or just created), 0 while the relaxed cycle runs.</summary>
    public int relaxingConter;

    /// <summary>Player distance at or within which the animal turns alert.</summary>
    public int huntDist;

    /// <summary>Agent speed while alert.</summary>
    public float runSpeed;

    /// <summary>The player, found by its tag at creation.</summary>
    public SceneObject mainPlayer = null!;

    private randommove? wander;
    private NavMeshAgent? agent;
    private ClipPlayer? clips;

    public override void OnCreate()
    {
        mainPlayer = Scene.FindWithTag(PlayerTag)!;
        relaxingConter = 1;
        PlayIdleAnim();
    }

    public override void OnFrame()
    {
        if (mainPlayer is null)
        {
            return;
        }

        var distance = Vector3.Distance(mainPlayer.Transform.Position, Transform.Position);
        if (distance <= huntDist)
        {
            Alert();
        }
        else if (relaxingConter == 1)
        {
            relaxingConter = 0;
            Invoke(nameof(PlayingWalkAnim), RelaxDelay);
        }
    }

    /// <summary>The stroll step of the relaxed cycle.</summary>
    public void PlayingWalkAnim()
    {
        if (Agent() is not { } a)
        {
            return;
        }

        a.Speed = StrollSpeed;
        if (Clips() is not { } c)
        {
            return;
        }

        c.Play("move", PlayMode.StopSameLayer);
        if (relaxingConter == 0)
        {
            Invoke(nameof(PlayIdleAnim), StrollSeconds);
        }
    }

    /// <summary>The rest step of the relaxed cycle.</summary>
    public void PlayIdleAnim()
    {
        if (Clips() is not { } c)
        {
            return;
        }

        c.CrossFade("idle", IdleFade, PlayMode.StopSameLayer);
        if (Agent() is not { } a)
        {
            return;
        }

        a.Speed = 0f;
        if (relaxingConter == 0)
        {
            Invoke(nameof(PlayingWalkAnim), RestSeconds);
        }
    }

    /// <summary>Repeats every frame while the player is near; a missing part ends it where it is first needed.</summary>
    private void Alert()
    {
        if (Wander() is not { } w)
        {
            return;
        }

        w.Enabled = true;
        if (Agent() is not { } a)
        {
            return;
        }

        a.Enabled = true;
        relaxingConter = 1;
        a.Speed = runSpeed;
        Clips()?.Play("move", PlayMode.StopSameLayer);
    }

    private randommove? Wander() => wander is { IsDestroyed: false } ? wander : wander = GetComponent<randommove>();

    private NavMeshAgent? Agent() => agent is { IsDestroyed: false } ? agent : agent = GetComponent<NavMeshAgent>();

    private ClipPlayer? Clips() => clips is { IsDestroyed: false } ? clips : clips = GetComponent<ClipPlayer>();
}
