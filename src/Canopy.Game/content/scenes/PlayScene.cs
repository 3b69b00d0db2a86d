using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Physics;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// Scene 1: the play scene. The forest with its animals, all ten levels (only the chosen one
/// active), the player squirrel with its orbit camera and controls, the level director and the
/// HUD. The home's, the cottage's and the water's volumes carry their behaviours here.
/// </summary>
public static class PlayScene
{
    public const int Index = 1;

    public const string Name = "play";

    /// <summary>The forest is the same on every visit: grown once per process.</summary>
    private static readonly Lazy<ForestMap> Forest = new(ForestMap.CreateDefault);

    public static void Build(Scene scene)
    {
        var map = Forest.Value;
        var world = ForestBuilder.Build(scene, map);
        ForestLook.Apply(scene.Render);
        world.HomeVolume.AddComponent<Home>();
        world.HouseVolume.AddComponent<food_in_house>();

        var video = RewardedVideoObject.Create(scene);
        var hud = Hud.Build(scene, video);
        video.RewardEarned += hud.reward;
        var playScreen = hud.PlayScreen[0];

        // A click into the open view captures the mouse for looking; any other screen frees it.
        playScreen.AddComponent<PointerLookArea>();
        var levels = LevelBuilder.Build(scene, map, LevelLayout.Levels, playScreen);

        // The squirrel waits at the chosen level's start, facing the way the level leads.
        var level = scene.Engine.Settings.GetInt(ProgressKeys.LevelLoad);
        var start = levels[LevelTable.IsLevel(level) ? level : 0].Start.Transform;
        var squirrel = ClimbingSquirrel.Build(scene, start.Position, MathX.ToEuler(start.Rotation).Y, playScreen);
        PlaySceneSquirrel.PlaceBars(squirrel.Player);
        PlaySceneSquirrel.Complete(scene, squirrel, playScreen, RewardedVideoObject.Create(scene, "PlayerVideo"));
        var camera = ClimbingSquirrel.AddCamera(scene, squirrel);
        camera.GetComponent<Camera>()!.FarClip = ForestLook.ViewDistance;
        // Clear of the water's surface (drawn a few centimetres above the water level) with the near plane too.
        camera.floorHeight = ForestPlan.WaterLevel + 0.15f;
        var animals = camera.Object.AddComponent<CreatureSightFade>();
        animals.observedObject = squirrel.Root;
        animals.creatureLayers = Layers.Mask(WorldLayers.Creatures);

        hud.levels = [.. levels.Select(l => l.Root)];
        hud.player = squirrel.Visual;
        hud.Selected_squirrel = SquirrelSkins.All();
        hud.Rectangular_Banner = Banner.Create(scene);

        PlaySceneDirector.Build(scene, map, levels, hud, squirrel);
        ForestSoundscape.Build(scene, squirrel, map);
        PhotoModeSetup.Build(scene, hud, squirrel, camera);
    }
}
