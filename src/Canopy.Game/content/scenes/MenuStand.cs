using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// The menu's 3D skin stand: a pedestal and a preview model per skin in a row, one camera stand
/// position in front of each, and the camera that glides between them.
/// </summary>
internal static class MenuStand
{
    private const float Spacing = 4f;

    public static void Build(Scene scene, Menu_Code menu)
    {
        scene.Render.FogEnabled = false;

        var ground = PlaceholderMeshes.Box(scene, "Ground", new Vector3(((PlaceholderSkins.Count - 1) * Spacing) / 2, -0.1f, 4f), new Vector3(40f, 0.2f, 24f), new Color(0.28f, 0.45f, 0.22f));
        ground.GetComponent<MeshRenderer>()!.IsStatic = true;

        var previews = new SceneObject[PlaceholderSkins.Count];
        var cubes = new SceneObject[PlaceholderSkins.Count];
        var skins = PlaceholderSkins.Textures();
        for (var i = 0; i < PlaceholderSkins.Count; i++)
        {
            var x = i * Spacing;
            PlaceholderMeshes.Box(scene, $"Pedestal{i}", new Vector3(x, 0.2f, 0f), new Vector3(1.8f, 0.4f, 1.8f), new Color(0.5f, 0.34f, 0.2f));

            var preview = PlaceholderMeshes.Box(scene, $"SkinPreview{i}", new Vector3(x, 0.85f, 0f), new Vector3(0.7f, 0.9f, 1.2f), PlaceholderSkins.Fur[i]);
            preview.GetComponent<MeshRenderer>()!.Material!.MainTexture = skins[i];
            preview.Transform.LocalRotation = MathX.Euler(0f, 200f, 0f);
            previews[i] = preview;

            var stand = scene.CreateObject($"CameraStand{i}");
            stand.Transform.Position = new Vector3(x, 1.3f, -4.5f);
            cubes[i] = stand;
        }

        var camera = scene.CreateObject("MenuCamera");
        camera.AddComponent<Camera>().Background = new Color(0.62f, 0.8f, 0.93f);
        camera.Transform.Position = cubes[0].Transform.Position;

        menu.Squirrel_Selection = previews;
        menu.cubes = cubes;
        menu.Camera = camera;
    }
}
