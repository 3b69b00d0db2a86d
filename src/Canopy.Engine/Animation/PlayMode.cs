namespace Canopy.Engine.Animation;

/// <summary>Which other clips a play or cross-fade stops.</summary>
public enum PlayMode
{
    /// <summary>Only clips on the same layer as the one started.</summary>
    StopSameLayer = 0,

    /// <summary>Every other clip.</summary>
    StopAll = 4,
}
