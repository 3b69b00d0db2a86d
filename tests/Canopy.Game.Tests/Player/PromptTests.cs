/*
 * Runs full games through a rebinding and through taps on keyboard and pad, then reads shortcut
 * badges and texts from named scene objects. The binding is changed before the scene loads, and
 * the device in use is switched by tapping a key of the other device and stepping two frames. The
 * last test holds the captions of the play buttons against the labels in the action map, so that
 * the two keep the same wording.
 */
using Canopy.Engine.Input;
using Canopy.Engine.UI;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Player;

/// <summary>Badges, hints and "How to play" show the bindings in force, and pad buttons while a pad is in use.</summary>
public sealed class PromptTests
{
    private static string Text(GameHost game, string name) => game.Named(name).GetComponent<Text>()!.Value;

    [Fact]
    public void The_play_screens_badges_and_hint_follow_a_rebinding_and_the_device_in_use()
    {
        var game = new GameHost();
        var map = GameActions.Of(game.Engine);
        // Eat leaves its default key, so a badge that ignored the binding would not show K below.
        map.Bind(game.Store, map[GameActions.Eat], InputDevice.Keyboard, Key.K, out _);
        game.Load(PlayScene.Index);
        game.Step();
        game.Find<Play_Screen>().Onclick_Playscreen(0);
        game.Step();
        var eat = game.Named("Eat").GetComponent<Button>()!;
        var joystick = game.Find<Canopy.Game.Player>().joystick;
        // The hint's panel may be hidden at this point, so the search has to include inactive
        // objects.
        var hint = joystick.GetComponentInChildren<Text>(includeInactive: true)!;

        // The hint panel shows only at times (the squirrel's rules); its text is made again when it shows.
        void Show()
        {
            // Switching off first matters: setting an already active panel active changes nothing,
            // and the old text would stay.
            joystick.SetActive(false);
            joystick.SetActive(true);
        }

        Show();
        Assert.Equal(Key.K, eat.ShownShortcut);
        Assert.Equal("WASD move, Shift run, click the view to look around", hint.Value);

        // The badge is expected to show PadX, so tapping PadY proves that the device in use
        // decides what is shown, not the button pressed.
        game.Host.Tap(Key.PadY);
        game.Step(2);
        Show();
        Assert.Equal(Key.PadX, eat.ShownShortcut);
        Assert.Equal(Key.PadStart, game.Named("Pause").GetComponent<Button>()!.ShownShortcut);
        Assert.Equal("Left stick move, RB run, right stick to look around", hint.Value);

        // Back to the keyboard: the badge has to return to the rebound K, not to the default key.
        game.Host.Tap(Key.K);
        game.Step(2);
        Show();
        Assert.Equal(Key.K, eat.ShownShortcut);
        Assert.StartsWith("WASD", hint.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void How_to_play_lists_the_keys_in_force_and_the_pad_buttons_with_a_pad()
    {
        var game = new GameHost();
        var map = GameActions.Of(game.Engine);
        map.Bind(game.Store, map[GameActions.MoveForward], InputDevice.Keyboard, Key.I, out _);
        game.Load(MenuScene.Index);
        game.Step();
        game.Find<Menu_Code>().Onclick_Selecttion(5);
        game.Step();
        Assert.Equal("I A S D", Text(game, "MoveKeys"));
        Assert.Equal("E", Text(game, "EatKeys"));
        Assert.Equal("Esc", Text(game, "PauseKeys"));

        // One pad tap is enough to turn each row from keys to pad buttons; the keyboard rebinding
        // plays no part there.
        game.Host.Tap(Key.PadLB);
        game.Step(2);
        Assert.Equal("left stick", Text(game, "MoveKeys"));
        Assert.Equal("X", Text(game, "EatKeys"));
        Assert.Equal("Start", Text(game, "PauseKeys"));
        Assert.Equal(Key.PadB, game.Named("Help").GetComponentInChildren<Button>()!.ShownShortcut);
    }
    [Fact]
    public void Every_play_screen_button_is_named_with_its_words_in_the_keys_list()
    {
        var game = new GameHost();
        game.Load(PlayScene.Index);
        game.Step();
        var map = GameActions.Of(game.Engine);
        var buttons = new (string Button, string Action)[]
        {
            ("Attack", GameActions.Sweep), ("Bite", GameActions.Plain), ("Pick", GameActions.Pick), ("Eat", GameActions.Eat),
            ("Drink", GameActions.Drink), ("Partner", GameActions.Partner), ("BuyNut", GameActions.BuyNut),
            ("EatNut", GameActions.EatNut), ("Video", GameActions.Video),
        };
        // The comparison runs one way: each caption word has to occur somewhere in the action's
        // label, in any case, while the label may hold more words than the button.
        foreach (var (button, action) in buttons)
        {
            var caption = game.Named("CareControls").Transform.Find(button)!.Object.GetComponentInChildren<Text>(includeInactive: true)!.Value;
            var label = map[action].Label.ToLowerInvariant();
            // Words with a digit or a sign in them are dropped, so "Buy 5 nuts" would be checked
            // as "Buy" and "nuts". An empty word from a double space passes the filter but is
            // contained in any label.
            var words = caption.Split(' ').Where(w => w.All(char.IsLetter));
            Assert.All(words, w => Assert.Contains(w.ToLowerInvariant(), label));
        }
    }
}
