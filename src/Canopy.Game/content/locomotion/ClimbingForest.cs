using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;
using Canopy.Engine.Services;

namespace Canopy.Game.Content;

/// <summary>
/// Scene 2, the climbing forest: a small forest for trying the squirrel's moves: rolling terrain, climbable trunks (one
/// with a branch), a flat-topped stump, rocks, a wall and a pond. Tab switches between the player
/// controller with its orbit camera and a self-steering squirrel watched by an onlooker camera;
/// Escape reloads the forest. It also holds what the squirrel's care and fights need (food, a
/// home, a house, a cobra, a scorpion, a partner and the on-screen controls, see <see cref="ClimbingForestFurnishings"/>).
/// </summary>
public static class ClimbingForest
{
    /// <summary>Scene number for the executable's scene option.</summary>
    public const int Index = 2;

    public const string Name = "climbing-forest";

    /// <summary>Side of the square terrain in scene units.</summary>
    public const float Size = 200f;

    public static readonly Vector3 Start = new(0f, 0f, -6f);

    public static void Build(Scene scene)
    {
        var (vertices, indices) = ForestMeshes.Grid(81, Size, Height);
        ForestProps.Terrain(scene, vertices, indices);

        var oak = ForestProps.Trunk(scene, "Oak", Ground(0f, 4f) - new Vector3(0, 0.8f, 0), 0.8f, 12f);
        ForestProps.Branch(scene, oak, 6f, -90f, 4f, 0.3f);
        ForestProps.Trunk(scene, "Pine", Ground(-6f, 9f) - new Vector3(0, 0.6f, 0), 0.6f, 14f);
        ForestProps.Trunk(scene, "Birch", Ground(11f, -8f) - new Vector3(0, 0.5f, 0), 0.5f, 9f);
        ForestProps.Stump(scene, Ground(-5f, -2f) - new Vector3(0, 0.2f, 0), 1.4f, 1.6f);
        ForestProps.Rock(scene, "Boulder", Ground(5f, -3f), 1.3f);
        ForestProps.Rock(scene, "Pebble", Ground(3.5f, -6f) + new Vector3(0, 0.1f, 0), 0.5f);
        
        // The wall's long side faces the start, where the sun lights it.
        ForestProps.Wall(scene, "Wall", Ground(8f, 9f) + new Vector3(0, 2.2f, 0), new Vector3(0.6f, 5f, 8f), 90f);
        var pond = ForestProps.Water(scene, Ground(-10f, 3f) + new Vector3(0, -0.2f, 0), new Vector3(5f, 0.6f, 5f));

        var scatter = new Random(7);
        for (var i = 0; i < 30; i++)
        {
            var x = (float)((scatter.NextDouble() - 0.5) * (Size - 20));
            var z = (float)((scatter.NextDouble() - 0.5) * (Size - 20));
            if (MathF.Abs(x) < 16 && MathF.Abs(z) < 16)
            {
                continue;
            }

            var r = 0.5f + (float)scatter.NextDouble();
            ForestProps.Trunk(scene, "Tree" + i, Ground(x, z) - new Vector3(0, r, 0), r, 8f + (float)(scatter.NextDouble() * 8));
        }

        var hud = UiKit.Canvas(scene, "HUD");
        var squirrel = ClimbingSquirrel.Build(scene, Ground(Start.X, Start.Z) + new Vector3(0, ClimbingSquirrel.RestHeight, 0), 0f, hud, wanderer: true);
        var smooth = ClimbingSquirrel.AddCamera(scene, squirrel);
        ClimbingForestFurnishings.Furnish(scene, squirrel, hud, Ground, pond.Transform.Position);

        var spectator = scene.CreateObject("Spectator Camera");
        spectator.Transform.Position = squirrel.Root.Transform.Position + new Vector3(4f, 4f, -6f);
        spectator.Transform.LookAt(squirrel.Root.Transform.Position);
        var spectatorCam = spectator.AddComponent<Camera>();
        spectatorCam.Enabled = false;
        var watch = spectator.AddComponent<SpectatingCamera>();
        watch.observedObject = squirrel.Root;
        ClimbingSquirrel.ConfigureOrbit(watch);
        watch.positionInterpolationType = PositionInterpolation.SmoothDamp;
        watch.translationSpeed = 2f;

        var settings = scene.CreateObject("Settings");
        settings.AddComponent<GeneralSettings>();
        var modes = settings.AddComponent<SpiderModeSwitch>();
        modes.spiderController = squirrel.Controller;
        modes.spiderNPC = squirrel.Wanderer!;
        modes.controllerCam = smooth.GetComponent<Camera>()!;
        modes.npcCam = spectatorCam;

        scene.Render.FogEnabled = false;
    }

    /// <summary>The terrain height at a point: gentle rolling hills, flat around the start.</summary>
    public static float Height(float x, float z)
    {
        var r = MathF.Sqrt((x * x) + (z * z));
        var flatten = MathX.SmoothStep(0f, 1f, (r - 14f) / 20f);
        var hills = ((Perlin.Noise(x * 0.035f, z * 0.035f) - 0.5f) * 9f) + ((Perlin.Noise((x * 0.11f) + 31f, (z * 0.11f) + 17f) - 0.5f) * 1.5f);
        return hills * flatten;
    }

    /// <summary>A point on the terrain.</summary>
    public static Vector3 Ground(float x, float z) => new(x, Height(x, z), z);
}
