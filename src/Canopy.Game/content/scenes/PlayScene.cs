using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>Scene 1: the play scene, holding all ten levels, the player, its camera and the HUD.</summary>
public static class PlayScene
{
    public const int Index = 1;

    public const string Name = "play";

    public static void Build(Scene scene)
    {
        var ground = PlaceholderMeshes.Box(scene, "Ground", new Vector3(0f, -0.1f, 0f), new Vector3(200f, 0.2f, 200f), new Color(0.26f, 0.42f, 0.2f));
        ground.GetComponent<MeshRenderer>()!.IsStatic = true;

        var (player, model) = PlayerPlaceholder.Build(scene);

        var camera = scene.CreateObject("Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = player.Transform.Position + new Vector3(0f, 3f, -6f);
        camera.Transform.LookAt(player.Transform.Position + new Vector3(0f, 0.8f, 0f));
        camera.AddComponent<CameraFollow>().target = player;

        var hudVideo = RewardedVideoObject.Create(scene);
        var hud = Hud.Build(scene, hudVideo);
        hudVideo.RewardEarned += hud.reward;
        hud.levels = PlayLevels.Build(scene);
        hud.player = model;
        hud.Selected_squirrel = PlaceholderSkins.Textures();
        hud.Rectangular_Banner = Banner.Create(scene);
    }
}
