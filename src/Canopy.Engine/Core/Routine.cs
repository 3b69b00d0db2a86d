using System.Collections;

namespace Canopy.Engine.Core;

/// <summary>
/// A resumable timed routine owned by a component. It stops when it finishes, when stopped, or
/// when its owner's object is deactivated or destroyed.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    /// <summary>The call of a timer routine (one wait, then this); null for routines made of an enumerator.</summary>
    private Action<Component>? then;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    /// <summary>A timer routine, kept by the scheduler and reused.</summary>
    private Routine()
    {
        Owner = null!;
        IsDone = true;
    }

    public Component Owner { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>A timer routine: the scheduler never hands it out, so it may reuse it once done.</summary>
    internal bool IsTimer { get; private set; }

    /// <summary>Game time at which a timed wait ends; −1 when waiting for the next frame.</summary>
    internal double WakeTime { get; set; } = -1;

    /// <summary>Frame number before which a one-frame wait does not resume.</summary>
    internal long WakeFrame { get; set; }

    public void Stop() => IsDone = true;

    internal static Routine NewTimer() => new() { IsTimer = true };

    /// <summary>Sets a finished timer routine to wait <paramref name="seconds"/> from now and then call <paramref name="call"/>.</summary>
    internal void Arm(Component owner, float seconds, Action<Component> call, Time time)
    {
        Owner = owner;
        then = call;
        IsDone = false;
        WakeTime = time.GameTime + seconds;
        WakeFrame = time.FrameCount + 1;
    }

    /// <summary>Lets go of what a finished timer routine referred to, before it waits for reuse.</summary>
    internal void Release()
    {
        Owner = null!;
        then = null;
        IsDone = true;
    }

    /// <summary>Runs the routine until its next wait. Returns false once it has finished.</summary>
    internal bool Advance(Time time)
    {
        if (then is { } call)
        {
            then = null;
            IsDone = true;
            call(Owner);
            return false;
        }

        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                case WaitFrame:
                    WakeTime = -1;
                    WakeFrame = time.FrameCount + 1;
                    return true;
                case WaitForSeconds w:
                    WakeTime = time.GameTime + w.Seconds;
                    WakeFrame = time.FrameCount + 1;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Routine other:
                    stack.Push(WaitFor(other));
                    continue;
                default:
                    WakeTime = -1;
                    WakeFrame = time.FrameCount + 1;
                    return true;
            }
        }

        IsDone = true;
        return false;
    }

    private static IEnumerator WaitFor(Routine other)
    {
        while (!other.IsDone)
        {
            yield return null;
        }
    }
}
