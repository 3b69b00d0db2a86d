namespace Canopy.Engine.Options;

/// <summary>A game's options in the order a screen and a report list them, found by name.</summary>
public sealed class OptionSet
{
    private readonly Option[] options;
    private readonly Dictionary<string, Option> byName = new(StringComparer.Ordinal);

    public OptionSet(params Option[] options)
    {
        this.options = options;
        foreach (var o in options)
        {
            if (!byName.TryAdd(o.Name, o))
            {
                throw new ArgumentException($"two options are named {o.Name}");
            }
        }
    }

    public IReadOnlyList<Option> All => options;

    public Option? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>Whether <paramref name="key"/> is the store key of one of the options.</summary>
    public bool IsOptionKey(string key)
    {
        foreach (var o in options)
        {
            if (o.Key == key)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The sections in the order their first option comes.</summary>
    public IReadOnlyList<string> Sections()
    {
        var sections = new List<string>();
        foreach (var o in options)
        {
            if (!sections.Contains(o.Section))
            {
                sections.Add(o.Section);
            }
        }

        return sections;
    }
}
