namespace Canopy.Engine.Animation;

/// <summary>
/// The named parts a set of poses moves, each given a small integer id once so that pose
/// functions address parts without string lookups per frame. Shared by every instance of a
/// model kind; each instance binds the names to its own objects.
/// </summary>
public sealed class PoseRig
{
    private readonly List<string> names = [];
    private readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);

    public int Count => names.Count;

    /// <summary>Changes whenever a part is added, so bindings know to look again.</summary>
    public int Version { get; private set; }

    /// <summary>The id of the part with this name, registering it on first use.</summary>
    public int Part(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (ids.TryGetValue(name, out var id))
        {
            return id;
        }

        id = names.Count;
        names.Add(name);
        ids.Add(name, id);
        Version++;
        return id;
    }

    /// <summary>The id of a registered part, or -1.</summary>
    public int Find(string name) => ids.TryGetValue(name, out var id) ? id : -1;

    public string NameOf(int id) => names[id];
}
