using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Canopy.Engine.Core;

/// <summary>
/// Delayed calls of a component's method by name and timed routines, both in game time (they
/// wait while the time scale is 0). Names resolve once per type to a cached delegate; an unknown
/// name logs one warning and is otherwise ignored. Nothing scheduled is ever cancelled by the
/// engine except when its owner is destroyed (and, for routines, deactivated).
/// </summary>
public sealed class Scheduler
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> CallCache = new();
    private static readonly ConcurrentDictionary<(Type, string), Func<Component, IEnumerator>?> RoutineCache = new();

    private readonly Scene scene;
    private readonly List<Pending> calls = new(CallsUpFront);
    private readonly List<Pending> due = new(RoutinesUpFront);
    private readonly List<Routine> routines = new(RoutinesUpFront);
    private readonly List<Routine> newRoutines = new(RoutinesUpFront);
    private readonly Stack<Routine> spareTimers = NewTimerPool();
    private readonly HashSet<(Type, string)> warned = [];
    private long sequence;

    internal Scheduler(Scene scene)
    {
        this.scene = scene;
    }

    /// <summary>Timers made up front, so the first cool-downs of a scene's fights allocate nothing either.</summary>
    private const int TimersUpFront = 16;

    /// <summary>
    /// Room for pending calls made up front (16 KB). Some are made on every frame while a condition
    /// holds (a failure's delayed screen: two seconds of frames, at up to 250 frames a second), and
    /// relaxed animals' chains of calls multiply each time the player passes; the list would
    /// otherwise grow in the middle of play each time such a count reached a new high.
    /// </summary>
    private const int CallsUpFront = 512;

    /// <summary>Room for running routines, and for the calls that fall due in one frame, made up front.</summary>
    private const int RoutinesUpFront = 64;

    public int PendingCallCount => calls.Count;

    public int RoutineCount => routines.Count + newRoutines.Count;

    /// <summary>Schedules <paramref name="methodName"/> on <paramref name="owner"/> after a delay of game time.</summary>
    public void Invoke(Component owner, string methodName, float delaySeconds)
    {
        var call = ResolveCall(owner.GetType(), methodName);
        if (call is null)
        {
            WarnOnce(owner.GetType(), methodName, "method");
            return;
        }

        Schedule(owner, call, delaySeconds);
    }

    /// <summary>Schedules a delegate on behalf of an owner; dropped if the owner is destroyed first.</summary>
    public void Schedule(Component owner, Action<Component> call, float delaySeconds)
    {
        var time = scene.Engine.Time;
        calls.Add(new Pending(owner, call, time.GameTime + Math.Max(0f, delaySeconds), sequence++));
    }

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (r.Advance(scene.Engine.Time))
        {
            newRoutines.Add(r);
        }

        return r;
    }

    /// <summary>
    /// Calls <paramref name="then"/> with <paramref name="owner"/> once <paramref name="seconds"/> of
    /// game time have passed: a routine of one timed wait and a call, resumed and stopped by the same
    /// rules as any routine (no call if the owner's object is inactive or destroyed when it falls
    /// due). Nobody holds it, so it is reused afterwards: with a delegate made once (a static
    /// lambda), starting one allocates nothing.
    /// </summary>
    public void After(Component owner, float seconds, Action<Component> then)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(then);
        var r = spareTimers.Count > 0 ? spareTimers.Pop() : Routine.NewTimer();
        r.Arm(owner, seconds, then, scene.Engine.Time);
        newRoutines.Add(r);
    }

    public Routine? Start(Component owner, string methodName)
    {
        var make = ResolveRoutine(owner.GetType(), methodName);
        if (make is null)
        {
            WarnOnce(owner.GetType(), methodName, "routine");
            return null;
        }

        return Start(owner, make(owner));
    }

    /// <summary>Runs every due call (in due order) and resumes every due routine. Called once per frame.</summary>
    internal void RunDue()
    {
        var time = scene.Engine.Time;
        var now = time.GameTime;

        due.Clear();
        for (var i = calls.Count - 1; i >= 0; i--)
        {
            if (calls[i].Due <= now)
            {
                due.Add(calls[i]);
                calls[i] = calls[^1];
                calls.RemoveAt(calls.Count - 1);
            }
        }

        if (due.Count > 1)
        {
            due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        }

        foreach (var p in due)
        {
            if (p.Owner.IsDestroyed)
            {
                continue;
            }

            try
            {
                p.Call(p.Owner);
            }
            catch (Exception ex)
            {
                scene.ReportException(p.Owner, "delayed call", ex);
            }
        }

        due.Clear();

        routines.AddRange(newRoutines);
        newRoutines.Clear();
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone || r.Owner.IsDestroyed || !r.Owner.Object.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }

            if (time.FrameCount < r.WakeFrame || (r.WakeTime >= 0 && now < r.WakeTime))
            {
                continue;
            }

            try
            {
                r.Advance(time);
            }
            catch (Exception ex)
            {
                r.Stop();
                scene.ReportException(r.Owner, "routine", ex);
            }
        }

        RemoveFinished();
    }

    private static Stack<Routine> NewTimerPool()
    {
        var pool = new Stack<Routine>(TimersUpFront);
        for (var i = 0; i < TimersUpFront; i++)
        {
            pool.Push(Routine.NewTimer());
        }

        return pool;
    }

    /// <summary>Drops finished routines, keeping the order of the rest; finished timers wait for reuse.</summary>
    private void RemoveFinished()
    {
        var kept = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsDone)
            {
                routines[kept++] = r;
            }
            else if (r.IsTimer)
            {
                r.Release();
                spareTimers.Push(r);
            }
        }

        routines.RemoveRange(kept, routines.Count - kept);
    }

    /// <summary>Stops the routines of every component on a deactivated or destroyed object.</summary>
    internal void StopRoutinesOf(SceneObject obj)
    {
        foreach (var r in routines)
        {
            if (r.Owner.Object == obj)
            {
                r.Stop();
            }
        }

        foreach (var r in newRoutines)
        {
            if (r.Owner.Object == obj)
            {
                r.Stop();
            }
        }
    }

    private static Action<Component>? ResolveCall(Type type, string name) => CallCache.GetOrAdd((type, name), static key =>
    {
        var m = FindMethod(key.Item1, key.Item2, typeof(void));
        if (m is null)
        {
            return null;
        }

        var make = typeof(Scheduler).GetMethod(nameof(MakeCall), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(m.DeclaringType!);
        return (Action<Component>)make.Invoke(null, [m])!;
    });

    private static Func<Component, IEnumerator>? ResolveRoutine(Type type, string name) => RoutineCache.GetOrAdd((type, name), static key =>
    {
        var m = FindMethod(key.Item1, key.Item2, typeof(IEnumerator));
        if (m is null)
        {
            return null;
        }

        var make = typeof(Scheduler).GetMethod(nameof(MakeRoutine), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(m.DeclaringType!);
        return (Func<Component, IEnumerator>)make.Invoke(null, [m])!;
    });

    private static MethodInfo? FindMethod(Type type, string name, Type returnType)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == returnType)
            {
                return m;
            }
        }

        return null;
    }

    private static Action<Component> MakeCall<T>(MethodInfo m)
        where T : Component
    {
        var d = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), m);
        return c => d((T)c);
    }

    private static Func<Component, IEnumerator> MakeRoutine<T>(MethodInfo m)
        where T : Component
    {
        var d = (Func<T, IEnumerator>)Delegate.CreateDelegate(typeof(Func<T, IEnumerator>), m);
        return c => d((T)c);
    }

    private void WarnOnce(Type type, string name, string kind)
    {
        if (warned.Add((type, name)))
        {
            scene.Engine.Log.Warn($"{type.Name} has no parameterless {kind} named '{name}'; the call is ignored.");
        }
    }

    private readonly record struct Pending(Component Owner, Action<Component> Call, double Due, long Sequence);
}
