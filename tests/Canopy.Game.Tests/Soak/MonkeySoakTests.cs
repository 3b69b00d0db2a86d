/*
 * Runs the game's own random-input mode for 1200 frames on each of ten levels, then tests the
 * RunInvariants checker directly. In the direct tests a GameHost is given stored progress before
 * the play scene loads, the checker is built on its engine, and a clean Check is asserted before
 * anything is changed. One test breaks a single rule at a time and expects the message that names
 * it; the other shows that buying and eating a nut is not reported as a breach.
 */
using Canopy.Engine.Core;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Soak;

/// <summary>The random-input soak: a short one on every level through the executable, and the invariants it checks catching what they should.</summary>
public sealed class MonkeySoakTests
{
    public static TheoryData<int> LevelNumbers => [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void A_short_random_input_soak_breaks_no_invariant(int level)
    {
        using var dir = new Executable.TempDir();
        var output = new StringWriter();
        var errors = new StringWriter();

        // The number after --monkey is 500 plus the level, so level 3 runs with 503; the same
        // number is part of the recording's file name searched for below.
        var code = Program.Run(["--headless", "--monkey", (500 + level).ToString(System.Globalization.CultureInfo.InvariantCulture), "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "1200", "--data-dir", dir["data"]], output, errors);

        Assert.True(code == 0, errors.ToString());
        Assert.Contains("monkey frames=1200 failures=0", output.ToString(), StringComparison.Ordinal);
        // The recording it kept while running goes when nothing failed.
        Assert.Empty(Directory.GetFiles(Path.GetTempPath(), $"canopy-monkey-{500 + level}-{Environment.ProcessId}-*"));
    }

    /// <summary>
    /// Each row pairs a key for the switch below with a fragment of the message Check must return
    /// for it.
    /// </summary>
    public static TheoryData<string, string> Breaks => new()
    {
        { "under the ground", "under the ground" },
        { "past the wall", "outside the walls" },
        { "pose not finite", "pose is not finite" },
        { "health out of range", "health" },
        { "coins taken", "coins went from 200 to 150 with nothing bought" },
        { "levels locked again", "levelclear went back from 3 to 2" },
        { "an error", "an error was logged: " },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void The_invariants_name_what_broke(string breakage, string says)
    {
        var game = new GameHost();
        game.Store.SetInt(ProgressKeys.LevelLoad, 2);
        game.Store.SetInt(ProgressKeys.Coins, 200);
        game.Store.SetInt(ProgressKeys.LevelClear, 3);
        game.Load(PlayScene.Index);
        var invariants = new RunInvariants(game.Engine);
        game.Step(3);
        Assert.Null(invariants.Check(game.Engine));

        var player = game.Find<Canopy.Game.Player>();
        var at = player.Transform.Position;
        // From here only one thing changes, and no frame is stepped before Check, so the game
        // cannot correct or add to the breakage.
        switch (breakage)
        {
            case "under the ground":
                player.Transform.Position = at with { Y = at.Y - 3f };
                break;
            case "past the wall":
                player.Transform.Position = at with { X = 120f };
                break;
            case "pose not finite":
                player.Transform.Position = at with { Z = float.NaN };
                break;
            case "health out of range":
                player.health = -5f;
                break;
            case "coins taken":
                game.Store.SetInt(ProgressKeys.Coins, 150);
                break;
            case "levels locked again":
                game.Store.SetInt(ProgressKeys.LevelClear, 2);
                break;
            default:
                game.Engine.Log.Error("a hook stopped");
                break;
        }

        // A null result means no breach, so it is swapped for text that matches no row and the
        // failure reads clearly.
        Assert.Contains(says, invariants.Check(game.Engine) ?? "nothing broke", StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coins_spent_on_a_nut_are_by_the_rules_even_when_one_is_eaten_in_the_same_frame(bool eatToo)
    {
        var game = new GameHost();
        game.Store.SetInt(ProgressKeys.LevelLoad, 2);
        game.Store.SetInt(ProgressKeys.Coins, 200);
        game.Store.SetInt(ProgressKeys.Nuts, 1);
        game.Load(PlayScene.Index);
        var invariants = new RunInvariants(game.Engine);
        game.Step();
        game.Find<Play_Screen>().Onclick_Playscreen(0);
        game.Step(30);
        Assert.Null(invariants.Check(game.Engine));

        game.Host.Tap(Engine.Input.Key.N);
        if (eatToo)
        {
            game.Host.Tap(Engine.Input.Key.J);
        }

        game.Step();

        // The nut costs 70, taking 200 coins to 130, and the count goes from 1 to 2, or back to 1
        // when J eats one in that frame. Check then sees coins fall with no net gain in nuts and
        // must still return null.
        Assert.Equal(130, game.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal(eatToo ? 1 : 2, game.Store.GetInt(ProgressKeys.Nuts));
        Assert.Null(invariants.Check(game.Engine));
    }
}
