using System.Buffers;
using System.Numerics;

namespace Canopy.Engine.Core;

/// <summary>
/// One loaded scene: its objects, the indices that make "find by tag" and "find first component
/// of a type" a dictionary probe, the lists of components that use each per-frame hook, the
/// scheduler, its systems (physics, navigation) and the objects waiting for end-of-frame removal.
/// </summary>
public sealed class Scene
{
    private static readonly Component[] NoComponents = [];
    private readonly List<SceneObject> objects = [];
    private readonly List<Component> components = [];
    private readonly Dictionary<string, List<SceneObject>> byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<Component>> byType = [];
    private readonly List<Component> frameHooks = [];
    private readonly List<Component> physicsHooks = [];
    private readonly List<Component> lateHooks = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<Component> batch = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<Component> destroyComponentQueue = [];
    private readonly List<ISceneSystem> systems = [];
    private readonly Dictionary<Type, ISceneSystem> systemsByType = [];
    private readonly HashSet<(Type, string, Type)> reported = [];
    private int batchDepth;
    private bool removedHooks;

    internal Scene(EngineLoop engine, int index, string name)
    {
        Engine = engine;
        Index = index;
        Name = name;
        Scheduler = new Scheduler(this);
        Dev = new DevDraw(engine.Time);
    }

    public EngineLoop Engine { get; }

    public int Index { get; }

    public string Name { get; }

    public Scheduler Scheduler { get; }

    /// <summary>Development lines; collected only while <see cref="DevDraw.Enabled"/>.</summary>
    public DevDraw Dev { get; }

    /// <summary>Set from the moment the scene starts unloading (its disable hooks run after this).</summary>
    public bool IsUnloading { get; private set; }

    public IReadOnlyList<SceneObject> Objects => objects;

    public bool IsUnloaded { get; private set; }

    /// <summary>
    /// Raised on every change a cache over the scene's static content must notice: a component
    /// added, removed, enabled or disabled, an object activated or deactivated, a static mesh
    /// renderer's setting, or a pose change of a <see cref="Transform.Watched"/> transform. In a
    /// frame where it did not move, such a cache may skip its walk over the scene.
    /// </summary>
    public int WatchVersion { get; private set; }

    /// <summary>Light, sky and fog of the scene.</summary>
    public Rendering.RenderSettings Render { get; } = new();

    /// <summary>Creates an empty object, at the top level or under <paramref name="parent"/> (local pose zero).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        objects.Add(o);
        AddToTag(o, o.Tag);
        if (parent is not null)
        {
            o.Transform.SetParent(parent.Transform, false);
        }

        return o;
    }

    /// <summary>Makes an object from a template at a world pose; its components start once it is complete.</summary>
    public SceneObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        BeginBatch();
        SceneObject root;
        try
        {
            root = template.Create(this);
            if (parent is not null)
            {
                root.Transform.SetParent(parent.Transform, false);
            }

            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            EndBatch();
        }

        return root;
    }

    public SceneObject Instantiate(Prefab template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Defers the lifecycle of components added until the matching <see cref="EndBatch"/>.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (--batchDepth > 0)
        {
            return;
        }

        batchDepth = 0;
        var work = batch.ToArray();
        batch.Clear();
        foreach (var c in work)
        {
            CreateIfActive(c);
        }

        foreach (var c in work)
        {
            UpdateEnabled(c);
        }
    }

    /// <summary>Destroys an object and its descendants at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            var host = obj.Components.Count > 0 ? obj.Components[0] : obj.AddComponent<DestroyTimer>();
            Scheduler.Schedule(host, static c => c.Scene.Destroy(c.Object), delaySeconds);
            return;
        }

        if (!destroyQueue.Contains(obj))
        {
            destroyQueue.Add(obj);
        }
    }

    public void Destroy(Component? component, float delaySeconds = 0f)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            Scheduler.Schedule(component, static c => c.Scene.Destroy(c), delaySeconds);
            return;
        }

        if (!destroyComponentQueue.Contains(component))
        {
            destroyComponentQueue.Add(component);
        }
    }

    /// <summary>The first object with this tag that is active in the hierarchy, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            return null;
        }

        foreach (var o in list)
        {
            if (o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Every active object with this tag, appended to <paramref name="into"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            return;
        }

        foreach (var o in list)
        {
            if (o.ActiveInHierarchy)
            {
                into.Add(o);
            }
        }
    }

    /// <summary>
    /// The first component of this type (or a subtype) whose object is active in the hierarchy,
    /// enabled or not; with <paramref name="includeInactive"/> any one.
    /// </summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : Component
    {
        if (!byType.TryGetValue(typeof(T), out var list))
        {
            return null;
        }

        foreach (var c in list)
        {
            if (!c.IsDestroyed && (includeInactive || c.Object.ActiveInHierarchy))
            {
                return (T)c;
            }
        }

        return null;
    }

    /// <summary>Every live component of this type whose object is active, appended to <paramref name="into"/>.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false)
        where T : Component
    {
        if (!byType.TryGetValue(typeof(T), out var list))
        {
            return;
        }

        foreach (var c in list)
        {
            if (!c.IsDestroyed && (includeInactive || c.Object.ActiveInHierarchy))
            {
                into.Add((T)c);
            }
        }
    }

    /// <summary>All registered components of exactly this type or a subtype (live list; do not modify).</summary>
    public IReadOnlyList<Component> ComponentsOfType(Type type) => byType.TryGetValue(type, out var list) ? list : NoComponents;

    public SceneObject? FindByName(string name)
    {
        foreach (var o in objects)
        {
            if (o.Name == name && !o.IsDestroyed)
            {
                return o;
            }
        }

        return null;
    }

    public T GetSystem<T>(Func<Scene, T> create)
        where T : class, ISceneSystem
    {
        if (systemsByType.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }

        var made = create(this);
        systemsByType[typeof(T)] = made;
        systems.Add(made);
        return made;
    }

    public T? TryGetSystem<T>()
        where T : class, ISceneSystem => systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Logs an exception from a hook once per component type, hook and exception type.</summary>
    public void ReportException(Component c, string hook, Exception ex)
    {
        if (reported.Add((c.GetType(), hook, ex.GetType())))
        {
            Engine.Log.Error($"{c.GetType().Name} on '{c.Object.Name}' stopped in {hook}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    internal void RunStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        // Starting may enable more components; they join this pass.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.Started || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.Started = true;
            try
            {
                c.OnStart();
            }
            catch (Exception ex)
            {
                ReportException(c, nameof(Component.OnStart), ex);
            }
        }

        pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed || !c.EnabledCalled);
    }

    internal void RunPhysicsStep(float dt)
    {
        var time = Engine.Time;
        time.InPhysicsStep = true;
        try
        {
            RunStarts();
            for (var i = 0; i < physicsHooks.Count; i++)
            {
                var c = physicsHooks[i];
                if (!c.Started || !c.IsActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    c.OnPhysicsStep();
                }
                catch (Exception ex)
                {
                    ReportException(c, nameof(Component.OnPhysicsStep), ex);
                }
            }

            for (var i = 0; i < systems.Count; i++)
            {
                systems[i].FixedStep(dt);
            }
        }
        finally
        {
            time.InPhysicsStep = false;
            time.CompleteFixedStep();
        }
    }

    internal void RunFrameHooks()
    {
        RunStarts();
        for (var i = 0; i < frameHooks.Count; i++)
        {
            var c = frameHooks[i];
            if (!c.Started || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                c.OnFrame();
            }
            catch (Exception ex)
            {
                ReportException(c, nameof(Component.OnFrame), ex);
            }
        }
    }

    internal void RunLateHooks()
    {
        for (var i = 0; i < lateHooks.Count; i++)
        {
            var c = lateHooks[i];
            if (!c.Started || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                c.OnLateFrame();
            }
            catch (Exception ex)
            {
                ReportException(c, nameof(Component.OnLateFrame), ex);
            }
        }

        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].FrameEnd();
        }
    }

    /// <summary>Removes what was destroyed this frame. Destruction during removal is handled in the same pass.</summary>
    internal void FlushDestroyed()
    {
        for (var i = 0; i < destroyComponentQueue.Count; i++)
        {
            RemoveComponent(destroyComponentQueue[i]);
        }

        destroyComponentQueue.Clear();

        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            if (!o.IsDestroyed)
            {
                o.Transform.Parent?.DetachChildForDestroy(o.Transform);
                DestroyTree(o);
            }
        }

        destroyQueue.Clear();

        if (removedHooks)
        {
            removedHooks = false;
            frameHooks.RemoveAll(static c => c.IsDestroyed);
            physicsHooks.RemoveAll(static c => c.IsDestroyed);
            lateHooks.RemoveAll(static c => c.IsDestroyed);
            components.RemoveAll(static c => c.IsDestroyed);
            objects.RemoveAll(static o => o.IsDestroyed);
        }
    }

    /// <summary>Runs every component's creation and enable hooks after the scene was built.</summary>
    internal void Activate() => EndBatch();

    internal void BeginBuild() => BeginBatch();

    internal void Unload()
    {
        IsUnloading = true;
        foreach (var c in components.ToArray())
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                SafeCall(c, static x => x.OnDisable(), nameof(Component.OnDisable));
            }
        }

        foreach (var c in components.ToArray())
        {
            if (!c.IsDestroyed && c.Created)
            {
                SafeCall(c, static x => x.OnDestroy(), nameof(Component.OnDestroy));
            }

            c.IsDestroyed = true;
        }

        foreach (var o in objects)
        {
            o.IsDestroyed = true;
        }

        foreach (var s in systems)
        {
            s.Dispose();
        }

        systems.Clear();
        systemsByType.Clear();
        IsUnloaded = true;
    }

    internal void RaiseWatchVersion() => WatchVersion++;

    internal void OnComponentAdded(Component c)
    {
        WatchVersion++;
        components.Add(c);
        for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            if (!byType.TryGetValue(t, out var list))
            {
                byType[t] = list = [];
            }

            list.Add(c);
        }

        if ((c.Hooks & Hooks.Frame) != 0)
        {
            frameHooks.Add(c);
        }

        if ((c.Hooks & Hooks.PhysicsStep) != 0)
        {
            physicsHooks.Add(c);
        }

        if ((c.Hooks & Hooks.LateFrame) != 0)
        {
            lateHooks.Add(c);
        }

        if (batchDepth > 0)
        {
            batch.Add(c);
            return;
        }

        CreateIfActive(c);
        UpdateEnabled(c);
    }

    internal void RefreshEnabledState(Component c)
    {
        if (batchDepth > 0 || c.IsDestroyed)
        {
            return;
        }

        UpdateEnabled(c);
    }

    internal void OnActiveChanged(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            Scheduler.StopRoutinesOf(o);
        }

        if (batchDepth > 0)
        {
            return;
        }

        // Copy: hooks may add components to this object.
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            CreateIfActive(c);
            UpdateEnabled(c);
        }
    }

    internal void OnTagChanged(SceneObject o, string oldTag)
    {
        if (byTag.TryGetValue(oldTag, out var list))
        {
            list.Remove(o);
        }

        AddToTag(o, o.Tag);
    }

    private void AddToTag(SceneObject o, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            byTag[tag] = list = [];
        }

        list.Add(o);
    }

    private void CreateIfActive(Component c)
    {
        if (c.Created || c.IsDestroyed || !c.Object.ActiveInHierarchy)
        {
            return;
        }

        c.Created = true;
        SafeCall(c, static x => x.OnCreate(), nameof(Component.OnCreate));
    }

    private void UpdateEnabled(Component c)
    {
        if (!c.Created)
        {
            CreateIfActive(c);
        }

        var should = c.IsActiveAndEnabled && c.Created;
        if (should && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            if (!c.Started)
            {
                pendingStart.Add(c);
            }

            SafeCall(c, static x => x.OnEnable(), nameof(Component.OnEnable));
        }
        else if (!should && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            SafeCall(c, static x => x.OnDisable(), nameof(Component.OnDisable));
        }
    }

    private void SafeCall(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            ReportException(c, name, ex);
        }
    }

    private void DestroyTree(SceneObject o)
    {
        // The hooks run below may change both lists, so each is walked over a copy; the copies are
        // borrowed, so that destroying something in play (food eaten, a corpse cleared) is no garbage.
        var children = Snapshot(o.Transform.Children, out var childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                DestroyTree(children[i].Object);
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }

        Scheduler.StopRoutinesOf(o);
        var components = Snapshot(o.Components, out var componentCount);
        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                RemoveComponent(components[i]);
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }

        o.IsDestroyed = true;
        o.RefreshActive();
        if (byTag.TryGetValue(o.Tag, out var list))
        {
            list.Remove(o);
        }

        removedHooks = true;
    }

    private static T[] Snapshot<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++)
        {
            copy[i] = list[i];
        }

        return copy;
    }

    private void RemoveComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            SafeCall(c, static x => x.OnDisable(), nameof(Component.OnDisable));
        }

        if (c.Created)
        {
            SafeCall(c, static x => x.OnDestroy(), nameof(Component.OnDestroy));
        }

        c.IsDestroyed = true;
        WatchVersion++;
        c.Object.RemoveComponent(c);
        for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            if (byType.TryGetValue(t, out var list))
            {
                list.Remove(c);
            }
        }

        removedHooks = true;
    }

    /// <summary>Hosts a delayed destruction on an object that has no component of its own.</summary>
    private sealed class DestroyTimer : Component
    {
    }
}
