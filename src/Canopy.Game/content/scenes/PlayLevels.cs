using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>The ten level roots of the play scene, in level order; the HUD activates only the chosen one.</summary>
internal static class PlayLevels
{
    public static SceneObject[] Build(Scene scene)
    {
        var roots = new SceneObject[LevelTable.Count];
        for (var i = 0; i < roots.Length; i++)
        {
            // Empty until each level's content is built into its root.
            roots[i] = scene.CreateObject($"Level{i}");
        }

        return roots;
    }
}
