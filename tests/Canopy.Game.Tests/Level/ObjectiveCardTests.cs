/*
 * Loads the play scene by storing a level number before Load, then inspects the objective card.
 * The main test compares two text snapshots taken 6000 frames apart to show that nothing changes
 * behind the card, then presses play and expects the clock to run. The second test checks the
 * card's time text and the layout of the cleared card's reward labels.
 */
using System.Globalization;
using Canopy.Engine.UI;

namespace Canopy.Game.Tests.Level;

/// <summary>The objective card before the first press of play, in the real play scene of every level.</summary>
public sealed class ObjectiveCardTests
{
    public static TheoryData<int> LevelNumbers => [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Nothing_in_the_level_hurts_moves_or_spends_while_the_card_shows_and_play_starts_it(int level)
    {
        var game = new GameHost();
        game.Store.SetInt(ProgressKeys.LevelLoad, level);
        game.Store.SetInt(ProgressKeys.Coins, 500);
        game.Store.SetInt(ProgressKeys.Nuts, 2);
        game.Load(1);
        game.Step(2);
        Assert.Equal(ObjectiveScreen.Index, Play_Screen.Number);
        // The baseline is taken after two frames, once set-up has placed the creatures; an earlier
        // one would record set-up itself as a change.
        var atFrame2 = Snapshot(game, level);

        // Long enough for the level-4 scorpion to have won its fight behind the card.
        game.Step(6000);

        Assert.Equal(ObjectiveScreen.Index, Play_Screen.Number);
        Assert.Equal(atFrame2, Snapshot(game, level));

        var hud = game.Find<Play_Screen>();
        var clock = hud.gametimer;
        // Without this half, a level that never runs at all would also pass the snapshot
        // comparison.
        Assert.True(ObjectiveScreen.PressPlay(game.Scene));
        game.Step(30);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.True(hud.gametimer < clock, "the clock runs once play was pressed");
    }

    [Fact]
    public void The_card_shows_the_time_limit_and_the_cleared_reward_does_not_print_over_its_word()
    {
        var game = new GameHost();
        game.Store.SetInt(ProgressKeys.LevelLoad, 2);
        game.Load(1);
        game.Step();

        var card = game.Named("Objective").FindChild("Card/TimeLimit")!;
        Assert.True(card.ActiveInHierarchy);
        Assert.Equal("Time limit 6:00", card.GetComponent<Text>()!.Value);

        var box = game.Named("Cleared").FindChild("Card/RewardBox")!;
        // The names are listed from left to right, since the loop compares each label's right edge
        // with the left edge of the next. Touching edges pass.
        var rects = new[] { "Plus", "Reward_coins", "CoinsWord" }.Select(n => UIRect.WorldRect(box.FindChild(n)!)).ToList();
        for (var i = 1; i < rects.Count; i++)
        {
            Assert.True(rects[i - 1].Min.X + rects[i - 1].Size.X <= rects[i].Min.X, $"label {i - 1} reaches into label {i}");
        }
    }

    /// <summary>Everything a level could change behind the card: clock, vitals, purse, and every creature's pose and health.</summary>
    private static List<string> Snapshot(GameHost game, int level)
    {
        var hud = game.Find<Play_Screen>();
        var player = game.Find<GamePlayer>();
        var store = game.Store;
        var lines = new List<string>
        {
            $"clock {hud.gametimer}",
            $"squirrel {player.Transform.Position} health {player.healthbar.FillAmount} water {player.waterbar.FillAmount}",
            $"stored health {store.GetFloat(ProgressKeys.Health)} coins {store.GetInt(ProgressKeys.Coins)} nuts {store.GetInt(ProgressKeys.Nuts)}",
        };

        var root = game.Named($"Level{level}");
        var enemies = new List<Enemy>();
        root.GetComponentsInChildren(enemies);
        lines.AddRange(enemies.Select(static e => $"{e.Object.Name} {e.Transform.Position} {e.healthbar.FillAmount} {e.Object.ActiveInHierarchy}"));
        var partners = new List<Partner>();
        // Partners are searched for in the whole scene, inactive ones included, while enemies come
        // from the level's own root.
        game.Scene.FindAll(partners, includeInactive: true);
        lines.AddRange(partners.Select(static p => $"partner {p.Object.Name} {p.Transform.Position} {p.Phealthbar?.FillAmount.ToString(CultureInfo.InvariantCulture)} {p.Object.ActiveInHierarchy}"));
        // Three lines are always present, so more than three means a creature was found. Levels 0
        // to 2 are exempt; elsewhere an empty search would make the comparison pass without
        // watching anything.
        Assert.True(lines.Count > 3 || level is 0 or 1 or 2, $"level {level} has creatures to watch");
        return lines;
    }
}
