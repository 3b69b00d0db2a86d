using System.Collections;
using System.Globalization;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Input;

namespace Canopy.Game;

/// <summary>
/// Poses an ambient squirrel model from held keys: each key selects one pose or gait and clears
/// the others; "1" and "2" start a pose that settles after half a second. The keys are read through
/// the touch-control query (on the desktop, the keyboard and any on-screen button bound to them).
/// </summary>
public sealed class Squirrel : Component
{
    /// <summary>Seconds a rising or lying pose takes to settle.</summary>
    public const float SettleSeconds = 0.5f;

    private static readonly WaitForSeconds Settle = new(SettleSeconds);

    private static readonly KeyPose[] Table =
    [
        new([Key.UpArrow], "run", ["idle", "runleft", "runright", "walk", "left", "right", "stand", "eat"]),
        new([Key.DownArrow, Key.S], "idle", ["run", "runleft", "runright", "walk", "left", "right", "stand", "eat"]),
        new([Key.LeftArrow], "runleft", ["runright", "run", "idle", "walk", "left", "right", "stand", "eat"]),
        new([Key.RightArrow], "runright", ["runleft", "run", "idle", "walk", "left", "right", "stand", "eat"]),
        new([Key.W], "walk", ["left", "right", "run", "runleft", "runright", "idle", "stand", "eat"]),
        new([Key.A], "left", ["walk", "right", "run", "runleft", "runright", "idle", "stand", "eat"]),
        new([Key.D], "right", ["left", "walk", "run", "runleft", "runright", "idle", "stand", "eat"]),
        new([Key.Alpha1], "up", ["walk", "right", "left", "run", "runleft", "runright", "idle"], "stand"),
        new([Key.Alpha2], "down", ["up", "walk", "right", "run", "runleft", "runright", "idle", "stand"], "stand", "idle"),
        new([Key.Alpha3], "eat", ["down", "up", "walk", "right", "left", "run", "runleft", "runright", "idle", "stand"]),
        new([Key.Alpha0], "die", ["run", "runleft", "runright"]),
    ];

    /// <summary>The model's animation controller, looked up on this object at creation.</summary>
    public Animator squirrel = null!;

    public override void OnCreate() => squirrel = GetComponent<Animator>()!;

    public override void OnFrame()
    {
        if (squirrel is null)
        {
            return;
        }

        KeyPose.ApplyHeld(Table, Engine.Input, squirrel, this);
    }

    /// <summary>Settles a rising pose into standing.</summary>
    public IEnumerator stand()
    {
        LogTime();
        yield return Settle;
        LogTime();
        squirrel.SetBool("stand", true);
        squirrel.SetBool("up", false);
    }

    /// <summary>Settles a lying pose into idling.</summary>
    public IEnumerator idle()
    {
        LogTime();
        yield return Settle;
        LogTime();
        squirrel.SetBool("idle", true);
        squirrel.SetBool("down", false);
    }

    private void LogTime()
    {
        if (Log.MinimumLevel <= LogLevel.Debug)
        {
            Log.Debug(Time.Seconds.ToString(CultureInfo.InvariantCulture));
        }
    }
}
