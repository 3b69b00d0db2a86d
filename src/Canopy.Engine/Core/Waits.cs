namespace Canopy.Engine.Core;

/// <summary>
/// Yield one of these from a routine to wait that many seconds of game time (which stands still
/// while the time scale is 0). Yielding null waits one frame.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait exactly one frame (the same as yielding null).</summary>
public sealed class WaitFrame
{
    public static readonly WaitFrame Instance = new();

    private WaitFrame()
    {
    }
}
