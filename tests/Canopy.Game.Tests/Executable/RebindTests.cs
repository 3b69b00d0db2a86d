/*
 * Checks the press-to-bind rows at three levels. The narrow tests build only the rows on a
 * headless host through Rows, click a cell and send it keys. The focus tests load the real menu
 * through GameHost and move about with keys alone. The remaining tests run the whole program with
 * a data folder, to see stored bindings read by a separate run. The test framework makes a new
 * instance for each test, so each has its own temp folder, and a store must reach that folder
 * before Program.Run opens it.
 */
using System.Numerics;
using System.Text.Json;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Input;
using Canopy.Engine.Persistence;
using Canopy.Engine.UI;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Executable;

/// <summary>The press-to-bind rows, and a binding made there in force after a restart.</summary>
public sealed class RebindTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    private string Data => dir["data"];

    /// <summary>
    /// Builds the rows inside the load callback and hands them out through the captured local,
    /// which is why it starts as null!. The Back button, bound to Escape, gives a test a way to see
    /// whether an Escape meant for a prompt is also heard elsewhere. One frame is stepped so that
    /// callers start from a running scene.
    /// </summary>
    private static (HeadlessHost Host, BindingRows Rows) Rows(SettingsStore store)
    {
        var host = new HeadlessHost(store);
        BindingRows rows = null!;
        host.Load(s =>
        {
            var canvas = UiKit.Canvas(s, "Options");
            var panel = UiKit.Panel(canvas, "Bindings", 0, 1, new Vector2(100, -100), BindingRows.PanelSize, Palette.Cream);
            rows = BindingRows.Build(panel, store);
            UiKit.Button(canvas, "Back", "Back", 0, 1, new Vector2(1000, -40), new Vector2(200, 80), () => s.Engine.Log.Info("back pressed"), Key.Escape);
        });
        host.Step();
        return (host, rows);
    }

    /// <summary>
    /// Finds the row by its object name and then the cell in it, named "Keyboard" or "Pad". First
    /// throws when either is missing, so a renamed object fails here and not in a later assert.
    /// </summary>
    private static Button Cell(BindingRows rows, string action, string device) =>
        rows.Object.Transform.Children.Select(c => c.Object).First(o => o.Name == "Bind_" + action)
            .Transform.Children.Select(c => c.Object).First(o => o.Name == device).GetComponent<Button>()!;

    private static string Caption(Button b) => b.Object.GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// Steps one more frame after the tap, so that callers can read captions, status and focus
    /// straight away.
    /// </summary>
    private static void Press(HeadlessHost host, Key key)
    {
        host.Tap(key);
        host.Step();
    }

    [Fact]
    public void A_prompt_binds_the_next_key_escape_cancels_a_key_in_use_is_swapped_and_reset_puts_all_back()
    {
        var store = new SettingsStore();
        var (host, rows) = Rows(store);
        var eat = Cell(rows, GameActions.Eat, "Keyboard");
        Assert.Equal("E", Caption(eat));

        // The caption is read only after a step, once the prompt has had a frame to show itself.
        eat.Click();
        host.Step();
        Assert.Equal("Press...", Caption(eat));
        Assert.Contains("Press a key for Eat", rows.Status, StringComparison.Ordinal);
        Press(host, Key.Escape);
        Assert.Null(rows.Waiting);
        Assert.Equal("E", Caption(eat));
        Assert.Equal("Cancelled", rows.Status);

        eat.Click();
        Press(host, Key.PadY); // a pad button leaves a keyboard prompt
        Assert.Null(rows.Waiting);
        Assert.Equal("E", Caption(eat));
        // The pad button ended the prompt without binding anything, so the cell must be clicked
        // again before it can take Q.
        eat.Click();
        Press(host, Key.Q);
        Assert.Equal("Q", Caption(eat));
        // Q was Drink's key. The two actions trade keys, so neither is left without one: Eat gets
        // Q and Drink gets Eat's old E.
        Assert.Equal("E", Caption(Cell(rows, GameActions.Drink, "Keyboard")));
        Assert.Equal("Swapped: Eat is Q, Drink is now E", rows.Status);

        var pad = Cell(rows, GameActions.Eat, "Pad");
        pad.Click();
        Press(host, Key.K); // the pad column waits for a pad button
        // No second click is needed: K did not end the pad prompt, so it is still open to take LB.
        // Partner then receives the X that Eat gave up.
        Press(host, Key.PadLB);
        Assert.Equal("LB", Caption(pad));
        Assert.Equal("X", Caption(Cell(rows, GameActions.Partner, "Pad")));

        rows.Object.Transform.Children.Select(c => c.Object).First(o => o.Name == "Reset").GetComponent<Button>()!.Click();
        host.Step();
        Assert.Equal("E", Caption(eat));
        Assert.Equal("X", Caption(pad));
        // The reset has to reach the store as well as the captions. What is stored is the encoded
        // list of keys, so the expected value is built with the same encoder.
        Assert.Equal(ActionMap.Encode([Key.E]), store.GetInt("opt.bind.eat.keyboard"));
    }

    /// <summary>
    /// Runs once per device, using only that device's four directions and confirm key, so a cell
    /// that needs the other device to be reached fails the test.
    /// </summary>
    [Theory]
    [InlineData(Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow, Key.Enter)]
    [InlineData(Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight, Key.PadA)]
    public void Arrows_or_the_d_pad_reach_every_cell_of_the_keys_tab_and_confirm_starts_its_prompt(Key up, Key down, Key left, Key right, Key confirm)
    {
        var game = new GameHost();
        game.Load(MenuScene.Index);
        game.Step();
        var code = game.Find<Menu_Code>();
        code.Onclick_Selecttion(4);
        code.Options!.Show(OptionSections.Keys);
        game.Step();
        var rows = game.Find<BindingRows>();
        var cells = new List<Button>();
        rows.Object.GetComponentsInChildren(cells);
        var actions = GameActions.Of(game.Engine).Actions;
        // The extra one is the Reset button, which is also a child of the rows. Checking the count
        // first matters because the reach check below covers only the buttons found here, and a
        // missing cell would otherwise go unnoticed.
        Assert.Equal(1 + actions.Count(a => a.Rebindable(InputDevice.Keyboard)) + actions.Count(a => a.Rebindable(InputDevice.Pad)), cells.Count);

        // Explores the focus graph: each control is left every way once, walking the known moves back to one not yet tried.
        Key[] ways = [up, down, left, right];
        // For each control that has held focus, where each tried key led. A key that moved nothing
        // is recorded as leading back to the same control.
        var moves = new Dictionary<Component, Dictionary<Key, Component>>();
        var focus = game.Engine.UIInput.Focus;
        // The loop reads the focused control as non-null, so one press comes first to put focus on
        // something.
        Press(game.Host, down);
        while (true)
        {
            var at = focus.Focused!;
            // Adds an empty entry on the first visit. Being a key in moves therefore means "has
            // been focused", which the final check relies on.
            var known = moves.TryGetValue(at, out var m) ? m : moves[at] = [];
            // When all four ways are known, FirstOrDefault yields the default key, which the next
            // test treats as Key.None.
            var untried = ways.FirstOrDefault(w => !known.ContainsKey(w));
            if (untried != Key.None)
            {
                Press(game.Host, untried);
                known[untried] = focus.Focused!;
                continue;
            }

            // Everything from this control is known, so go back by the shortest known route to one
            // with a way left. Null means that no such control can be reached, which ends the
            // exploration. Each control has only four ways to try, so a finite screen ends the
            // loop.
            var path = PathToUntried(moves, at, ways);
            if (path is null)
            {
                break;
            }

            foreach (var step in path)
            {
                Press(game.Host, step);
            }
        }

        Assert.All(cells, c => Assert.True(moves.ContainsKey(c), $"{UiOverlapPath(c.Object)} is never focused"));
        var cell = cells.First(c => c.Object.Name == "Pad");
        // The route is worked out again after each press and only its first key is used, so the
        // walk still gets there if a press lands somewhere other than recorded. Search does not
        // return an empty path, so taking element 0 is fine.
        while (focus.Focused != cell)
        {
            Press(game.Host, PathTo(moves, focus.Focused!, cell)![0]);
        }

        Press(game.Host, confirm);
        Assert.NotNull(rows.Waiting);
    }

    /// <summary>
    /// Movement keys also move the focus. The key that ends the prompt becomes one at that moment
    /// while still held down, so without special handling it would carry the focus off the cell
    /// just bound.
    /// </summary>
    [Fact]
    public void A_key_that_ends_a_prompt_moves_no_focus_while_held_though_it_now_moves_the_squirrel()
    {
        var game = new GameHost();
        game.Load(MenuScene.Index);
        game.Step();
        game.Find<Menu_Code>().Onclick_Selecttion(4);
        game.Step();
        // Walks from the menu to the move-forward row by keys alone. The assert on the parent's
        // name shows whether the walk ended there, so a changed layout fails at that assert and
        // not at the later ones.
        foreach (var key in new[] { Key.UpArrow, Key.UpArrow, Key.DownArrow, Key.RightArrow, Key.Enter, Key.DownArrow })
        {
            Press(game.Host, key);
        }

        var focus = game.Engine.UIInput.Focus;
        var forward = focus.Focused!;
        Assert.Equal("Bind_" + GameActions.MoveForward, forward.Object.Parent!.Name);
        Press(game.Host, Key.Enter);
        // Held and not tapped: R must stay down over several frames after it was bound for a stray
        // focus move to show.
        game.Host.Hold(Key.R);
        game.Step(10);
        Assert.Equal("R", Caption((Button)forward));
        Assert.Same(forward, focus.Focused);

        // Once let go, the new key moves focus as any movement key does.
        game.Host.Release(Key.R);
        game.Step();
        Press(game.Host, Key.R);
        Assert.NotSame(forward, focus.Focused);
    }

    /// <summary>
    /// A control counts as a goal when it has no entry yet or fewer recorded moves than there are
    /// ways.
    /// </summary>
    private static List<Key>? PathToUntried(Dictionary<Component, Dictionary<Key, Component>> moves, Component from, Key[] ways) =>
        Search(moves, from, c => !moves.TryGetValue(c, out var m) || m.Count < ways.Length);

    private static List<Key>? PathTo(Dictionary<Component, Dictionary<Key, Component>> moves, Component from, Component to) =>
        Search(moves, from, c => c == to);

    /// <summary>
    /// Breadth-first search over the recorded moves, giving the keys of a shortest route, or null
    /// if no goal is reachable. The start itself is not accepted as a goal. For example, if Right
    /// leads from A to B and Down from B to C, back holds B: (A, Right) and C: (B, Down), and
    /// walking back from C gives [Right, Down].
    /// </summary>
    private static List<Key>? Search(Dictionary<Component, Dictionary<Key, Component>> moves, Component from, Func<Component, bool> goal)
    {
        var back = new Dictionary<Component, (Component From, Key Way)>();
        var queue = new Queue<Component>([from]);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            if (c != from && goal(c))
            {
                var path = new List<Key>();
                for (var n = c; n != from; n = back[n].From)
                {
                    path.Insert(0, back[n].Way);
                }

                return path;
            }

            // A control without recorded moves is a dead end here, not an error.
            foreach (var (way, next) in moves.TryGetValue(c, out var m) ? m : [])
            {
                // TryAdd doubles as the visited check: the first route to a control is a shortest
                // one and is kept. The start is kept out of back, as the walk back stops on
                // reaching it.
                if (next != from && back.TryAdd(next, (c, way)))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Names a control by its path from the root, so that a failure tells apart cells that share
    /// the name "Keyboard" or "Pad".
    /// </summary>
    private static string UiOverlapPath(SceneObject o) => o.Parent is null ? o.Name : UiOverlapPath(o.Parent) + "/" + o.Name;

    [Fact]
    public void Absurd_stored_bindings_start_fine_as_the_defaults_and_leave_the_progress_alone()
    {
        var store = SettingsStore.Open(Data, new Log());
        store.SetInt(ProgressKeys.Coins, 1234);
        var i = 0;
        foreach (var action in GameActions.Of(new GameHost().Engine).Actions)
        {
            foreach (var device in new[] { "keyboard", "pad" })
            {
                var key = GameActions.StorePrefix + action.Name + "." + device;
                // The counter runs on across actions, with keyboard first. The first action gets
                // -7 and int.MaxValue, the second NaN and the mixed pair, the third starts over.
                switch (i++ % 4)
                {
                    case 0: store.SetInt(key, -7); break;
                    case 1: store.SetInt(key, int.MaxValue); break;
                    case 2: store.SetFloat(key, float.NaN); break;
                    default: store.SetInt(key, (int)Key.PadA | ((int)Key.E << 8)); break; // both devices at once
                }
            }
        }

        // The run below opens the data folder for itself, so the values must be written out first.
        store.Flush();
        var report = dir["absurd.json"];
        Assert.Equal(0, Program.Run(["--headless", "--level", "0", "--frames", "600", "--report", report, "--data-dir", Data], new StringWriter(), new StringWriter()));

        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        var fresh = GameActions.Of(new GameHost().Engine);
        foreach (var action in fresh.Actions)
        {
            var b = r.GetProperty("bindings").GetProperty(action.Name);
            // Take compares only the leading keys, so a report may list more after the defaults.
            // One that lists fewer still fails, because the sequences differ in length.
            Assert.Equal(action.DefaultKeys.Select(k => k.ToString()), b.GetProperty("keyboard").EnumerateArray().Select(k => k.GetString()!).Take(action.DefaultKeys.Count));
            Assert.Equal(action.DefaultPads.Select(k => k.ToString()), b.GetProperty("pad").EnumerateArray().Select(k => k.GetString()!).Take(action.DefaultPads.Count));
        }

        Assert.Equal(1234, r.GetProperty("progress").GetProperty(ProgressKeys.Coins).GetInt32());
    }

    [Fact]
    public void Escape_while_binding_presses_nothing_else_and_leaving_the_rows_ends_the_prompt()
    {
        var store = new SettingsStore();
        var (host, rows) = Rows(store);
        var said = new List<string>();
        host.Log.AddSink((_, m) => said.Add(m));

        // The first Escape belongs to the prompt and must not reach the Back button. The second
        // finds no prompt and must, which also proves that the button works and the first check
        // means something.
        Cell(rows, GameActions.Run, "Keyboard").Click();
        Press(host, Key.Escape);
        Assert.DoesNotContain("back pressed", said);
        Press(host, Key.Escape);
        Assert.Contains("back pressed", said);

        Cell(rows, GameActions.Run, "Keyboard").Click();
        // Hiding the rows with a prompt open must release the key capture, or a prompt nobody can
        // see would go on taking keys.
        rows.Object.SetActive(false);
        host.Step();
        Assert.Null(host.Engine.UIInput.KeyCapture);
    }

    [Fact]
    public void A_script_rebinds_eat_through_the_options_screen_then_eats_with_the_new_key_in_level_0()
    {
        // The tap of R at 5.5 answers the prompt, while the one at 14 is meant as play. At 60
        // frames a second the last tap, at 16.5, comes near frame 990, inside the 1100 that are
        // run.
        var script = dir["options.txt"];
        File.WriteAllText(script, """
            4    tap O
            4.5  click MenuCanvas/Screens/Options/Tabs/Keys
            5    click MenuCanvas/Screens/Options/Card/Keys/Rows/Bind_eat/Keyboard
            5.5  tap R
            6    tap Escape
            7    tap Enter
            13   tap Enter
            13.3 tap Enter
            14   tap R
            16.5 tap E
            """);
        var report = dir["options.json"];
        Assert.Equal(0, Program.Run(["--headless", "--frames", "1100", "--input", script, "--report", report, "--data-dir", Data], new StringWriter(), new StringWriter()));

        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(1, r.GetProperty("scene").GetInt32());
        // Exactly one message: R tried to eat once, and the later E added nothing because it is no
        // longer bound to eat.
        Assert.Equal(["Nothing to eat here"], r.GetProperty("messages").EnumerateArray().Select(static m => m.GetString()!));
        Assert.Equal(ActionMap.Encode([Key.R]), SettingsStore.Open(Data, new Log()).GetInt("opt.bind.eat.keyboard"));
    }

    [Fact]
    public void Eat_bound_to_a_free_key_survives_a_restart_and_that_key_eats_in_level_0()
    {
        var store = SettingsStore.Open(Data, new Log());
        var (host, rows) = Rows(store);
        Cell(rows, GameActions.Eat, "Keyboard").Click();
        Press(host, Key.R);
        // R was free, so the status reports a plain binding and no swap. That is why Drink still
        // has Q in the report below.
        Assert.Equal("Eat: R", rows.Status);
        // The first host is shut down before the program opens the same data folder and has to
        // find the binding there.
        host.Engine.Shutdown();

        // A new process: the level's card (its typing completed, then played), then R where there is nothing to eat yet, and E, which now does nothing.
        var script = dir["eat.txt"];
        File.WriteAllText(script, "0.5 click HudCanvas/Screens/Objective/Card/Play\n0.7 click HudCanvas/Screens/Objective/Card/Play\n1 tap R\n3.5 tap E\n");
        var report = dir["r.json"];
        var recording = dir["run.jsonl"];
        Assert.Equal(0, Program.Run(["--headless", "--level", "0", "--frames", "300", "--input", script, "--report", report, "--data-dir", Data, "--record", recording], new StringWriter(), new StringWriter()));
        // The replay further down is given no data folder, so the binding has to be in the
        // recording's first line.
        Assert.Contains("\"opt.bind.eat.keyboard\"", File.ReadLines(recording).First(), StringComparison.Ordinal);

        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(["Nothing to eat here"], r.GetProperty("messages").EnumerateArray().Select(static m => m.GetString()!));
        Assert.Equal(["R"], r.GetProperty("bindings").GetProperty("eat").GetProperty("keyboard").EnumerateArray().Select(static k => k.GetString()!));
        Assert.Equal(["Q"], r.GetProperty("bindings").GetProperty("drink").GetProperty("keyboard").EnumerateArray().Select(static k => k.GetString()!));

        // The recording carries the bindings in its stored settings, so its replay presses eat with R again.
        var replayed = dir["replayed.json"];
        Assert.Equal(0, Program.Run(["--headless", "--replay", recording, "--report", replayed], new StringWriter(), new StringWriter()));
        Assert.Equal(["Nothing to eat here"], JsonDocument.Parse(File.ReadAllText(replayed)).RootElement.GetProperty("messages").EnumerateArray().Select(static m => m.GetString()!));
    }
}
