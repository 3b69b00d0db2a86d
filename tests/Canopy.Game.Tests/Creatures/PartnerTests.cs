/*
 * Puts one partner into a `Forest` scene and checks when it follows the squirrel, whom it fights,
 * how often it bites and what ends it. `WithPlayerAt` builds the following cases and `EnemyAhead`
 * the fighting ones; both return before a frame has run, so a test can still change state before
 * its first `Step`. After that, results are read from the partner's own fields, its animator flags
 * and its agent. The two animator flags tell the states apart: "run" while it moves to something,
 * "down" while it bites.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Navigation;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Creatures;

public class PartnerTests
{
    /// <summary>A partner at the origin and the squirrel on +z at <paramref name="playerDistance"/>.</summary>
    private static (Forest Forest, Partner Partner) WithPlayerAt(float playerDistance, bool following)
    {
        // The build callback assigns this while `Forest` is being constructed, so it is set by the
        // time the next statements use it. The follow flag is written after loading but before
        // frame one, which therefore already sees it.
        Partner partner = null!;
        var forest = new Forest((s, _) => partner = FixturePartner.Build(s, Vector3.Zero), squirrelAt: new Vector3(0, 0, playerDistance));
        partner.IsWith_Player = following;
        return (forest, partner);
    }

    private static bool Runs(Partner p) => p.Anim.GetBool("run");

    private static bool Down(Partner p) => p.Anim.GetBool("down");

    [Fact]
    public void A_partner_never_told_to_follow_stands_with_its_health_bar_shown()
    {
        var (forest, partner) = WithPlayerAt(20f, following: false);

        forest.Step(60);

        Assert.False(Runs(partner) || Down(partner));
        Assert.True(partner.Canvas.ActiveSelf);
        Assert.Equal(Vector3.Zero, partner.Transform.Position);
        Assert.False(partner.Agent.HasPath);
        Assert.Equal(0, forest.Host.Log.ErrorCount);
    }

    /// <summary>
    /// Both limits are tested from each side, after one frame. At 4.99 the partner stays and at 5
    /// it follows, so 5 itself counts as far enough; at 6 it still walks and only 6.01 gives
    /// `RunSpeed`. With the partner at the origin, the squirrel's z is the distance exactly, which
    /// is why `Distance` can be compared for equality.
    /// </summary>
    [Theory]
    [InlineData(5f, true, Partner.WalkSpeed)]
    [InlineData(4.99f, false, Partner.WalkSpeed)]
    [InlineData(6f, true, Partner.WalkSpeed)]
    [InlineData(6.01f, true, Partner.RunSpeed)]
    public void A_following_partner_follows_from_5_away_and_runs_beyond_6(float distance, bool follows, float speed)
    {
        var (forest, partner) = WithPlayerAt(distance, following: true);

        forest.Step();

        Assert.Equal(distance, partner.Distance);
        Assert.Equal(speed, partner.Agent.Speed);
        Assert.Equal(follows, Runs(partner));
        Assert.Equal(follows, partner.Agent.HasPath);
        Assert.False(Down(partner));
        Assert.False(partner.Canvas.ActiveSelf);
    }

    [Fact]
    public void A_following_partner_catches_up_and_stands_within_5()
    {
        var (forest, partner) = WithPlayerAt(12f, following: true);

        // `FramesUntil` returns -1 when 600 frames (10 s at 1/60) pass without the partner
        // stopping, so the `> 0` check fails on a partner that never arrives.
        Assert.True(forest.FramesUntil(() => !Runs(partner), 600) > 0);
        Assert.InRange(partner.Distance, 4.5f, 5f);
    }

    /// <summary>A partner at the origin whose scan ray points along +z after its first 30° turn, and an enemy there.</summary>
    private static (Forest Forest, Partner Partner, Enemy Enemy) EnemyAhead(float distance, string tag = "snake", float enemyHealth = 100f)
    {
        Partner partner = null!;
        Enemy enemy = null!;
        var forest = new Forest(
            (s, _) =>
            {
                partner = FixturePartner.Build(s, Vector3.Zero);
                // Starting one turn back makes the first frame's turn bring the ray onto the
                // enemy, so a single `Step` is enough for a sighting. Changing this start angle
                // would break the tests that assert right after one frame.
                partner.Ray_rotater[0].Transform.LocalRotation = MathX.Euler(0, -Partner.ScanDegrees, 0);
                enemy = FixtureEnemy.Build(s, "Enemy", tag, new Vector3(0, 0, distance), enemyHealth, yawDegrees: 180f);
                // With an empty array the enemy has no rotaters to turn, which leaves the
                // partner's scan as the one under test.
                enemy.Ray_rotater = [];
            },
            squirrelAt: new Vector3(0, 0, -20f));
        return (forest, partner, enemy);
    }

    /// <summary>
    /// The limit of 3.4 is inclusive. A bite lands in the sighting frame itself and takes 10, so
    /// 100 becomes 90; at 3.41 the health is untouched and the partner gets a path instead.
    /// </summary>
    [Theory]
    [InlineData(3.4f, true)]
    [InlineData(3.41f, false)]
    public void A_snake_within_3_4_is_bitten_and_one_farther_away_is_run_to(float distance, bool bitten)
    {
        var (forest, partner, enemy) = EnemyAhead(distance);

        forest.Step();

        Assert.Same(enemy.Object, partner.enemy);
        Assert.True(partner.attack_enemy);
        Assert.Equal(bitten ? 90f : 100f, enemy.health);
        Assert.Equal(bitten, Down(partner));
        Assert.Equal(!bitten, Runs(partner));
        Assert.Equal(!bitten, partner.Agent.HasPath);
        Assert.Equal(bitten, partner.Canvas.ActiveSelf);
    }

    [Theory]
    [InlineData("cow")]
    [InlineData("cat")]
    public void Only_snakes_and_scorpions_are_fought(string tag)
    {
        var (forest, partner, enemy) = EnemyAhead(2f, tag);

        forest.Step(40);

        Assert.Null(partner.enemy);
        Assert.Equal(100f, enemy.health);
    }

    [Fact]
    public void Bites_come_every_3_seconds_and_a_weakened_enemy_is_let_go_but_still_bitten_when_swept_again()
    {
        var (forest, partner, enemy) = EnemyAhead(3f, "scorpion");
        // The first frame bites, 100 to 90, and the 40 dealt by hand then leaves 50, so the later
        // bites read as 40, 30 and 20.
        forest.Step();
        enemy.power(40f);
        Assert.Equal(50f, enemy.health);

        // Waits until the partner is ready to bite again; the bite itself comes in the following
        // frame, hence the extra `Step`.
        forest.FramesUntil(() => partner.Fire_Rate);
        forest.Step();
        Assert.Equal(40f, enemy.health);
        var frames = forest.FramesUntil(() => enemy.health < 40f);
        Assert.InRange(frames * forest.Host.FrameTime, Partner.BiteCooldown - 0.02f, Partner.BiteCooldown + 0.04f);
        Assert.Equal(30f, enemy.health);

        // At a fill of 0.3 the target is released after every bite frame; each later sweep over it
        // takes it up (and lets it go) again, so the bites still come every 3 seconds.
        Assert.Null(partner.enemy);
        Assert.False(partner.attack_enemy);
        frames = forest.FramesUntil(() => enemy.health < 30f);
        // The upper bound is wider here, 13 frames or about 0.22 s at 1/60, because a released
        // target must be swept again before it can be bitten, and twelve 30° turns make a full
        // circle.
        Assert.InRange(frames * forest.Host.FrameTime, Partner.BiteCooldown - 0.02f, Partner.BiteCooldown + (13f * forest.Host.FrameTime));
        Assert.Equal(20f, enemy.health);
    }

    [Fact]
    public void A_target_that_leaves_the_scan_range_is_forgotten()
    {
        var (forest, partner, enemy) = EnemyAhead(3.41f);
        forest.Step();
        Assert.NotNull(partner.enemy);

        enemy.Object.SetActive(false);
        // One unit past the scan range, so the distance measured in the next frame can no longer
        // keep the target.
        enemy.Transform.Position = new Vector3(0, 0, FixturePartner.ScanRange + 1f);
        forest.Step();

        Assert.Null(partner.enemy);
        Assert.False(partner.attack_enemy);
        Assert.True(partner.enmy_dist >= FixturePartner.ScanRange);
    }

    [Fact]
    public void A_fill_of_0_05_kills_the_partner_even_while_it_fights()
    {
        var (forest, partner, _) = EnemyAhead(3f);
        forest.Step();
        Assert.True(partner.attack_enemy);

        // The damage brings the fill down to 0.05, but the death is carried out by the next frame,
        // so the `Step` is needed before the corpse can be found.
        partner.Power(95f);
        forest.Step();

        Assert.False(partner.Object.ActiveSelf);
        Assert.NotNull(forest.Scene.FindByName("Partner corpse"));
    }

    [Fact]
    public void With_player_sets_the_follow_flag()
    {
        var (_, partner) = WithPlayerAt(20f, following: false);
        partner.with_player(true);
        Assert.True(partner.IsWith_Player);
        partner.with_player(false);
        Assert.False(partner.IsWith_Player);
    }
}
