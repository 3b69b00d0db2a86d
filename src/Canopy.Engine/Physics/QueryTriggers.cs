namespace Canopy.Engine.Physics;

/// <summary>Whether a query reports trigger volumes.</summary>
public enum QueryTriggers
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
    UseGlobal = 0,

    /// <summary>Trigger volumes are transparent to the query.</summary>
    Ignore = 1,

    /// <summary>Trigger volumes are reported like solid colliders.</summary>
    Collide = 2,
}
