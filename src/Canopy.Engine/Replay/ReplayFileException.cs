namespace Canopy.Engine.Replay;

/// <summary>A replay file that cannot be played: another format version, or damaged. The message is one line for the player.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
