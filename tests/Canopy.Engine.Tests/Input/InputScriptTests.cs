/*
 * Tests the text format for scripted input and the player that feeds it into a running engine.
 * Parse turns lines into timed events, ToText writes them back, and InputScriptPlayer.Attach plays
 * them as Step advances the frames. The playback tests observe results where a game would:
 * KeyJournal polls the input state in OnFrame, and Button records clicks that came through the UI.
 * Times map to frames of 1/60 s, so most step counts follow from the times in the scripts.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Input;
using Canopy.Engine.UI;

namespace Canopy.Engine.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// Line numbers start at 1 and include comments and blank lines, hence 4 for the second row. A
    /// bare number such as "3" must be refused as a key, although .NET enum parsing would accept
    /// it, and 1e999 is too large for a double and so is no usable time.
    /// </summary>
    [Theory]
    [InlineData("1 tap Foo", 1, "unknown key or pad button 'Foo'")]
    [InlineData("# fine\n\n1 tap W\nx tap W", 4, "'x' is not a time")]
    [InlineData("-1 tap W", 1, "'-1' is not a time")]
    [InlineData("2 tap W\n1 tap W", 2, "before the previous line's 2")]
    [InlineData("1", 1, "needs a verb")]
    [InlineData("1 jump", 1, "unknown verb 'jump'")]
    [InlineData("1 tap", 1, "expected 'T tap KEY'")]
    [InlineData("1 tap 3", 1, "unknown key")]
    [InlineData("1 tap None", 1, "unknown key")]
    [InlineData("1 hold W 0", 1, "more than 0 seconds")]
    [InlineData("1 axis move 1.5 0", 1, "outside -1..1")]
    [InlineData("1 axis turn 0 0", 1, "unknown stick 'turn'")]
    [InlineData("1 axis move 0", 1, "expected 'T axis move|look X Y'")]
    [InlineData("1 mouse left", 1, "expected 'T mouse X Y")]
    [InlineData("1 click HudCanvas//Pause", 1, "empty name")]
    [InlineData("1 scroll lots", 1, "'lots' is not a notches")]
    [InlineData("1 tap NaN", 1, "unknown key")]
    [InlineData("1e999 tap W", 1, "is not a time")]
    public void A_bad_line_is_named_with_what_is_wrong(string text, int line, string problem)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));

        // The line is available both as a property and as the start of the message, so tools and
        // readers get the same position.
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"line {line}: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_form_reads_and_writes_back_as_the_same_events()
    {
        var script = InputScript.Parse("""
            # comments and blank lines are skipped
            0     tap Enter
            0.5   down w          # names ignore case
            1     hold LeftShift 2
            1     axis move -1 0.5
            1.25  axis look 0.25 -1
            2     mouse 640 360
            2     mouse down
            2.5   mouse up
            3     click 100.5 80
            3     click HudCanvas/Screens/Play/Pause
            3.5   scroll -1
            4     tap PadStart
            4     up W
            """);

        // 13 script lines give 14 events, because hold is split into a press at 1 s and a release
        // at 3 s.
        Assert.Equal(14, script.Events.Count);
        Assert.Equal(new InputEvent(0.5, InputEventKind.Down, Key.W, Line: 3), script.Events[1]);
        Assert.Equal((InputEventKind.Down, Key.LeftShift, 1.0), (script.Events[2].Kind, script.Events[2].Key, script.Events[2].Time));
        Assert.Equal(new Vector2(-1, 0.5f), script.Events[3].Value);
        Assert.Equal(new Vector2(100.5f, 80), script.Events[9].Value);
        Assert.Equal("HudCanvas/Screens/Play/Pause", script.Events[10].Path);
        Assert.Equal(PadButton.Start, script.Events[12].Pad);

        // The hold's release lands in time order, after the 2.5 s line and before the 3 s ones.
        Assert.Equal((InputEventKind.Up, Key.LeftShift, 3.0), (script.Events[8].Kind, script.Events[8].Key, script.Events[8].Time));

        var again = InputScript.Parse(script.ToText());
        // Line numbers are set to 0 before comparing, since the written text has no comment line
        // and its numbering differs.
        Assert.Equal(script.Events.Select(static e => e with { Line = 0 }), again.Events.Select(static e => e with { Line = 0 }));
    }

    [Fact]
    public void A_script_built_in_code_is_put_in_time_order_with_ties_kept_and_refuses_bad_times()
    {
        var script = InputScript.From(
        [
            new InputEvent(2, InputEventKind.Tap, Key.B),
            new InputEvent(1, InputEventKind.Down, Key.A),
            new InputEvent(2, InputEventKind.Up, Key.A),
        ]);

        // The two events at 2 s keep the order they were given in; an unstable sort could put the
        // release of A before the tap of B.
        Assert.Equal("1 down A\n2 tap B\n2 up A\n", script.ToText());
        Assert.Throws<InputScriptException>(() => InputScript.From([new InputEvent(double.NaN, InputEventKind.Tap, Key.A)]));
        Assert.Throws<InputScriptException>(() => InputScript.From([new InputEvent(-1, InputEventKind.Tap, Key.A)]));
    }

    [Fact]
    public void Keys_play_on_the_runs_clock_frame_by_frame_through_the_input_state()
    {
        var host = new HeadlessHost();
        var seen = new List<string>();
        host.Load(s => s.CreateObject("reader").AddComponent(new KeyJournal(seen)));
        InputScriptPlayer.Attach(host.Engine, InputScript.Parse("""
            0      tap E
            0.05   down W
            0.1    up W
            0.1    hold PadA 0.05
            """));

        host.Step(10);

        // Frame n (from 0) begins at n/60 s: 0.05 s is frame 3, 0.1 s frame 6, 0.15 s frame 9.
        Assert.Equal(
        [
            "0:E down", "1:E up", "3:W down", "6:W up", "6:PadA down", "9:PadA up",
        ], seen);
    }

    [Fact]
    public void A_script_plays_on_while_the_game_is_paused()
    {
        var host = new HeadlessHost();
        var seen = new List<string>();
        host.Load(s => s.CreateObject("reader").AddComponent(new KeyJournal(seen)));
        // Game time stands still from here on, so the script can only advance on a clock that
        // ignores TimeScale.
        host.Engine.Time.TimeScale = 0;
        InputScriptPlayer.Attach(host.Engine, InputScript.Parse("0.5 tap Escape"));

        // 0.5 s is frame 30, so frames 0 to 30 are needed. The release would follow in frame 31,
        // which is why the journal ends with the press.
        host.Step(31);

        Assert.Equal(["30:Escape down"], seen);
    }

    [Fact]
    public void Sticks_hold_their_values_until_the_next_line_and_the_look_stick_turns_per_second()
    {
        var host = new HeadlessHost();
        host.Load(static s => s.CreateObject("empty"));
        var player = InputScriptPlayer.Attach(host.Engine, InputScript.Parse("""
            0    axis move 0.5 -1
            0    axis look 1 0
            0.5  axis move 0 0
            """));

        host.Step(2);
        var input = host.Engine.Input;
        Assert.Equal(0.5f, input.GetAxis(InputAxes.Horizontal));
        Assert.Equal(-1f, input.GetAxis(InputAxes.Vertical));
        // The look stick is a turning rate, so one frame at full deflection gives a sixtieth of
        // the amount per second.
        Assert.Equal(InputAxes.StickLookPerSecond / 60f, input.GetAxis(InputAxes.MouseX), 4);

        // 32 frames have now run, past the move line at frame 30. That line resets the move stick
        // and leaves the look stick alone.
        host.Step(30);
        Assert.Equal(0f, input.GetAxis(InputAxes.Horizontal));
        Assert.True(input.GetAxis(InputAxes.MouseX) > 0, "the look stick is still held");
        // Finished means that no events are left to play, even while a stick is still held.
        Assert.True(player.IsFinished);
    }

    [Fact]
    public void A_click_by_path_presses_the_shown_element_and_a_hidden_one_stops_the_run_naming_the_line()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        SceneObject hidden = null!;
        host.Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var screen = s.CreateObject("Screen", canvas);
            Button(screen, "Play", new Vector2(0.2f, 0.2f), clicks);
            hidden = Button(screen, "Quit", new Vector2(0.8f, 0.8f), clicks);
            hidden.SetActive(false);
        });
        InputScriptPlayer.Attach(host.Engine, InputScript.Parse("""
            0     click Canvas/Screen/Play
            0.5   click Canvas/Screen/Quit
            """));

        // Three frames cover the whole click but stay well before the second line at frame 30.
        host.Step(3);
        Assert.Equal(["Play"], clicks);

        // A script error leaves Step as an exception and so stops the run, unlike an exception in
        // a component's hook, which is logged.
        var e = Assert.Throws<InputScriptException>(() => host.Step(30));
        Assert.Equal(2, e.Line);
        Assert.Contains("Canvas/Screen/Quit", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_point_click_and_a_drag_go_through_the_ui_like_the_mouse()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        host.Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Button(canvas, "Play", new Vector2(0.5f, 0.5f), clicks);
        });

        // The button covers the middle 10% of the screen: 576..704 × 324..396 pixels.
        InputScriptPlayer.Attach(host.Engine, InputScript.Parse("""
            0     click 640 360
            0.1   mouse 600 350
            0.1   mouse down
            0.2   mouse 10 10
            0.2   mouse up
            0.3   click 10 10
            """));

        host.Step(30);

        Assert.Equal(["Play"], clicks);
        // The pointer stays where the last click put it.
        Assert.Equal(new Vector2(10, 10), host.Engine.Input.PointerPosition);
        Assert.Equal(new Vector2(640, 360), UIElementPath.CentrePixels(host.Scene.FindByName("Play")!));
        Assert.Equal("Canvas/Play", UIElementPath.Of(host.Scene.FindByName("Play")!));
    }

    private static SceneObject Button(SceneObject parent, string name, Vector2 anchor, List<string> clicks)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var rect = o.AddComponent<UIRect>();
        rect.AnchorMin = anchor - new Vector2(0.05f);
        rect.AnchorMax = anchor + new Vector2(0.05f);
        // With no extra size the button is exactly its anchor area, 0.05 to each side of the given
        // point, or a tenth of the parent in width and height.
        rect.SizeDelta = Vector2.Zero;
        o.AddComponent<Button>().OnClick(() => clicks.Add(name));
        return o;
    }

    private sealed class KeyJournal(List<string> seen) : Component
    {
        /// <summary>
        /// Keys outside this list are not journalled, so a script that uses another key needs it
        /// added here.
        /// </summary>
        private static readonly Key[] Watched = [Key.E, Key.W, Key.PadA, Key.Escape];

        public override void OnFrame()
        {
            // FrameCount already stands at 1 during the first frame. Subtracting 1 numbers frames
            // from 0, so frame n matches the script time n/60 s.
            var frame = Engine.Time.FrameCount - 1;
            foreach (var k in Watched)
            {
                if (Engine.Input.GetKeyDown(k))
                {
                    seen.Add($"{frame}:{k} down");
                }

                if (Engine.Input.GetKeyUp(k))
                {
                    seen.Add($"{frame}:{k} up");
                }
            }
        }
    }
}
