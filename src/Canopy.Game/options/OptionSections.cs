namespace Canopy.Game;

/// <summary>The options screen's sections, in the order its tabs show them.</summary>
public static class OptionSections
{
    public const string Controls = "Controls";
    public const string Keys = "Keys";
    public const string Camera = "Camera";
    public const string Sound = "Sound";
    public const string Display = "Display";
    public const string Accessibility = "Accessibility";
    public const string Difficulty = "Difficulty";

    public static readonly IReadOnlyList<string> All = [Controls, Keys, Camera, Sound, Display, Accessibility, Difficulty];
}
