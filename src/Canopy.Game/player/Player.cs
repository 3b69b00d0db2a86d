using Canopy.Engine.Core;
using Canopy.Engine.UI;

namespace Canopy.Game;

/// <summary>
/// The player squirrel's vitals: health lives in the settings store under "health" and is shown
/// on <see cref="healthbar"/>; water is the fill of <see cref="waterbar"/> itself.
/// </summary>
public sealed partial class Player : Component
{
    /// <summary>Shows the stored health divided by <see cref="maxhealth"/>.</summary>
    public Image healthbar = null!;

    /// <summary>The water level itself (fill 0..1).</summary>
    public Image waterbar = null!;

    /// <summary>Divisor of the health fill.</summary>
    public float maxhealth = 100f;

    /// <summary>Working health: overwritten every frame with the stored health, capped at 100.</summary>
    public float health = 50f;

    /// <summary>The player's damage operation: working health minus damage, stored as "health".</summary>
    public void power(float damage)
    {
        health -= damage * DifficultyRules.DamageFactor(Engine.Settings);
        Engine.Settings.SetFloat(ProgressKeys.Health, health);
    }
}
