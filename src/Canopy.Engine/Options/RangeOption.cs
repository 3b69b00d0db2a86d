using System.Globalization;
using Canopy.Engine.Persistence;

namespace Canopy.Engine.Options;

/// <summary>A number between <see cref="Min"/> and <see cref="Max"/>, kept as a float; shown as a percentage or a plain number.</summary>
public sealed class RangeOption(string name, string section, string label, float min, float max, float defaultValue, bool percent = true, string? key = null)
    : Option(name, section, label, key)
{
    public float Min { get; } = min;

    public float Max { get; } = max;

    public float Default { get; } = defaultValue;

    /// <summary>Shown as a percentage (0.75 as "75%") rather than the number itself.</summary>
    public bool Percent { get; } = percent;

    /// <summary>The stored value within range; absent or not a number reads as the default.</summary>
    public float Read(SettingsStore store) => Clamp(store.GetFloat(Key, Default));

    public void Write(SettingsStore store, float value) => store.SetFloat(Key, Clamp(value));

    public float Clamp(float value) => float.IsNaN(value) ? Default : Math.Clamp(value, Min, Max);

    public override object ReportValue(SettingsStore store) => Read(store);

    public override string Display(SettingsStore store)
    {
        var v = Read(store);
        return Percent
            ? MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%"
            : MathF.Round(v).ToString(CultureInfo.InvariantCulture);
    }

    public override void Reset(SettingsStore store) => store.SetFloat(Key, Default);
}
