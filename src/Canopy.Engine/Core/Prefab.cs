namespace Canopy.Engine.Core;

/// <summary>
/// A template for new objects: either a function that builds the hierarchy in a scene, or an
/// existing object whose hierarchy is cloned. Either way the copy's components start their
/// lifecycle only once the whole hierarchy exists.
/// </summary>
public sealed class Prefab
{
    private readonly Func<Scene, SceneObject>? build;
    private readonly SceneObject? source;

    public Prefab(string name, Func<Scene, SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public Prefab(SceneObject source)
    {
        Name = source.Name;
        this.source = source;
    }

    public string Name { get; }

    internal SceneObject Create(Scene scene)
    {
        if (build is not null)
        {
            return build(scene);
        }

        return ObjectCloner.Clone(scene, source!);
    }
}
