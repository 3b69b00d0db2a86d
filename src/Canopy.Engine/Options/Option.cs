using Canopy.Engine.Persistence;

namespace Canopy.Engine.Options;

/// <summary>
/// One player option kept in the settings store: its report name, its store key ("opt." and
/// the name unless a key is given) and its section on an options screen. Reads are clamped into
/// range, so a hand-edited or damaged value never reaches the game out of range.
/// </summary>
public abstract class Option
{
    /// <summary>The prefix of every option's store key.</summary>
    public const string KeyPrefix = "opt.";

    protected Option(string name, string section, string label, string? key)
    {
        Name = name;
        Section = section;
        Label = label;
        Key = key ?? KeyPrefix + name;
    }

    /// <summary>The name the report and the store key use, e.g. "mouseSensitivity".</summary>
    public string Name { get; }

    /// <summary>The options screen's section the option is shown in.</summary>
    public string Section { get; }

    /// <summary>What the options screen calls it.</summary>
    public string Label { get; }

    public string Key { get; }

    /// <summary>The value in force as the report writes it: a number, a bool or a choice's name.</summary>
    public abstract object ReportValue(SettingsStore store);

    /// <summary>The value in force as an options screen shows it ("75%", "On", "Captured").</summary>
    public abstract string Display(SettingsStore store);

    /// <summary>Writes the default back (the store then holds the key).</summary>
    public abstract void Reset(SettingsStore store);
}
