using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>The player squirrel until its model and behaviours land: a tagged root with a box model.</summary>
internal static class PlayerPlaceholder
{
    /// <summary>Creates the root (tagged "Player") and returns it with its model child.</summary>
    public static (SceneObject Root, SceneObject Model) Build(Scene scene)
    {
        var root = scene.CreateObject("Player");
        root.Tag = "Player";
        root.Transform.Position = new Vector3(0f, 0f, 0f);
        var model = PlaceholderMeshes.Box(scene, "PlayerModel", new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.7f, 1.1f), Color.White, root);
        return (root, model);
    }
}
