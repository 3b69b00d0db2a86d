namespace Canopy.Engine.Persistence;

/// <summary>
/// One stored setting, as listed by <see cref="SettingsStore.GetEntries"/>. Only the value matching
/// <see cref="Kind"/> is meaningful; the other one is 0.
/// </summary>
public readonly record struct SettingEntry(string Key, SettingKind Kind, int IntValue, float FloatValue);
