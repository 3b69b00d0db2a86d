/*
 * Declares the player options as shared static objects, each tying a storage name to a section, a
 * label, its limits or choices, and a default. The objects hold no player's choice themselves:
 * callers pass the settings store to Read, as OptionsApplier does at the end of every frame and
 * DifficultyRules does on each query. Choice options read as an index into their lists, so the
 * order of those lists is a contract with the code that compares or indexes by it.
 */
using Canopy.Engine.Options;

namespace Canopy.Game;

/// <summary>
/// Every player option, in the order the options screen and the report list them. Each is kept
/// in the settings store under "opt." and its name, except the music volume, which keeps its
/// own "music" key. Defaults are the game as designed.
/// </summary>
public static class GameOptions
{
    /// <summary>
    /// Short names for the section constants; being constants, they are ready before any static
    /// field below is built.
    /// </summary>
    private const string Controls = OptionSections.Controls;
    private const string Camera = OptionSections.Camera;
    private const string Sound = OptionSections.Sound;
    private const string Display = OptionSections.Display;
    private const string Accessibility = OptionSections.Accessibility;

    public static readonly RangeOption MouseSensitivity = new("mouseSensitivity", Controls, "Mouse sensitivity", 0.25f, 3f, 1f);
    public static readonly RangeOption StickSensitivity = new("stickSensitivity", Controls, "Stick sensitivity", 0.25f, 3f, 1f);
    public static readonly ToggleOption InvertX = new("invertX", Controls, "Invert look X", false);
    public static readonly ToggleOption InvertY = new("invertY", Controls, "Invert look Y", false);
    /// <summary>
    /// Index 0 is what OptionsApplier turns into capture on click.
    /// </summary>
    public static readonly ChoiceOption MouseLook = new("mouseLook", Controls, "Mouse look", ["captured", "hold"], ["Click to capture", "Hold right button"], 0);
    public static readonly ChoiceOption RunMode = new("runMode", Controls, "Run", ["hold", "toggle"], ["Hold", "Toggle"], 0);

    public static readonly ToggleOption CameraShake = new("cameraShake", Camera, "Camera shake", true);
    public static readonly ToggleOption AutoRecenter = new("autoRecenter", Camera, "Automatic recentering", true);
    public static readonly RangeOption FieldOfView = new("fieldOfView", Camera, "Field of view", 45f, 90f, 60f, percent: false);

    /// <summary>
    /// All three volumes pass an explicit key from ProgressKeys.
    /// </summary>
    public static readonly RangeOption MasterVolume = new("masterVolume", Sound, "Master volume", 0f, 1f, 1f, key: ProgressKeys.MasterVolume);
    public static readonly RangeOption Music = new("music", Sound, "Music volume", 0f, 1f, 0.7f, key: ProgressKeys.Music);
    public static readonly RangeOption EffectsVolume = new("effectsVolume", Sound, "Effects volume", 0f, 1f, 1f, key: ProgressKeys.EffectsVolume);

    /// <summary>
    /// OptionsApplier treats index 1 as fullscreen, and writes 1 or 0 here when the window's own
    /// key toggles it.
    /// </summary>
    public static readonly ChoiceOption WindowMode = new("windowMode", Display, "Window", ["windowed", "fullscreen"], ["Windowed", "Fullscreen"], 0);
    public static readonly ToggleOption VSync = new("vsync", Display, "Vsync", true);
    /// <summary>
    /// The index also picks from FrameCaps, so both lists must change together: default 1 gives 60,
    /// and 4 gives 0.
    /// </summary>
    public static readonly ChoiceOption FrameCap = new("frameCap", Display, "Frame cap", ["30", "60", "120", "144", "none"], ["30", "60", "120", "144", "None"], 1);
    /// <summary>
    /// Applied in whole percents: a stored 0.754 rounds to 75 and reaches the display as 0.75.
    /// </summary>
    public static readonly RangeOption RenderScale = new("renderScale", Display, "Render scale", 0.5f, 1f, 1f);
    /// <summary>
    /// The display receives the bare index, so reordering these choices changes what it is told.
    /// </summary>
    public static readonly ChoiceOption Shadows = new("shadows", Display, "Shadows", ["off", "low", "high"], ["Off", "Low", "High"], 2);
    public static readonly ChoiceOption ViewDistance = new("viewDistance", Display, "View distance", ["near", "normal", "far"], ["Near", "Normal", "Far"], 1);
    public static readonly RangeOption UiScale = new("uiScale", Display, "UI scale", 0.75f, 2f, 1f);

    public static readonly ChoiceOption MarkerColours = new("markerColours", Accessibility, "Marker colours", ["standard", "colourBlindSafe"], ["Standard", "Colour-blind safe"], 0);
    public static readonly ToggleOption LargerText = new("largerText", Accessibility, "Larger text", false);
    public static readonly ToggleOption ReduceMotion = new("reduceMotion", Accessibility, "Reduce motion", false);

    /// <summary>
    /// The indices must match DifficultyRules: 0 relaxed, 1 normal, 2 hard. The section is written
    /// in full because this field takes the short name.
    /// </summary>
    public static readonly ChoiceOption Difficulty = new("difficulty", OptionSections.Difficulty, "Difficulty", ["relaxed", "normal", "hard"], ["Relaxed", "Normal", "Hard"], 1);

    /// <summary>The frames per second of each frame-cap choice (0: none).</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    /// <summary>The text size of the larger-text choice, against 1.</summary>
    public const float LargerTextScale = 1.25f;

    /// <summary>
    /// Must stay below the options: static fields initialise in textual order, so an option
    /// declared after this one would be passed as null.
    /// </summary>
    public static readonly OptionSet All = new(
        MouseSensitivity, StickSensitivity, InvertX, InvertY, MouseLook, RunMode,
        CameraShake, AutoRecenter, FieldOfView,
        MasterVolume, Music, EffectsVolume,
        WindowMode, VSync, FrameCap, RenderScale, Shadows, ViewDistance, UiScale,
        MarkerColours, LargerText, ReduceMotion,
        Difficulty);
}
