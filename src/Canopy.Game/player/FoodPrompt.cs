using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>
/// Rings the food the squirrel's pick rays meet while the pick control is shown and nothing is
/// held, with the key that takes it: the marker object follows that food and hides otherwise.
/// </summary>
public sealed class FoodPrompt : Component
{
    public Player player = null!;

    /// <summary>The pick control; food can be taken with its key while it shows.</summary>
    public SceneObject pick = null!;

    /// <summary>The object carrying the prompt marker.</summary>
    public SceneObject marker = null!;

    public override void OnLateFrame()
    {
        var food = player.object_picked is null && pick.ActiveInHierarchy ? player.FoodInSight : null;
        if (food is null || food.IsDestroyed)
        {
            marker.SetActive(false);
            return;
        }

        marker.Transform.Position = food.Transform.Position;
        marker.SetActive(true);
    }

    public override void OnDisable()
    {
        if (marker is not null)
        {
            marker.SetActive(false);
        }
    }
}
