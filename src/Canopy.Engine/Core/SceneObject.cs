namespace Canopy.Engine.Core;

/// <summary>
/// A named, tagged node of a scene with a pose, children and components. Its own active flag
/// and its parents' decide whether it is active in the hierarchy; only then do its components run.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private string tag = Tags.Untagged;
    private bool activeSelf = true;
    private bool activeInHierarchy = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>Index of the physics layer (0..31) the object's colliders belong to.</summary>
    public int Layer { get; set; }

    /// <summary>True once destroyed; the object is removed from the scene at the end of that frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The string tag; every object has one ("Untagged" by default). Changing it updates the scene's index.</summary>
    public string Tag
    {
        get => tag;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (tag == value)
            {
                return;
            }

            var old = tag;
            tag = value;
            Scene.OnTagChanged(this, old);
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public SceneObject? Parent => Transform.Parent?.Object;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component instance (its lifecycle starts as for any added component).</summary>
    public Component AddComponent(Component component)
    {
        if (component.Object is not null)
        {
            throw new InvalidOperationException("The component already belongs to an object.");
        }

        component.Object = this;
        component.Hooks = HookTable.For(component.GetType());
        components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of this type on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The first component of this type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var kids = Transform.Children;
        for (var k = 0; k < kids.Count; k++)
        {
            var child = kids[k];
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every component of this type on this object and its descendants to <paramref name="into"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> into)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }

        var kids = Transform.Children;
        for (var k = 0; k < kids.Count; k++)
        {
            var child = kids[k];
            child.Object.GetComponentsInChildren(into);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("a/b/c"), or a direct child by name.</summary>
    public SceneObject? FindChild(string path)
    {
        var t = Transform;
        foreach (var part in path.Split('/'))
        {
            var next = t.Find(part);
            if (next is null)
            {
                return null;
            }

            t = next;
        }

        return t.Object;
    }

    /// <summary>Finds the first descendant (depth first) with this name, at any depth.</summary>
    public SceneObject? FindDescendant(string name)
    {
        var kids = Transform.Children;
        for (var k = 0; k < kids.Count; k++)
        {
            var child = kids[k];
            if (child.Object.Name == name)
            {
                return child.Object;
            }

            var deeper = child.Object.FindDescendant(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void OnParentChanged() => RefreshActive();

    /// <summary>Recomputes the hierarchy flag here and below, firing enable/disable where it changes.</summary>
    internal void RefreshActive()
    {
        var parentActive = Parent?.activeInHierarchy ?? true;
        var now = activeSelf && parentActive && !IsDestroyed;
        if (now == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = now;
        Scene.RaiseWatchVersion();
        Scene.OnActiveChanged(this);
        // Indexed: a foreach over the read-only list boxes its enumerator, and this runs on every
        // activation change (and the searches above on every call).
        var kids = Transform.Children;
        for (var k = 0; k < kids.Count; k++)
        {
            var child = kids[k];
            child.Object.RefreshActive();
        }
    }
}
