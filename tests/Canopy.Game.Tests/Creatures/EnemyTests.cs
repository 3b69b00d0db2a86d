/*
 * Tests the enemy's behaviour frame by frame in a small forest with a squirrel and, in some tests,
 * a partner. Distance picks what the enemy does: idle, chase or bite, and separately whether it
 * pins the player's body. Its own health is judged by the fill of its health bar, which power
 * updates, and the next step acts on it. Facing sets up the duel with the player, and PartnerAhead
 * sets up a partner that the scan ray finds on the first frame. Tests read the animation, body
 * constraints, stored health and logged lines after stepping.
 */
using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Navigation;
using Canopy.Engine.Physics;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Creatures;

public class EnemyTests
{
    /// <summary>An enemy on the +z axis facing the squirrel at the origin (the first frame runs no physics step, so distances are exact).</summary>
    private static (Forest Forest, Enemy Enemy) Facing(float distance, string tag = "cow", float health = 100f)
    {
        // Assigned by the callback while the forest is being built, so it is set by the time the
        // tuple is returned.
        Enemy enemy = null!;
        var forest = new Forest((s, _) => enemy = FixtureEnemy.Build(s, "Enemy", tag, new Vector3(0, 0, distance), health, yawDegrees: 180f));
        return (forest, enemy);
    }

    private static bool Playing(Enemy e, string clip) => e.anim.IsPlaying(clip);

    [Theory]
    [InlineData(2f, false, false)]
    [InlineData(1.99f, false, true)]
    [InlineData(2.01f, true, false)]
    [InlineData(8f, true, false)]
    public void It_chases_from_2_to_8_and_bites_below_2_but_does_nothing_at_exactly_2(float distance, bool chases, bool bites)
    {
        var (forest, enemy) = Facing(distance);
        var agent = enemy.GetComponent<NavMeshAgent>()!;

        forest.Step();

        Assert.Equal(distance, enemy.Distance);
        Assert.Equal(chases, Playing(enemy, "move") && agent.HasPath && !agent.IsStopped);
        Assert.Equal(bites, Playing(enemy, "attack") && agent.IsStopped && enemy.canvas.ActiveSelf);
        // The bite lands on the very first frame, so a single step is enough to see the health
        // drop.
        Assert.Equal(bites, forest.StoredHealth < GamePlayer.StartHealth);
        if (!chases && !bites)
        {
            // At exactly 2 neither strict comparison holds, so no animation starts and the agent
            // is not even stopped.
            Assert.False(Playing(enemy, "move") || Playing(enemy, "attack") || agent.IsStopped || enemy.canvas.ActiveSelf);
        }

        Assert.Equal(0, forest.Host.Log.ErrorCount);
    }

    [Fact]
    public void Beyond_8_it_idles_and_freezes_its_own_body()
    {
        var (forest, enemy) = Facing(8.01f);
        forest.Step();

        Assert.True(Playing(enemy, "idle"));
        Assert.Equal(RigidbodyConstraints.FreezeAll, enemy.rig.Constraints);
        Assert.False(enemy.canvas.ActiveSelf);
        Assert.Equal(1, forest.Logged("idle"));
    }

    [Theory]
    [InlineData(2.5f, RigidbodyConstraints.FreezeRotation, RigidbodyConstraints.FreezeAll)]
    [InlineData(3f, RigidbodyConstraints.FreezeAll, RigidbodyConstraints.FreezeRotation)]
    [InlineData(3f, RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationX)]
    public void Below_3_it_freezes_the_player_and_from_3_it_frees_only_the_position_flags(float distance, RigidbodyConstraints before, RigidbodyConstraints after)
    {
        // Only the position flags are cleared from 3 on. In the last case the body starts with
        // position Y and rotation X frozen, and rotation X must survive.
        var (forest, enemy) = Facing(distance);
        forest.PlayerBody.Constraints = before;

        forest.Step();

        Assert.Equal(after, forest.PlayerBody.Constraints);
        Assert.Equal(distance < 3f ? 1 : 0, forest.Logged("<2"));
        Assert.Equal(distance < 3f ? 0 : 1, forest.Logged(">2"));
        Assert.True(Playing(enemy, "move"), "between 2 and 8 it chases, pinned player or not");
    }

    [Theory]
    [InlineData(true, RigidbodyConstraints.FreezeRotation)]
    [InlineData(false, RigidbodyConstraints.FreezeAll)]
    public void With_several_enemies_the_last_to_run_decides_the_players_flags(bool nearFirst, RigidbodyConstraints result)
    {
        // Each enemy writes the player's constraints in its turn, in build order. With the near
        // one first, the far one then clears the position flags and rotation alone stays frozen;
        // the other way round the player ends fully pinned.
        var forest = new Forest((s, _) =>
        {
            var near = new Vector3(2.5f, 0, 0);
            var far = new Vector3(0, 0, 5f);
            FixtureEnemy.Build(s, "First", "cow", nearFirst ? near : far);
            FixtureEnemy.Build(s, "Second", "cow", nearFirst ? far : near);
        });

        forest.Step();

        Assert.Equal(result, forest.PlayerBody.Constraints);
    }

    [Fact]
    public void A_dying_enemy_beside_the_player_pins_then_frees_it_and_dies_into_a_corpse()
    {
        var (forest, enemy) = Facing(1f);
        // Leaves 5 of 100 health, a fill of 0.05, which is under the 0.1 limit for dying.
        enemy.power(95f);

        forest.Step();

        Assert.Equal(RigidbodyConstraints.FreezeRotation, forest.PlayerBody.Constraints);
        // The order matters: the pin comes first and the death branch releases it in the same
        // frame. Were it reversed, a dead enemy would leave the player stuck.
        Assert.Equal(new[] { "<2", "healthbar.fillAmount <0.1" }, forest.Lines.Where(l => l is "<2" or ">2" or "healthbar.fillAmount <0.1"));
        Assert.False(enemy.Object.ActiveSelf);
        Assert.NotNull(forest.Scene.FindByName("Enemy corpse"));
        Assert.Equal(1, forest.Host.Engine.Services.VibrationCount);
        // Although it is within biting distance, it dies without biting.
        Assert.Equal(GamePlayer.StartHealth, forest.StoredHealth);
    }

    [Fact]
    public void Exactly_a_tenth_of_its_health_left_keeps_it_alive_until_the_next_hit_of_any_size()
    {
        var (forest, enemy) = Facing(5f);
        // Brings the fill to exactly 0.1, and the death check is strictly below that.
        enemy.power(90f);
        Assert.Equal(0.1f, enemy.healthbar.FillAmount);
        // Pinned by hand, so that the release seen later must come from the living enemy standing
        // 5 away.
        forest.PlayerBody.Constraints = RigidbodyConstraints.FreezeAll;

        forest.Step(10);

        Assert.True(enemy.Object.ActiveSelf);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, forest.PlayerBody.Constraints);
        Assert.Equal(0, forest.Logged("healthbar.fillAmount <0.1"));

        // However small, the hit takes the fill under 0.1, and the following step kills.
        enemy.power(0.001f);
        forest.Step();
        Assert.False(enemy.Object.ActiveSelf);
    }

    [Fact]
    public void Bites_land_once_per_attack_clip_length_and_only_when_the_bite_ray_reaches_the_player()
    {
        var (forest, enemy) = Facing(1.5f);
        forest.Step();
        // One bite takes 3, as the later fall from 27 to 24 shows.
        Assert.Equal(27f, forest.StoredHealth);
        // The flag is down while the enemy waits for its next bite.
        Assert.False(enemy.firerate);

        var frames = forest.FramesUntil(() => forest.StoredHealth < 27f);
        var seconds = (frames + 1) * forest.Host.FrameTime;
        // The upper bound leaves two and a half frames of slack, because a bite can land only on a
        // whole frame.
        Assert.InRange(seconds, FixtureAnimation.AttackClipLength, FixtureAnimation.AttackClipLength + (2.5f * forest.Host.FrameTime));
        Assert.Equal(24f, forest.StoredHealth);
    }

    [Fact]
    public void An_obstacle_in_front_of_the_bite_point_blocks_the_damage_but_not_the_attack()
    {
        Enemy enemy = null!;
        var forest = new Forest((s, _) =>
        {
            // The wall is thin and stands at z = 1, between the squirrel at the origin and the
            // enemy at 1.9, which is still near enough to attack.
            Forest.Wall(s, new Vector3(0, 0.5f, 1f), new Vector3(1f, 1f, 0.1f));
            enemy = FixtureEnemy.Build(s, "Enemy", "cow", new Vector3(0, 0, 1.9f), yawDegrees: 180f);
        });

        forest.Step(30);

        Assert.True(Playing(enemy, "attack"));
        Assert.Equal(GamePlayer.StartHealth, forest.StoredHealth);
        // The flag drops only when a bite lands, so after 30 blocked frames the enemy is still
        // ready to bite.
        Assert.True(enemy.firerate);
    }

    [Fact]
    public void A_bite_at_a_fill_of_exactly_0_2_drops_its_health_to_0_and_the_next_damage_kills_it()
    {
        var (forest, enemy) = Facing(1.5f);
        // Leaves 20 of 100, a fill of exactly 0.2.
        enemy.power(80f);

        forest.Step();

        // Health falls to 0 but the bar is not refreshed, and death goes by the bar. The enemy
        // therefore lives on until power recalculates the fill.
        Assert.Equal(0f, enemy.health);
        Assert.Equal(0.2f, enemy.healthbar.FillAmount);
        Assert.Equal(1, forest.Logged("End"));
        enemy.power(0.0001f);
        Assert.Equal(0f, enemy.healthbar.FillAmount);
        forest.Step();
        Assert.False(enemy.Object.ActiveSelf);
    }

    /// <summary>An enemy at the origin facing +z whose scan ray points at a partner on +z after its first 20° turn; the squirrel is far behind.</summary>
    private static (Forest Forest, Enemy Enemy, Partner Partner) PartnerAhead(float distance, float partnerHealth = 100f)
    {
        Enemy enemy = null!;
        Partner partner = null!;
        var forest = new Forest(
            (s, _) =>
            {
                enemy = FixtureEnemy.Build(s, "Enemy", "cow", Vector3.Zero);
                // Starting one scan turn back means the first turn brings the ray to zero yaw,
                // straight at the partner.
                enemy.Ray_rotater[0].Transform.LocalRotation = MathX.Euler(0, -Enemy.ScanDegrees, 0);
                partner = FixturePartner.Build(s, new Vector3(0, 0, distance), health: partnerHealth);
            },
            squirrelAt: new Vector3(0, 0, -20f));
        return (forest, enemy, partner);
    }

    [Theory]
    [InlineData(3.55f, false, false)]
    [InlineData(3.49f, false, true)]
    [InlineData(3.61f, true, false)]
    public void A_spotted_partner_is_approached_beyond_3_6_attacked_below_3_5_and_left_alone_between(float distance, bool approaches, bool attacks)
    {
        // The squirrel is 20 away, past the idle distance, so any move or attack animation here is
        // due to the partner.
        var (forest, enemy, partner) = PartnerAhead(distance);

        forest.Step();

        Assert.Same(partner.Object, enemy.Enemy_);
        Assert.True(enemy.Enemy_insight);
        Assert.Equal(distance, enemy.Dist_1);
        Assert.Equal(approaches, Playing(enemy, "move") && enemy.GetComponent<NavMeshAgent>()!.HasPath);
        Assert.Equal(attacks, Playing(enemy, "attack") && enemy.canvas.ActiveSelf);
        // A hit takes 10 of the partner's 100 health.
        Assert.Equal(attacks ? 90f : 100f, partner.Health);
        Assert.Equal(attacks ? 0.9f : 1f, partner.Phealthbar.FillAmount);
        Assert.Equal(GamePlayer.StartHealth, forest.StoredHealth);
    }

    [Fact]
    public void A_partner_hit_down_to_0_06_is_dropped_in_the_same_frame_and_the_enemy_goes_back_to_the_player()
    {
        // One hit leaves 5 of 100 health, a fill of 0.05, low enough for the enemy to let go of
        // the partner.
        var (forest, enemy, partner) = PartnerAhead(3f, partnerHealth: 15f);

        forest.Step();

        Assert.Equal(0.05f, partner.Phealthbar.FillAmount);
        Assert.Null(enemy.Enemy_);
        Assert.False(enemy.Enemy_insight);
        Assert.False(enemy.canvas.ActiveSelf);
        // The target was dropped during the first step, so the return to the player shows only in
        // the next one.
        forest.Step();
        Assert.True(Playing(enemy, "idle"), "the squirrel is 20 away: back in player mode, it idles");
    }
}
