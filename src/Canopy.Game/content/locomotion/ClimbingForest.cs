using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Rendering;
using Canopy.Engine.Services;
using Canopy.Engine.UI;

namespace Canopy.Game.Content;

/// <summary>
/// Scene 2, the climbing forest: a small forest for trying the squirrel's moves, dressed with the
/// forest's own trees, boulders, a fallen log, bushes, grass and flowers: rolling terrain, climbable
/// trunks (the oak with a branch), rocks, a sunlit wall and a pond. Tab switches between the player
/// controller with its orbit camera and a self-steering squirrel watched by an onlooker camera;
/// Escape reloads the forest (but leaves photo mode, F12, when that is on). It is free practice: the squirrel's footsteps and the forest's
/// ambience sound as in the play scene, and no clock runs. It also holds what the squirrel's care and fights need (food, a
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

        // Real forest trees, grown tall enough to climb for a while; the oak has a branch to walk out on.
        var oakFoot = Ground(0f, 4f);
        ForestProps.Tree(scene, "Oak", TreeSpecies.Oak, 3, oakFoot, 2f);
        ForestProps.BranchAt(scene, "Oak", oakFoot, 5f, -90f, 4f, 0.3f);
        ForestProps.Tree(scene, "Pine", TreeSpecies.Pine, 2, Ground(-6f, 9f), 1.5f, 40f);
        ForestProps.Tree(scene, "Birch", TreeSpecies.Birch, 1, Ground(11f, -8f), 1.6f, 120f);
        ForestProps.Log(scene, Ground(-5f, -2f), 1, 30f);
        ForestProps.Boulder(scene, "Boulder", Ground(5f, -3f) - new Vector3(0, 0.2f, 0), 2, 1.2f, 20f);
        ForestProps.Boulder(scene, "Pebble", Ground(3.5f, -6f) - new Vector3(0, 0.1f, 0), 0, 0.45f, 70f);

        // The wall's long side faces the start, where the sun lights it.
        ForestProps.Wall(scene, "Wall", Ground(8f, 9f) + new Vector3(0, 2.2f, 0), new Vector3(0.6f, 5f, 8f), 90f);
        var pond = ForestProps.Water(scene, Ground(-10f, 3f) + new Vector3(0, -0.2f, 0), new Vector3(5f, 0.6f, 5f));

        var scatter = new Random(7);
        TreeSpecies[] kinds = [TreeSpecies.Oak, TreeSpecies.Pine, TreeSpecies.Birch, TreeSpecies.Pine];
        for (var i = 0; i < 30; i++)
        {
            var x = (float)((scatter.NextDouble() - 0.5) * (Size - 20));
            var z = (float)((scatter.NextDouble() - 0.5) * (Size - 20));
            var r = 0.5f + (float)scatter.NextDouble();
            var height = 8f + (float)(scatter.NextDouble() * 8);
            if (MathF.Abs(x) < 16 && MathF.Abs(z) < 16)
            {
                continue;
            }

            var kind = kinds[i % kinds.Length];
            ForestProps.Tree(scene, "Tree" + i, kind, i % TreeModel.Variants, Ground(x, z), 1.2f + (0.4f * r) + (0.02f * height), i * 47f);
        }

        Undergrowth(scene);
        var hud = UiKit.Canvas(scene, "HUD");
        var squirrel = ClimbingSquirrel.Build(scene, Ground(Start.X, Start.Z) + new Vector3(0, ClimbingSquirrel.RestHeight, 0), 0f, hud, wanderer: true);
        var smooth = ClimbingSquirrel.AddCamera(scene, squirrel);
        var playHud = ClimbingForestFurnishings.Furnish(scene, squirrel, hud, Ground, pond.Transform.Position);
        PlaySceneSquirrel.PlaceBars(squirrel.Player);

        // Escape here reloads the forest; the pause button answers its click only, so one press
        // does not also leave the player paused in the reloaded forest.
        if (scene.FindByName("HudCanvas")?.FindChild("Screens/Play/Pause")?.GetComponent<Button>() is { } pause)
        {
            pause.Shortcut = Key.None;
            pause.Action = null;
        }
        PhotoModeSetup.Build(scene, playHud, squirrel, smooth);
        var pondCentre = pond.Transform.Position;
        ForestSoundscape.Build(scene, squirrel, Height, (x, z) => PondDistance(pondCentre, x, z));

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

    /// <summary>Bushes, grass and flowers from the forest's props, kept off the paths to the trees, the wall and the pond.</summary>
    private static void Undergrowth(Scene scene)
    {
        var root = scene.CreateObject("Undergrowth");
        var rng = new Random(11);
        for (var i = 0; i < 70; i++)
        {
            var a = (float)(rng.NextDouble() * MathF.Tau);
            var d = 5f + (float)(rng.NextDouble() * 22f);
            var x = MathF.Cos(a) * d;
            var z = MathF.Sin(a) * d;
            if (!Open(x, z))
            {
                continue;
            }

            var kind = i % 5;
            var prop = kind switch
            {
                0 => Props.Bush(scene, i, root),
                1 or 2 => Props.GrassTuft(scene, i, root),
                3 => Props.Flowers(scene, i, root),
                _ => Props.GrassTuft(scene, i + 1, root),
            };
            ForestBuilder.Pose(prop, Ground(x, z), i * 61f, 0.8f + (0.5f * (float)rng.NextDouble()));

            // On the props layer, as in the play forest, so the camera fades a bush it looks through.
            ForestBuilder.Obstruction(prop);
        }
    }

    /// <summary>Whether undergrowth may grow here: not on the walk from the start into the oak, nor at the trees, rocks, wall, pond, home or house.</summary>
    private static bool Open(float x, float z)
    {
        if (MathF.Abs(x) < 3f && z is > -9f and < 7f)
        {
            return false;
        }

        ReadOnlySpan<(float X, float Z, float R)> kept = [(-10f, 3f, 4.5f), (-6f, 9f, 2f), (11f, -8f, 2f), (5f, -3f, 2.5f), (3.5f, -6f, 1.2f), (-5f, -2f, 2.5f), (-8f, -8f, 2.5f), (9f, -11.5f, 4f)];
        foreach (var (kx, kz, kr) in kept)
        {
            if (((x - kx) * (x - kx)) + ((z - kz) * (z - kz)) < kr * kr)
            {
                return false;
            }
        }

        return !(x is > 5f and < 11f && z is > 3f and < 15f);
    }

    /// <summary>Metres from a point to the pond's edge (its 5 m square, as a circle is near enough for a sound).</summary>
    private static float PondDistance(Vector3 pond, float x, float z)
        => MathF.Max(0f, MathF.Sqrt(((x - pond.X) * (x - pond.X)) + ((z - pond.Z) * (z - pond.Z))) - 2.5f);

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
