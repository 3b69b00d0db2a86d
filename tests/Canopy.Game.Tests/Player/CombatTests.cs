/*
 * Checks the squirrel's two attacks against enemies placed at a known angle. Attack turns each
 * emitter by SweepDegrees, schedules a projectile for half a second later and casts a ray for
 * damage, one emitter after another; Attack1 casts straight ahead without turning or launching.
 * Damage and log lines are there as soon as the call returns, whereas projectiles need frames to
 * pass. Most tests get their forest from EnemyAt and read the enemy's health.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Canopy.Game.Content;
using Canopy.Game.Tests.Creatures;

namespace Canopy.Game.Tests.Player;

public class CombatTests
{
    /// <summary>The squirrel at the origin facing +z and an enemy <paramref name="distance"/> away at <paramref name="degrees"/> to its right.</summary>
    private static (Forest Forest, Enemy Enemy) EnemyAt(string tag, float degrees, int emitters = 1, float distance = 3f)
    {
        Enemy enemy = null!;
        // The offset is turned about the vertical axis: 3 m at 20 degrees gives x = 1.03 and z =
        // 2.82. Adding 180 to the same angle turns the enemy back towards the squirrel.
        var at = Vector3.Transform(new Vector3(0, 0, distance), MathX.AngleAxis(degrees, MathX.Up));
        var forest = new Forest((s, _) => enemy = FixtureEnemy.Build(s, "Enemy", tag, at, yawDegrees: 180f + degrees), emitters: emitters);
        return (forest, enemy);
    }

    /// <summary>
    /// Objects marked as destroyed are left out, so the count does not depend on when the scene
    /// drops them from its list.
    /// </summary>
    private static int Count(Forest forest, string name) => forest.Scene.Objects.Count(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void With_three_emitters_one_sweep_costs_a_snake_6_and_launches_three_projectiles_half_a_second_later()
    {
        var (forest, snake) = EnemyAt(GameTags.Snake, GamePlayer.SweepDegrees, emitters: 3);

        forest.Player.Attack();

        // The three emitters hit for 2 apiece, and the snake is tagged in the log once per hit.
        Assert.Equal(94f, snake.health);
        Assert.True(forest.Player.anim.GetBool("attack"));
        Assert.Equal(3, forest.Logged("snake"));
        // 60 frames a second: the calls fall due on frame 30 (0.5 s), the copies go on frame 120 (2 s).
        forest.Step(29);
        Assert.Equal(0, Count(forest, "projectile"));
        forest.Step();
        Assert.Equal(3, Count(forest, "projectile"));
        var projectile = forest.Scene.FindByName("projectile")!;
        Assert.Equal(forest.Player.Attack_point.Forward * GamePlayer.ProjectileSpeed, projectile.GetComponent<Rigidbody>()!.Velocity);

        forest.Step(89);
        Assert.Equal(3, Count(forest, "projectile"));
        forest.Step();
        Assert.Equal(0, Count(forest, "projectile"));

        forest.Player.attack_false();
        Assert.False(forest.Player.anim.GetBool("attack"));
    }

    /// <summary>
    /// The sweep turns 20 degrees before its ray goes out, so it reaches an enemy at 20 and misses
    /// one at 0; the plain attack does the opposite. The sweep costs snake, scorpion and cat 2, the
    /// plain attack costs a snake 2 and a scorpion 6 and spares the cat. A row without loss must
    /// not log the tag either.
    /// </summary>
    [Theory]
    [InlineData("snake", false, 20f, 2f)]
    [InlineData("scorpion", false, 20f, 2f)]
    [InlineData("cat", false, 20f, 2f)]
    [InlineData("cow", false, 20f, 0f)]
    [InlineData("snake", false, 0f, 0f)]
    [InlineData("snake", true, 0f, 2f)]
    [InlineData("scorpion", true, 0f, 6f)]
    [InlineData("cat", true, 0f, 0f)]
    [InlineData("snake", true, 20f, 0f)]
    public void Each_attack_hurts_by_the_damage_table(string tag, bool plain, float degrees, float loss)
    {
        var (forest, enemy) = EnemyAt(tag, degrees);

        if (plain)
        {
            forest.Player.Attack1();
        }
        else
        {
            forest.Player.Attack();
        }

        Assert.Equal(100f - loss, enemy.health);
        Assert.Equal(loss > 0 ? 1 : 0, forest.Logged(tag));
        Assert.True(forest.Player.anim.GetBool(plain ? "attack1" : "attack"));
    }

    [Fact]
    public void The_plain_attack_neither_turns_the_emitters_nor_launches_anything()
    {
        var (forest, _) = EnemyAt(GameTags.Scorpion, 0f);
        var before = forest.Player.Rays[0].Transform.Forward;

        forest.Player.Attack1();
        forest.StepSeconds(1f);

        Assert.Equal(before, forest.Player.Rays[0].Transform.Forward);
        Assert.Equal(0, Count(forest, "projectile"));
        forest.Player.attack_false1();
        Assert.False(forest.Player.anim.GetBool("attack1"));
    }

    [Fact]
    public void At_range_0_no_attack_ray_hits()
    {
        // The scorpion is close and dead ahead, where the plain attack would cost it 6, so the
        // range alone accounts for the miss.
        var (forest, enemy) = EnemyAt(GameTags.Scorpion, 0f, distance: 1f);
        forest.Player.range = 0f;

        forest.Player.Attack1();

        Assert.Equal(100f, enemy.health);
    }

    [Fact]
    public void Without_emitters_an_attack_only_sets_its_parameter()
    {
        var forest = new Forest();
        forest.Player.Rays = [];

        forest.Player.Attack();
        forest.StepSeconds(1f);

        Assert.True(forest.Player.anim.GetBool("attack"));
        Assert.Equal(0, Count(forest, "projectile"));
    }

    [Fact]
    public void The_sweep_turn_accumulates_and_18_presses_bring_the_emitters_back()
    {
        var forest = new Forest(emitters: 2);
        var start = forest.Player.Rays[1].Transform.Forward;

        forest.Player.Attack();
        Assert.Equal(GamePlayer.SweepDegrees, MathX.Angle(start, forest.Player.Rays[1].Transform.Forward), 3);
        // The first press is made above, so the loop adds 17: 18 turns of 20 degrees make 360. The
        // small tolerance absorbs rounding built up over the turns.
        for (var i = 1; i < 18; i++)
        {
            forest.Player.Attack();
        }

        Assert.True(Vector3.Distance(start, forest.Player.Rays[1].Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void A_damage_tag_without_an_enemy_behaviour_ends_the_sweep_there()
    {
        var forest = new Forest(
            (s, _) =>
            {
                var fake = Forest.Wall(s, Vector3.Transform(new Vector3(0, 0.5f, 3f), MathX.AngleAxis(20f, MathX.Up)), new Vector3(1f));
                fake.Tag = GameTags.Snake;
            },
            emitters: 3);
        var untouched = forest.Player.Rays[1].Transform.Forward;

        // The first emitter hits the tagged wall, finds no Enemy on it and throws out of the loop,
        // so the second emitter is not turned.
        Assert.IsType<NullReferenceException>(Record.Exception(forest.Player.Attack));

        Assert.Equal(untouched, forest.Player.Rays[1].Transform.Forward);
        forest.StepSeconds(0.55f);
        // One projectile still comes, because an emitter's launch is scheduled before its ray
        // deals damage.
        Assert.Equal(1, Count(forest, "projectile"));
    }
}
