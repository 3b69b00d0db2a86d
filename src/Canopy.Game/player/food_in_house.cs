using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game;

/// <summary>A volume in the house that counts food for the level objectives; food keeps its tag, so it counts again each time it re-enters.</summary>
public sealed class food_in_house : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(GameTags.Pick))
        {
            return;
        }

        var director = Scene.FindFirst<level1>()!;
        director.level_counter_lvl9++;
        director.level_counter_lvl3++;
    }
}
