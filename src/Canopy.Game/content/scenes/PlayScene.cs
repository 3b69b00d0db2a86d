using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>Scene 1: the play scene, holding the forest, all ten levels, the player squirrel, its orbit camera and the HUD.</summary>
public static class PlayScene
{
    public const int Index = 1;

    public const string Name = "play";

    /// <summary>The forest is the same on every visit: grown once per process.</summary>
    private static readonly Lazy<ForestMap> Forest = new(ForestMap.CreateDefault);

    public static void Build(Scene scene)
    {
        var map = Forest.Value;
        ForestBuilder.Build(scene, map);
        ForestLook.Apply(scene.Render);
        var levels = LevelBuilder.Build(scene, map, LevelLayout.Levels);

        // The squirrel waits at the chosen level's start (the level director moves it there too).
        var level = scene.Engine.Settings.GetInt(ProgressKeys.LevelLoad);
        var start = levels[LevelTable.IsLevel(level) ? level : 0].Start.Transform;
        var squirrel = ClimbingSquirrel.Build(scene, start.Position, MathX.ToEuler(start.Rotation).Y);
        var camera = ClimbingSquirrel.AddCamera(scene, squirrel);
        camera.GetComponent<Engine.Rendering.Camera>()!.FarClip = ForestLook.ViewDistance;

        var hudVideo = RewardedVideoObject.Create(scene);
        var hud = Hud.Build(scene, hudVideo);
        hudVideo.RewardEarned += hud.reward;
        hud.levels = [.. levels.Select(l => l.Root)];
        hud.player = squirrel.Visual;
        hud.Selected_squirrel = SquirrelSkins.All();
        hud.Rectangular_Banner = Banner.Create(scene);
    }
}
