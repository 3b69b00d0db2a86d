namespace Canopy.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next physics step (mass matters).</summary>
    Force = 0,

    /// <summary>An acceleration in m/s², acting over the next physics step (mass ignored).</summary>
    Acceleration = 1,

    /// <summary>An instant change of momentum in N·s (mass matters).</summary>
    Impulse = 2,

    /// <summary>An instant change of velocity in m/s (mass ignored).</summary>
    VelocityChange = 3,
}
