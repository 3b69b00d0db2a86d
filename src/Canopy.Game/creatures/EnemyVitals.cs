using Canopy.Engine.Core;
using Canopy.Engine.UI;

namespace Canopy.Game;

/// <summary>
/// An enemy's health: points in <see cref="health"/> and the fill of <see cref="healthbar"/>,
/// which is what every decision about the enemy reads. The points are never clamped; the fill is.
/// </summary>
public sealed partial class Enemy : Component
{
    /// <summary>The enemy's health as a fill 0..1; set to 1 at creation.</summary>
    public Image healthbar = null!;

    /// <summary>Current health points; the scene value is the starting and maximum health.</summary>
    public float health;

    /// <summary>Divisor of the fill, copied from <see cref="health"/> at creation.</summary>
    public float maxhealth;

    /// <summary>The enemy's damage operation: points minus <paramref name="damage"/>, fill = points / maximum.</summary>
    public void power(float damage)
    {
        health -= damage;
        healthbar.FillAmount = health / maxhealth;
    }
}
