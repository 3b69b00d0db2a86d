using Canopy.Engine.UI;

namespace Canopy.Game.Tests.World;

/// <summary>The level-failed card, reached in the real play scene.</summary>
public sealed class FailedScreenTests
{
    /// <summary>The card's line; the screen shows (and writes it) in the frame after the one that failed.</summary>
    private static string Line(Autopilot a) => a.Game.Named("Failed").Transform.Find("Card")!.Find("Line")!.Object.GetComponent<Text>()!.Value;

    [Fact]
    public void Bitten_down_by_a_buffalo_the_card_says_the_health_ran_out()
    {
        var a = new Autopilot(3);
        var buffalo = a.Director.Enemy_1;
        Assert.True(a.GoTo(buffalo.Transform.Position, 1.5f));
        Assert.True(a.Game.FramesUntil(() => a.Failed, a.Frames(90f)) > 0, "the buffalo never won");

        a.Step();
        Assert.Equal("Your health ran out. Try once more!", Line(a));
    }

    [Fact]
    public void With_the_clock_run_out_the_card_says_time_is_up()
    {
        var a = new Autopilot(0);

        // The last second of the level's four minutes, waited out standing still.
        a.Hud.gametimer = 1f;
        Assert.True(a.Game.FramesUntil(() => a.Failed, a.Frames(3f)) > 0, "the clock never ran out");
        a.Step();

        Assert.Equal("Time is up. Try once more!", Line(a));
    }
}
