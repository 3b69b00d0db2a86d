using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>
/// Nuts and coins: a nut costs 70 coins and restores 10 health when eaten; a watched video pays
/// 70 coins. A refused action shows its message panel for 2 seconds.
/// </summary>
public sealed partial class Player
{
    public const int NutPrice = 70;

    public const float NutHealth = 10f;

    public const int VideoCoins = 70;

    /// <summary>Seconds a refusal message stays up.</summary>
    public const float MessageSeconds = 2f;

    /// <summary>Message panels: not enough coins, health already full, no nuts in stock.</summary>
    public SceneObject No_coins = null!;

    public SceneObject health_ful = null!;

    public SceneObject No_Nuts = null!;

    /// <summary>Buys one nut for 70 coins.</summary>
    public void Nut_increment()
    {
        var store = Engine.Settings;
        if (store.GetInt(ProgressKeys.Coins) >= NutPrice)
        {
            store.SetInt(ProgressKeys.Nuts, store.GetInt(ProgressKeys.Nuts) + 1);
            store.SetInt(ProgressKeys.Coins, store.GetInt(ProgressKeys.Coins) - NutPrice);
            return;
        }

        No_coins.SetActive(true);
        Invoke(nameof(Health_full), MessageSeconds);
    }

    /// <summary>Eats one stored nut for 10 health; refused while the health bar is exactly full.</summary>
    public void health_increment()
    {
        var store = Engine.Settings;
        if (healthbar.FillAmount == 1f)
        {
            health_ful.SetActive(true);
            Invoke(nameof(Health_full), MessageSeconds);
        }
        else if (store.GetInt(ProgressKeys.Nuts) >= 1)
        {
            store.SetFloat(ProgressKeys.Health, store.GetFloat(ProgressKeys.Health) + NutHealth);
            store.SetInt(ProgressKeys.Nuts, store.GetInt(ProgressKeys.Nuts) - 1);
        }
        else
        {
            No_Nuts.SetActive(true);
            Invoke(nameof(Health_full), MessageSeconds);
        }
    }

    /// <summary>Hides the three message panels.</summary>
    public void Health_full()
    {
        No_coins.SetActive(false);
        health_ful.SetActive(false);
        No_Nuts.SetActive(false);
    }

    /// <summary>The reward for a video watched to the end.</summary>
    public void watchvideo()
    {
        var store = Engine.Settings;
        store.SetInt(ProgressKeys.Coins, store.GetInt(ProgressKeys.Coins) + VideoCoins);
    }
}
