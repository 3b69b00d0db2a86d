using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game;

/// <summary>
/// The home's trigger volume: food that arrives while the squirrel is out of pick mode becomes a
/// stored nut and is retagged so it never counts again. Food held in the mouth has its volumes
/// off, so it counts when released in (or dropped into) the volume.
/// </summary>
public sealed class Home : Component
{
    /// <summary>Raised when a piece of food has become a stored nut.</summary>
    public event Action? Stored;

    public override void OnTriggerEnter(Collider other)
    {
        var player = Scene.FindFirst<Player>()!;
        if (player.Pickup)
        {
            return;
        }

        var food = other.Object;
        if (food.CompareTag(GameTags.Pick))
        {
            var store = Engine.Settings;
            store.SetInt(ProgressKeys.Nuts, store.GetInt(ProgressKeys.Nuts) + 1);
            food.Tag = GameTags.Untagged;
            player.Pickupbtn.SetActive(false);
            Stored?.Invoke();
        }
    }
}
