/*
 * Shows messages through a MessageLine wired to a panel, a label and an audio source, then checks
 * what is current, what was logged and when the panel closes. Line() must run first in a test,
 * because it loads the scene and steps it once.
 */
using Canopy.Engine.Audio;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.UI;

namespace Canopy.Engine.Tests.UI;

public class MessageLineTests
{
    private readonly HeadlessHost host = new();

    private MessageLine Line()
    {
        MessageLine line = null!;
        host.Load(s =>
        {
            var holder = s.CreateObject("Messages");
            line = holder.AddComponent<MessageLine>();
            // The panel is a child of the object holding the MessageLine, so hiding the panel does
            // not deactivate the component that has to show it again.
            var panel = s.CreateObject("Panel", holder);
            line.Panel = panel;
            line.Label = s.CreateObject("Text", panel).AddComponent<Text>();
            line.Audio = holder.AddComponent<AudioSource>();
            panel.SetActive(false);
        });
        host.Step();
        return line;
    }

    [Fact]
    public void A_newer_message_replaces_the_one_shown_and_each_shown_message_is_logged_with_its_sound()
    {
        var line = Line();
        var chime = new AudioClip("chime", new float[10], 22050);

        line.Show("first");
        host.Step();
        line.Show("second", chime);

        Assert.Equal("second", line.Current);
        Assert.Equal(["first", "second"], host.Engine.Messages.Shown);
        Assert.Same(chime, ((NullAudioDevice)host.Engine.Audio).LastOneShot);
    }

    [Fact]
    public void A_message_goes_after_its_seconds_of_real_time_even_on_a_paused_screen()
    {
        var line = Line();
        // With game time frozen, the message can expire only by unscaled time. The two steps below
        // check 0.1 s before and 0.1 s after the limit.
        host.Engine.Time.TimeScale = 0f;

        line.Show("paused");
        host.StepSeconds(line.Seconds - 0.1f);
        Assert.Equal("paused", line.Current);
        host.StepSeconds(0.2f);

        Assert.Equal(string.Empty, line.Current);
        Assert.False(line.Panel.ActiveSelf);
    }
}
