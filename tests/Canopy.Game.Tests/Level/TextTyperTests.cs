/*
 * Checks text_typer, which types a label out letter by letter with a sound. Start builds the plain
 * form, whose pauses run on game time. StartRealTime builds the form that runs on unscaled time,
 * keeps within a maximum length and is completed by a press, and adds a button to show where that
 * press goes. Frames last 0.125 s, so the tests can say on which frame a letter must appear.
 */
using System.Numerics;
using Canopy.Engine.Audio;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Input;
using Canopy.Engine.UI;

namespace Canopy.Game.Tests.Level;

public class TextTyperTests
{
    /// <summary>
    /// 0.125 s is exact in binary, so adding up frames brings no rounding and a pause of 0.5 s is
    /// exactly four of them.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameTime = 0.125f };
    private Text label = null!;

    /// <summary>
    /// The headless host's device plays nothing but counts one-shots, which is how the tests count
    /// key sounds.
    /// </summary>
    private NullAudioDevice Audio => (NullAudioDevice)host.Engine.Audio;

    private void Start(string text, float pause)
    {
        host.Load(s =>
        {
            var o = s.CreateObject("Label");
            label = o.AddComponent<Text>();
            label.Value = text;
            var typer = o.AddComponent<text_typer>();
            typer.letterPause = pause;
            typer.audio_source = o.AddComponent<AudioSource>();
            typer.type_sound = new AudioClip("key", new float[8]);
        });
    }

    [Fact]
    public void Each_letter_is_followed_by_one_frame_and_the_pause()
    {
        // 0.5 s at 0.125 s per frame: one frame plus four frames of pause per letter, so the
        // three letters come on frames 1, 6 and 11 and the typing ends 15 frames after it began.
        Start("a b", 0.5f);
        var seen = new List<string>();
        for (var frame = 1; frame <= 15; frame++)
        {
            host.Step();
            seen.Add(label.Value);
        }

        // The list counts from 0, so seen[5] is frame 6 and seen[10] is frame 11.
        Assert.Equal("a", seen[0]);
        Assert.Equal("a", seen[4]);
        Assert.Equal("a ", seen[5]);
        Assert.Equal("a b", seen[10]);
        // The space is typed and sounded like a letter, which makes three sounds for "a b".
        Assert.Equal(3, Audio.OneShotCount);
        // The routine outlives the last letter by that letter's own pause, and is gone one frame
        // later.
        Assert.Equal(1, host.Scene.Scheduler.RoutineCount);
        host.Step();
        Assert.Equal(0, host.Scene.Scheduler.RoutineCount);
    }

    [Fact]
    public void The_pauses_wait_while_the_game_is_paused()
    {
        Start("ab", 0.5f);
        host.Step(2);
        host.Engine.Time.TimeScale = 0f;
        host.Step(40);

        Assert.Equal("a", label.Value);
        host.Engine.Time.TimeScale = 1f;
        // Two frames ran before the stop and four run after it, which puts the second letter on
        // the sixth running frame, just as without a stop. The 40 frames between add nothing.
        host.Step(4);
        Assert.Equal("ab", label.Value);
    }

    [Fact]
    public void An_empty_label_types_nothing_and_plays_no_sound()
    {
        Start("", 0.2f);
        host.Step(20);

        Assert.Equal("", label.Value);
        Assert.Equal(0, Audio.OneShotCount);
    }

    [Fact]
    public void On_real_time_it_types_while_the_game_stands_still_within_its_bound()
    {
        // 40 letters at 0.1 s would take 4 s; the bound of 1 s makes it 25 ms a letter.
        var typer = StartRealTime(new string('x', 40), out _);
        host.Engine.Time.TimeScale = 0f;
        var firstFull = 0;
        // Stops at the first frame that shows the full text, and after 20 frames at the latest.
        for (var frame = 1; frame <= 20 && firstFull == 0; frame++)
        {
            host.Step();
            if (label.Value.Length == 40)
            {
                firstFull = frame;
            }
        }

        // 0.125 s frames: five letters a frame after the first, so complete on frame 9 (1 s).
        Assert.Equal(9, firstFull);
        Assert.False(typer.IsTyping);
        // Letters typed in the same frame share one sound, so there are nine sounds for forty
        // letters.
        Assert.Equal(9, Audio.OneShotCount);
    }

    [Theory]
    [InlineData("tap Enter")]
    [InlineData("click Canvas/Play")]
    public void A_key_or_click_while_typing_completes_the_text_only_and_the_next_one_reaches_the_button(string press)
    {
        var typer = StartRealTime("a long objective to read", out var clicks);
        InputScriptPlayer.Attach(host.Engine, InputScript.Parse($"0.5 {press}\n1 {press}\n"));
        // The 24 letters fit in 1 s at three a frame, so without a press they would be complete on
        // frame 9. After four frames only about ten are showing, and the full text on frame 5 can
        // only come from the press at 0.5 s.
        host.Step(4);
        Assert.True(typer.IsTyping);

        host.Step();
        Assert.Equal("a long objective to read", label.Value);
        Assert.False(typer.IsTyping);
        // These frames give the first press time to reach the button late, for instance on its
        // release, before the list is checked to be empty.
        host.Step(3);
        Assert.Empty(clicks);

        host.Step(2);
        Assert.Single(clicks);
    }

    private text_typer StartRealTime(string text, out List<int> clicks)
    {
        text_typer typer = null!;
        // A lambda cannot capture an out parameter, so the handler adds to this local, and clicks
        // is pointed at the same list.
        var pressed = new List<int>();
        clicks = pressed;
        host.Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var o = s.CreateObject("Label", canvas);
            o.AddComponent<UIRect>();
            label = o.AddComponent<Text>();
            label.Value = text;
            typer = o.AddComponent<text_typer>();
            typer.unscaledTime = true;
            typer.completeOnPress = true;
            typer.letterPause = 0.1f;
            typer.maxSeconds = 1f;
            typer.audio_source = o.AddComponent<AudioSource>();
            typer.type_sound = new AudioClip("key", new float[8]);

            var b = s.CreateObject("Play", canvas);
            var rect = b.AddComponent<UIRect>();
            // Anchors from 0.4 to 0.6 with no extra size make the button cover the middle fifth of
            // the canvas each way, which gives the scripted click something to hit.
            rect.AnchorMin = new Vector2(0.4f);
            rect.AnchorMax = new Vector2(0.6f);
            rect.SizeDelta = Vector2.Zero;
            var button = b.AddComponent<Button>();
            button.Shortcut = Key.Enter;
            button.OnClick(() => pressed.Add(1));
        });
        return typer;
    }
}
