using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>Scene 1: the play scene, holding the forest, all ten levels, the player, its camera and the HUD.</summary>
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

        var (player, model) = PlayerPlaceholder.Build(scene);
        var level = scene.Engine.Settings.GetInt(ProgressKeys.LevelLoad);
        if (LevelTable.IsLevel(level))
        {
            player.Transform.SetPositionAndRotation(levels[level].Start.Transform.Position, levels[level].Start.Transform.Rotation);
        }

        var camera = scene.CreateObject("Camera");
        var cam = camera.AddComponent<Camera>();
        cam.FarClip = ForestLook.ViewDistance;
        camera.Transform.Position = player.Transform.TransformPoint(new Vector3(0f, 3f, -6f));
        camera.Transform.LookAt(player.Transform.Position + new Vector3(0f, 0.8f, 0f));
        camera.AddComponent<CameraFollow>().target = player;

        var hudVideo = RewardedVideoObject.Create(scene);
        var hud = Hud.Build(scene, hudVideo);
        hudVideo.RewardEarned += hud.reward;
        hud.levels = [.. levels.Select(l => l.Root)];
        hud.player = model;
        hud.Selected_squirrel = PlaceholderSkins.Textures();
        hud.Rectangular_Banner = Banner.Create(scene);
    }
}
