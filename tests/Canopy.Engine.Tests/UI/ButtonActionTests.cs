/*
 * Checks that an exception in a click action neither escapes the press nor stops later presses
 * from running the button's other action.
 */
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.UI;

namespace Canopy.Engine.Tests.UI;

public class ButtonActionTests
{
    [Fact]
    public void An_action_that_throws_ends_there_is_logged_once_and_the_next_action_still_runs_on_later_presses()
    {
        var host = new HeadlessHost();
        var errors = new List<string>();
        host.Log.AddSink((level, text) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        });
        Button button = null!;
        host.Load(s => button = s.CreateObject("b").AddComponent<Button>());
        var presses = 0;
        // The counting action is registered ahead of the throwing one, so it runs before the
        // exception on each press.
        button.OnClick(() => presses++).OnClick(() => throw new NullReferenceException("missing reference"));

        Assert.True(button.Click());
        Assert.True(button.Click());
        host.Step();

        Assert.Equal(2, presses);
        // Two presses leave a single error entry.
        Assert.Single(errors);
    }
}
