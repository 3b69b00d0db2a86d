namespace Canopy.Engine.Animation;

/// <summary>What a clip does when its time passes its length.</summary>
public enum WrapMode
{
    /// <summary>Plays once, then stops (its weight drops to 0 and it no longer counts as playing).</summary>
    Once = 0,

    /// <summary>Starts again from the beginning.</summary>
    Loop = 1,

    /// <summary>Runs backwards to the start, then forwards again.</summary>
    PingPong = 2,

    /// <summary>Holds its last pose and keeps playing until stopped.</summary>
    ClampForever = 3,
}
