using Canopy.Engine.Core;
using Canopy.Engine.UI;

namespace Canopy.Game;

/// <summary>
/// The partner's health and the three flags other behaviours read or write. The fill of
/// <see cref="Phealthbar"/> is not reset at creation: it starts at its scene value.
/// </summary>
public sealed partial class Partner : Component
{
    /// <summary>The partner's health as a fill 0..1.</summary>
    public Image Phealthbar = null!;

    /// <summary>Current health points.</summary>
    public float Health;

    /// <summary>Divisor of the fill; only the scene sets it.</summary>
    public float Maxhealth;

    /// <summary>True while the partner follows the player; flipped by the player's partner button.</summary>
    public bool IsWith_Player;

    /// <summary>True while the partner fights an enemy.</summary>
    public bool attack_enemy;

    /// <summary>True when the partner's next bite may deal damage.</summary>
    public bool Fire_Rate = true;

    /// <summary>The partner's damage operation: points minus <paramref name="damage"/>, fill = points / maximum.</summary>
    public void Power(float damage)
    {
        Health -= damage * DifficultyRules.DamageFactor(Engine.Settings);
        Phealthbar.FillAmount = Health / Maxhealth;
    }
}
