using System.Collections;
using Canopy.Engine.Physics;

namespace Canopy.Engine.Core;

/// <summary>
/// Base of everything attached to a scene object. Hooks, in the order the engine calls them:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the component first exists in an active object
/// (for scene content: after the whole scene is built, before any enable).</item>
/// <item><see cref="OnEnable"/>: each time it becomes enabled and active in the hierarchy.</item>
/// <item><see cref="OnStart"/>: once, before its first physics step or frame hook.</item>
/// <item><see cref="OnPhysicsStep"/>: every fixed step (0.02 s of game time), before the physics world steps;
/// then the contact handlers (<see cref="OnTriggerEnter"/>…<see cref="OnContactExit"/>) after it.</item>
/// <item><see cref="OnFrame"/>: once per frame; then due delayed calls and routines; then
/// <see cref="OnLateFrame"/>.</item>
/// <item><see cref="OnDisable"/>: when disabled, deactivated, or before destruction.</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame in which it was destroyed, or when the scene unloads.</item>
/// </list>
/// Only hooks a type overrides are ever called (see <see cref="Hooks"/>).
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;

    public Scene Scene => Object.Scene;

    public EngineLoop Engine => Object.Scene.Engine;

    public Time Time => Object.Scene.Engine.Time;

    public Log Log => Object.Scene.Engine.Log;

    public string Name => Object.Name;

    public string Tag => Object.Tag;

    /// <summary>The hooks this component's type overrides.</summary>
    public Hooks Hooks { get; internal set; }

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledCalled { get; set; }

    /// <summary>True once destroyed (immediately on <see cref="Scene.Destroy(Component, float)"/> taking effect).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The component's own enabled flag. A disabled component gets no hooks but keeps its state.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            Object?.Scene?.RaiseWatchVersion();
            Object?.Scene?.RefreshEnabledState(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Object.ActiveInHierarchy;

    public T? GetComponent<T>()
        where T : class => Object.GetComponent<T>();

    /// <summary>Schedules a method of this component by name, after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) => Scene.Scheduler.Invoke(this, methodName, delaySeconds);

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Scheduler.Start(this, routine);

    /// <summary>Starts the routine returned by the parameterless method of that name.</summary>
    public Routine? StartRoutine(string methodName) => Scene.Scheduler.Start(this, methodName);

    public virtual void OnCreate()
    {
    }

    public virtual void OnEnable()
    {
    }

    public virtual void OnStart()
    {
    }

    public virtual void OnPhysicsStep()
    {
    }

    public virtual void OnFrame()
    {
    }

    public virtual void OnLateFrame()
    {
    }

    public virtual void OnDisable()
    {
    }

    public virtual void OnDestroy()
    {
    }

    public virtual void OnTriggerEnter(Collider other)
    {
    }

    public virtual void OnTriggerStay(Collider other)
    {
    }

    public virtual void OnTriggerExit(Collider other)
    {
    }

    public virtual void OnContactEnter(Contact contact)
    {
    }

    public virtual void OnContactStay(Contact contact)
    {
    }

    public virtual void OnContactExit(Contact contact)
    {
    }

    /// <summary>
    /// Makes the copy used when a template object is cloned. The default copies every field; the
    /// scene then re-points references into the cloned hierarchy. Override for deep state.
    /// </summary>
    protected internal virtual Component CloneForTemplate() => (Component)MemberwiseClone();

    /// <summary>Resets the engine-owned lifecycle state of a fresh clone.</summary>
    internal void ResetLifecycle()
    {
        Created = false;
        Started = false;
        EnabledCalled = false;
        IsDestroyed = false;
    }
}
