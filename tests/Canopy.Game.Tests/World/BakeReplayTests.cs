/*
 * Checks that a navigation bake replayed from a recording matches a live one, and that a changed
 * world or changed settings force a live bake. Bake builds a floor and wall in a new host, then
 * bakes through either the physics sampler alone or a replay sampler given that one to use.
 * Recordings outlive the host that made them, so each test puts its wall at its own x positions:
 * 2, then 3 and -5, then 1. Sharing a position could let a test find another's recording and make
 * its result depend on run order.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Navigation;
using Canopy.Engine.Physics;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.World;

public sealed class BakeReplayTests
{
    /// <summary>
    /// Bakes only 20 by 20 units around the origin, the size of the floor that Bake lays.
    /// </summary>
    private static readonly NavBakeSettings Small = ForestNavigation.Settings with
    {
        Min = new Vector3(-10f, -2f, -10f),
        Max = new Vector3(10f, 6f, 10f),
    };

    [Fact]
    public void A_second_bake_of_the_same_world_is_replayed_and_equals_the_live_one()
    {
        var first = Bake(obstacleX: 2f, out var firstReplayed);
        var second = Bake(obstacleX: 2f, out var secondReplayed);
        var live = Bake(obstacleX: 2f, out _, replay: false);

        Assert.False(firstReplayed);
        Assert.True(secondReplayed);
        Assert.Equal(live.WalkableCells, first.WalkableCells);
        Assert.Equal(live.WalkableCells, second.WalkableCells);
        Assert.Equal(live.Regions, second.Regions);
    }

    [Fact]
    public void A_world_with_a_moved_wall_is_baked_live_not_replayed()
    {
        Bake(obstacleX: 3f, out _);
        var moved = Bake(obstacleX: -5f, out var replayed);
        var live = Bake(obstacleX: -5f, out _, replay: false);

        Assert.False(replayed);
        Assert.Equal(live.WalkableCells, moved.WalkableCells);
    }

    [Fact]
    public void A_recording_is_only_replayed_for_the_settings_it_was_made_with()
    {
        Bake(obstacleX: 1f, out _);
        // The wall stays at x 1, so only the agent radius differs from the recorded bake.
        var wider = Bake(obstacleX: 1f, out var replayed, settings: Small with { AgentRadius = 1f });
        var live = Bake(obstacleX: 1f, out _, replay: false, settings: Small with { AgentRadius = 1f });

        Assert.False(replayed);
        Assert.Equal(live.WalkableCells, wider.WalkableCells);
    }

    /// <summary>A floor with a wall across part of it, baked through a replay sampler (or live).</summary>
    private static NavBakeResult Bake(float obstacleX, out bool replayed, bool replay = true, NavBakeSettings? settings = null)
    {
        var host = new HeadlessHost();
        host.Log.MinimumLevel = LogLevel.Warning;
        host.Load(scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            var wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(obstacleX, 1f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 12f);
        });
        host.Step();
        var physics = host.Scene.Physics();
        physics.SyncTransforms();
        var live = new PhysicsWalkableSampler(physics, WorldLayers.NavBake);
        if (!replay)
        {
            replayed = false;
            return host.Scene.Navigation().Bake(settings ?? Small, live);
        }

        // The print is taken of the static world on the NavBake layer, so a moved wall gives a
        // different print and finds no recording.
        var sampler = BakeReplay.For(StaticWorldPrint.Of(host.Scene, WorldLayers.NavBake), live);
        var result = host.Scene.Navigation().Bake(settings ?? Small, sampler);
        // Finish comes after the bake has taken its samples and before Replayed is read.
        sampler.Finish();
        replayed = sampler.Replayed;
        return result;
    }
}
