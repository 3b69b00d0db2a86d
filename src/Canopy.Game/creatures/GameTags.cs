namespace Canopy.Game;

/// <summary>The object tags the game's behaviours test, in one place so a typo cannot open a silent second tag.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Partner = "partner";
    public const string Snake = "snake";
    public const string Scorpion = "scorpion";
    public const string Cat = "cat";

    /// <summary>Food that can be picked up, eaten or counted.</summary>
    public const string Pick = "pick";
    public const string Water = "water";

    /// <summary>Food already eaten or counted (the engine's default tag).</summary>
    public const string Untagged = Canopy.Engine.Core.Tags.Untagged;
    public const string Enter = "enter";
    public const string Enter2 = "enter2";
    public const string Zone = "zone";
}
