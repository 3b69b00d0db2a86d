/*
 * Plays each level from start to cleared screen with an autopilot that walks, fights, eats and
 * presses keys, recording the run as it goes. A switch holds the way to win each level, and a
 * shared ending waits for the cleared screen and checks time and logged errors. The recording is
 * then finished and replayed through the program's own entry point, which must report a match.
 * Only a run that passes all this can be copied into the replay corpus.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.World;

/// <summary>Every level played to its cleared screen in the real play scene, by steering and pressing the controls as a player does.</summary>
public sealed class LevelPlayTests
{
    public static TheoryData<int> LevelNumbers => [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Each_level_can_be_won_well_inside_its_time_and_the_run_replays_exactly(int level)
    {
        using var dir = new Executable.TempDir();
        var recording = dir[$"level-{level}.jsonl"];
        var a = new Autopilot(level, recording);
        var plan = LevelLayout.Levels[level];
        var root = a.Game.Scene.FindByName($"Level{level}")!;
        var map = ForestMap.CreateDefault();

        switch (level)
        {
            case 0:
                Assert.True(a.GoTo(map.HomeNest, 1.5f));
                break;
            case 1:
                // The pieces are sorted once, by distance from where the player stands before
                // eating, and the list is fixed with ToList so that eating does not disturb the
                // loop.
                foreach (var food in Food(root).OrderBy(f => Vector3.Distance(f.Transform.Position, a.Position)).ToList())
                {
                    // Stops eating as soon as the health bar is nine tenths full, so pieces may be
                    // left over.
                    if (a.Player.healthbar.FillAmount >= 0.9f)
                    {
                        break;
                    }

                    Assert.True(a.Eat(food), $"could not eat {food.Name}");
                }

                break;
            case 2:
                var drink = a.Squirrel.GetComponent<btn>()!.drink_button;
                // The walk can end before the shore point, as soon as the drink button shows,
                // because that is when Q is of use.
                Assert.True(a.GoTo(map.Ground.At(ForestPlan.PondShore), 0.5f, until: () => drink.ActiveInHierarchy));
                a.Press(Key.Q);
                break;
            case 4:
                var partner = root.FindChild("Partner")!;
                Assert.True(a.GoTo(partner.Transform.Position, 4f));
                // The scorpion is beaten before P is pressed to call the partner. The assertion
                // after it makes a partner who does not join fail here and not as a level that
                // never clears.
                Assert.True(a.Fight(root.FindChild("scor")!));
                a.Press(Key.P);
                Assert.True(partner.GetComponent<Partner>()!.IsWith_Player);
                Assert.True(a.GoTo(map.HomeNest, 0.8f));
                break;
            case 7:
                // In this level P is pressed at the start, without walking to the partner first,
                // and the long way to the new home gets up to 200 seconds.
                a.Press(Key.P);
                Assert.True(a.GoTo(map.NewHome, 1.5f, maxSeconds: 200f));
                break;
            default:
                // Levels 3, 5, 6, 8 and 9 come here and are won by beating the enemies that have a
                // DirectorField; other enemies are left alone.
                foreach (var e in plan.Enemies.Where(e => e.DirectorField is not null))
                {
                    // Eats between fights when health is under 0.55 and food is left. The result
                    // is ignored, so a missed snack does not fail the run by itself.
                    if (a.Player.healthbar.FillAmount < 0.55f && Food(root).FirstOrDefault() is { } snack)
                    {
                        a.Eat(snack);
                    }

                    Assert.True(a.Fight(root.FindChild(e.DirectorField!)!), $"{e.DirectorField} was not beaten");
                }

                break;
        }

        // The cleared screen may come some time after the winning act, so the game runs on for up
        // to 8 more seconds, ending early on a win or a loss.
        var deadline = a.Seconds + 8f;
        while (!a.Cleared && !a.Failed && a.Seconds < deadline)
        {
            a.Step();
        }

        Assert.True(a.Cleared, $"level {level} is not cleared (screen {Play_Screen.Number}) after {a.Seconds:F0} s");
        Assert.True(a.Seconds < LevelTable.TimeLimit(level) * 0.5f, $"level {level} took {a.Seconds:F0} s of {LevelTable.TimeLimit(level)}");
        Assert.Equal(0, a.Game.Host.Log.ErrorCount);

        // The recorded run, played back in a fresh game, passes through the same states.
        a.FinishRecording();
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.True(Program.Run(["--headless", "--replay", recording], output, errors) == 0, errors.ToString());
        Assert.Contains("replay matched", output.ToString(), StringComparison.Ordinal);
        Assert.Equal(2, Play_Screen.Number);
        // Copies the recording only when the variable is set and not empty, replacing the old one
        // for this level. It comes after the assertions, so a run that failed or did not replay
        // never reaches the corpus.
        if (Environment.GetEnvironmentVariable(ReplayCorpusTests.RecordInto) is { Length: > 0 } corpus)
        {
            File.Copy(recording, Path.Combine(corpus, $"level-{level}.jsonl"), overwrite: true);
        }
    }

    /// <summary>
    /// The query is lazy and looks at the root's direct children anew on each use, so eaten pieces
    /// that are destroyed drop out. FirstOrDefault on it gives the first piece in child order, not
    /// the nearest.
    /// </summary>
    private static IEnumerable<SceneObject> Food(SceneObject root) =>
        root.Transform.Children.Select(c => c.Object).Where(o => o.CompareTag(GameTags.Pick) && !o.IsDestroyed);
}
