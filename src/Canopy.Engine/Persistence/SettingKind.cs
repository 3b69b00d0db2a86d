namespace Canopy.Engine.Persistence;

/// <summary>The two kinds of value a setting holds. A key has exactly one kind at a time.</summary>
public enum SettingKind
{
    Int = 0,
    Float = 1,
}
