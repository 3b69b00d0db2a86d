using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game.Content;

/// <summary>
/// Four invisible walls round the play area, tall enough that no hill or tree top gets over
/// them. They are on their own layer: solid to bodies, but no surface the squirrel's probes
/// would climb.
/// </summary>
public static class PlayArea
{
    public const float WallHeight = 60f;

    public static SceneObject Build(Scene scene, SceneObject parent)
    {
        var root = scene.CreateObject("PlayArea", parent);
        const float h = ForestPlan.PlayHalf;
        foreach (var (centre, size) in (ReadOnlySpan<(Vector3, Vector3)>)
        [
            (new(h + 0.5f, 20f, 0f), new(1f, WallHeight, (2f * h) + 2f)),
            (new(-h - 0.5f, 20f, 0f), new(1f, WallHeight, (2f * h) + 2f)),
            (new(0f, 20f, h + 0.5f), new((2f * h) + 2f, WallHeight, 1f)),
            (new(0f, 20f, -h - 0.5f), new((2f * h) + 2f, WallHeight, 1f)),
        ])
        {
            var wall = scene.CreateObject("Bound", root);
            wall.Layer = WorldLayers.Bounds;
            wall.Transform.Position = centre;
            wall.AddComponent<BoxCollider>().Size = size;
        }

        return root;
    }
}
