using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Navigation;
using Canopy.Engine.Physics;

namespace Canopy.Game.Content;

/// <summary>
/// Bakes the forest's walkable grid once the scene runs (colliders join the physics world when
/// they are enabled, so a bake while building would see nothing). Sits on the world's root. A
/// forest already baked in this process is replayed from its recording.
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

    /// <summary>Whether the last bake came from a recording.</summary>
    public bool Replayed { get; private set; }

    public override void OnStart()
    {
        var physics = Scene.Physics();
        physics.SyncTransforms();
        var live = new PhysicsWalkableSampler(physics, WorldLayers.NavBake);
        var sampler = BakeReplay.For(StaticWorldPrint.Of(Scene, WorldLayers.NavBake), live);
        Result = Scene.Navigation().Bake(Settings, sampler);
        sampler.Finish();
        Replayed = sampler.Replayed;
    }
}
