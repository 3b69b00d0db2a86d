using Canopy.Engine.Persistence;

namespace Canopy.Engine.Options;

/// <summary>On or off, kept as the int 1 or 0; any other stored int reads as on when positive.</summary>
public sealed class ToggleOption(string name, string section, string label, bool defaultValue, string? key = null)
    : Option(name, section, label, key)
{
    public bool Default { get; } = defaultValue;

    public bool Read(SettingsStore store) => store.GetInt(Key, Default ? 1 : 0) > 0;

    public void Write(SettingsStore store, bool value) => store.SetInt(Key, value ? 1 : 0);

    public override object ReportValue(SettingsStore store) => Read(store);

    public override string Display(SettingsStore store) => Read(store) ? "On" : "Off";

    public override void Reset(SettingsStore store) => Write(store, Default);
}
