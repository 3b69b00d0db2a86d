namespace Canopy.Engine.Core;

/// <summary>Tags the engine itself knows about; games add their own strings freely.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
}
