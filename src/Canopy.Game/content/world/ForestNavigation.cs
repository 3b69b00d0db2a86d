using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Navigation;

namespace Canopy.Game.Content;

/// <summary>
/// Bakes the forest's walkable grid once the scene runs (colliders join the physics world when
/// they are enabled, so a bake while building would see nothing). Sits on the world's root.
/// </summary>
public sealed class ForestNavigation : Component
{
    /// <summary>The forest's bake: half-unit cells, agents half a unit wide and 1.8 tall, 0.4 steps, 40° slopes.</summary>
    public static readonly NavBakeSettings Settings = new()
    {
        Min = new Vector3(-ForestPlan.PlayHalf, -4f, -ForestPlan.PlayHalf),
        Max = new Vector3(ForestPlan.PlayHalf, 24f, ForestPlan.PlayHalf),
        CellSize = 0.5f,
        AgentRadius = 0.5f,
        AgentHeight = 1.8f,
        MaxStepHeight = 0.4f,
        MaxSlope = 40f,
        MinRegionArea = 2f,
    };

    public NavBakeResult Result { get; private set; }

    public override void OnStart() => Result = Scene.Navigation().BakeFromPhysics(Settings, WorldLayers.NavBake);
}
