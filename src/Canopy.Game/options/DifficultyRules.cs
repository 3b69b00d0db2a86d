using Canopy.Engine.Persistence;

namespace Canopy.Game;

/// <summary>
/// What the difficulty choice changes: the level's time and the damage the squirrel and its
/// partner take. Normal is the game as designed (both factors exactly 1); relaxed gives half as
/// much time again and halves the damage; hard gives two thirds of the time and half as much
/// damage again.
/// </summary>
public static class DifficultyRules
{
    public const int Relaxed = 0;
    public const int Normal = 1;
    public const int Hard = 2;

    public static int Current(SettingsStore store) => GameOptions.Difficulty.Read(store);

    public static float TimeFactor(SettingsStore store) => Current(store) switch
    {
        Relaxed => 1.5f,
        Hard => 2f / 3f,
        _ => 1f,
    };

    public static float DamageFactor(SettingsStore store) => Current(store) switch
    {
        Relaxed => 0.5f,
        Hard => 1.5f,
        _ => 1f,
    };

    /// <summary>The objective card's line about it ("Difficulty: relaxed"), empty at normal.</summary>
    public static string CardLine(SettingsStore store) => Current(store) switch
    {
        Relaxed => "Difficulty: relaxed (more time, less damage)",
        Hard => "Difficulty: hard (less time, more damage)",
        _ => string.Empty,
    };
}
