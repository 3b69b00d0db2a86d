using System.Reflection;
using Canopy.Game;

namespace Canopy;

/// <summary>The game's version, as the build stamps it (the project's Version property).</summary>
internal static class GameVersion
{
    public static string Text { get; } =
        typeof(CanopyGame).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion is { } v
            ? StripBuildHash(v)
            : "unknown";

    // The SDK appends "+<commit>" when it knows the source revision; the player's version is the part before it.
    private static string StripBuildHash(string v) => v.IndexOf('+', StringComparison.Ordinal) is var i and > 0 ? v[..i] : v;
}
