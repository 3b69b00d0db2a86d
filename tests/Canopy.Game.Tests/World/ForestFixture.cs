using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Navigation;
using Canopy.Engine.Physics;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.World;

/// <summary>The game's forest and the ten levels' objects built once into a headless scene and baked, shared by the world tests.</summary>
public sealed class ForestFixture
{
    public ForestFixture()
    {
        Host = new HeadlessHost();
        Host.Log.MinimumLevel = LogLevel.Warning;
        Map = ForestMap.CreateDefault();
        Host.Load(scene =>
        {
            // A stand-in for the squirrel, so the animals that watch for it find it.
            Player = scene.CreateObject("Player");
            Player.Tag = "Player";
            Player.Transform.Position = Map.Ground.At(ForestPlan.Meadow);
            World = ForestBuilder.Build(scene, Map);
            Levels = LevelBuilder.Build(scene, Map, LevelLayout.Levels);
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public ForestMap Map { get; }

    public ForestWorld World { get; private set; } = null!;

    public LevelObjects[] Levels { get; private set; } = [];

    public SceneObject Player { get; private set; } = null!;

    public Scene Scene => Host.Scene;

    public NavigationWorld Nav => Scene.Navigation();

    public PhysicsWorld Physics => Scene.Physics();

    public Vector3 Ground(Vector2 p) => Map.Ground.At(p);

    /// <summary>Length of the walkable path between two ground places, or null when there is none.</summary>
    public float? PathLength(Vector2 from, Vector2 to)
    {
        var path = new NavPath();
        return Nav.CalculatePath(Ground(from), Ground(to), path) ? path.Length : null;
    }
}
