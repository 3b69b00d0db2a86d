/*
 * Checks the health arithmetic of enemy, partner and squirrel, and how each health bar's fill
 * follows it. Damage is applied inside the call, so the assertions after a hit need no further
 * `Step`. Enemy and partner are placed 30 units from the squirrel.
 */
using System.Numerics;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Creatures;

public class VitalsTests
{
    [Fact]
    public void An_enemy_hit_45_times_for_2_is_at_a_tenth_and_damage_past_zero_keeps_counting()
    {
        Enemy enemy = null!;
        var forest = new Forest((s, _) => enemy = FixtureEnemy.Build(s, "Cow", "cow", new Vector3(0, 0, 30)));

        // 45 hits of 2 take 90 from 100, leaving 10 and a fill of 0.1.
        for (var i = 0; i < 45; i++)
        {
            enemy.power(2f);
        }

        Assert.Equal(10f, enemy.health);
        Assert.Equal(0.1f, enemy.healthbar.FillAmount);

        // Health goes below zero, 10 - 15 = -5, while the fill stops at 0.
        enemy.power(15f);
        Assert.Equal(-5f, enemy.health);
        Assert.Equal(0f, enemy.healthbar.FillAmount);
        enemy.power(1f);
        Assert.Equal(-6f, enemy.health);
        Assert.Equal(0, forest.Host.Log.ErrorCount);
    }

    [Fact]
    public void The_partner_starts_at_its_scene_fill_and_its_damage_divides_by_its_maximum()
    {
        Partner partner = null!;
        var forest = new Forest((s, _) =>
        {
            partner = FixturePartner.Build(s, new Vector3(0, 0, 30), health: 50f, maxhealth: 200f);
            // The fill is set apart from the health on purpose: 50 of 200 would be 0.25, yet 0.9
            // survives the first frame. Only damage recomputes it, as 40 / 200 = 0.2.
            partner.Phealthbar.FillAmount = 0.9f;
        });
        forest.Step();

        Assert.Equal(0.9f, partner.Phealthbar.FillAmount);
        partner.Power(10f);
        Assert.Equal(40f, partner.Health);
        Assert.Equal(0.2f, partner.Phealthbar.FillAmount);
        Assert.Equal(0, forest.Host.Log.ErrorCount);
    }

    [Fact]
    public void The_players_damage_lands_on_the_working_health_capped_at_100()
    {
        var forest = new Forest();
        // The stored 120 is cut to 100 when the frame reads it, so a hit of 3 stores 97, not 117.
        forest.Store.SetFloat(ProgressKeys.Health, 120f);
        forest.Step();

        Assert.Equal(100f, forest.Player.health);
        Assert.Equal(1f, forest.Player.healthbar.FillAmount);
        forest.Player.power(3f);
        Assert.Equal(97f, forest.StoredHealth);
        Assert.Equal(0, forest.Host.Log.ErrorCount);
    }
}
