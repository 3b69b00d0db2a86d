using Canopy.Engine.Input;
using Canopy.Engine.UI;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Layout;

/// <summary>Every screen at five window sizes, with everything that can show at once shown: nothing covers anything.</summary>
public sealed class HudLayoutTests
{
    private const string LongMessage = "Not enough coins: Midnight costs 1000";

    public static TheoryData<int, int> Sizes => new() { { 800, 450 }, { 1280, 720 }, { 1280, 800 }, { 1920, 1080 }, { 1024, 768 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Menu_screens(int width, int height)
    {
        var game = Host(width, height);
        game.Store.SetInt(ProgressKeys.LevelClear, 4);
        game.Load(MenuScene.Index);
        var menu = game.Find<Menu_Code>();
        game.Step();
        var found = new List<string>();
        for (var screen = 0; screen < menu.Screen.Length; screen++)
        {
            menu.Onclick_Selecttion(screen);
            game.Step();
            if (screen == 3)
            {
                menu.Onclick_lvl_Selection(2);
            }

            foreach (var counter in screen == 2 ? new[] { 0, 2, 4 } : [0])
            {
                menu.Squirrel_selection(counter);
                game.Step();
                ShowMessages(game);
                SettleSlides(game);
                found.AddRange(UiOverlap.Find(game.Scene, $"{width}×{height} menu screen {screen} skin {counter}"));
            }
        }

        UiOverlap.AssertNone(found);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Play_screens(int width, int height)
    {
        var found = new List<string>();
        foreach (var level in new[] { 0, 4, 9 })
        {
            var game = Host(width, height);
            game.Store.SetInt(ProgressKeys.LevelLoad, level);

            // Away from normal the objective card names the difficulty on a line of its own.
            GameOptions.Difficulty.Write(game.Store, 2);
            game.Load(PlayScene.Index);
            game.Step();
            var player = game.Find<Canopy.Game.Player>();
            for (var screen = 0; screen <= 4; screen++)
            {
                Play_Screen.Number = screen;
                game.Step();
                var creatures = ShowEverything(game, player);
                if (screen == 0 && level == 0)
                {
                    Assert.Equal("99999", game.Find<Play_Screen>().Coins.Value);
                }

                Assert.True(level == 0 || creatures > 0, $"level {level} shows its creatures' panels");
                SettleSlides(game);
                found.AddRange(UiOverlap.Find(game.Scene, $"{width}×{height} level {level} screen {screen}"));
            }
        }

        UiOverlap.AssertNone(found);
    }

    /// <summary>The care and fight buttons bound to the widest key names, or shown with a pad in use.</summary>
    [Theory]
    [InlineData(800, 450, false)]
    [InlineData(1280, 720, false)]
    [InlineData(800, 450, true)]
    [InlineData(1280, 720, true)]
    public void Play_screens_with_the_widest_bindings(int width, int height, bool pad)
    {
        var game = Host(width, height);
        (string Action, Key Key)[] wide =
        [
            (GameActions.Pick, Key.Enter), (GameActions.Eat, Key.RightShift), (GameActions.Drink, Key.Backspace),
            (GameActions.Sweep, Key.Keypad8), (GameActions.Plain, Key.Keypad9), (GameActions.Partner, Key.RightControl),
            (GameActions.BuyNut, Key.Keypad7), (GameActions.EatNut, Key.Keypad6), (GameActions.Video, Key.Keypad5),
            (GameActions.Run, Key.Keypad4),
        ];
        foreach (var (action, key) in wide)
        {
            game.Store.SetInt(GameActions.StorePrefix + action + ".keyboard", ActionMap.Encode([key]));
        }

        GameActions.Of(game.Engine).Load(game.Store);
        if (pad)
        {
            game.Host.Script = input => input.PadStickMoved = true;
        }

        game.Load(PlayScene.Index);
        game.Step();
        Assert.Equal(pad ? InputDevice.Pad : InputDevice.Keyboard, game.Engine.Actions.Device);
        var player = game.Find<Canopy.Game.Player>();
        var found = new List<string>();
        for (var screen = 0; screen <= 4; screen++)
        {
            Play_Screen.Number = screen;
            game.Step();
            SettleSlides(game);
            ShowEverything(game, player);
            found.AddRange(UiOverlap.Find(game.Scene, $"{width}×{height} {(pad ? "pad" : "widest keys")} screen {screen}"));
        }

        UiOverlap.AssertNone(found);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Climbing_forest(int width, int height)
    {
        var game = Host(width, height);
        game.Load(ClimbingForest.Index);
        game.Step(2);
        _ = ShowEverything(game, game.Find<Canopy.Game.Player>());

        UiOverlap.AssertNone(UiOverlap.Find(game.Scene, $"{width}×{height} climbing forest"));
    }

    /// <summary>Light text straight on the 3D view is lost against a bright sky: every label of the play view sits on a card, plate or button.</summary>
    [Theory]
    [InlineData(PlayScene.Index, 4)]
    [InlineData(ClimbingForest.Index, 0)]
    public void Every_label_over_the_view_has_something_behind_it(int scene, int level)
    {
        var game = Host(1280, 720);
        game.Store.SetInt(ProgressKeys.LevelLoad, level);
        game.Load(scene);
        game.Step(2);
        Play_Screen.Number = 0;
        game.Step();
        _ = ShowEverything(game, game.Find<Canopy.Game.Player>());

        var ui = new UIElements();
        ui.Collect(game.Scene, UiOverlap.Face);
        var behind = ui.Items.Where(static e => e.Kind is UIElementKind.Panel or UIElementKind.Button).ToList();
        var bare = ui.Items.Where(e => e.Kind == UIElementKind.Label && !behind.Exists(b => b.Rect.Contains(e.Rect))).Select(UiOverlap.Describe);
        Assert.Empty(bare);
    }

    /// <summary>The dark outline lifts light text off the view; round dark text it only blurs the letters.</summary>
    [Theory]
    [InlineData(MenuScene.Index)]
    [InlineData(PlayScene.Index)]
    [InlineData(ClimbingForest.Index)]
    public void No_dark_text_is_outlined(int scene)
    {
        var game = Host(1280, 720);
        game.Load(scene);
        game.Step(2);
        var texts = new List<Text>();
        game.Scene.FindAll(texts, includeInactive: true);

        Assert.Empty(texts.Where(static t => t.Outline && !UiKit.NeedsOutline(t.Color)).Select(static t => UiOverlap.Path(t.Object)));
    }

    /// <summary>A fresh game at a window size, with counters as wide as a long-time player's.</summary>
    private static GameHost Host(int width, int height)
    {
        var game = new GameHost();
        game.Store.SetInt(ProgressKeys.Coins, 99999);
        game.Store.SetInt(ProgressKeys.Nuts, 999);
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        return game;
    }

    /// <summary>The care controls that show by the squirrel's rules, the drink hint and a message, all at once.</summary>
    internal static int ShowEverything(GameHost game, Canopy.Game.Player player)
    {
        player.Pickupbtn.SetActive(true);
        player.Eat_btn.SetActive(true);
        player.GetComponent<btn>()!.drink_button.SetActive(true);
        player.Partner_btn.SetActive(true);
        player.drink_txt.SetActive(true);
        // The health panels of the creatures that are out (the active level's, or the climbing forest's).
        var panels = 0;
        var enemies = new List<Enemy>();
        game.Scene.FindAll(enemies);
        foreach (var e in enemies)
        {
            e.canvas.SetActive(true);
            panels++;
        }

        var partners = new List<Partner>();
        game.Scene.FindAll(partners);
        foreach (var p in partners)
        {
            p.Canvas.SetActive(true);
            panels++;
        }

        ShowMessages(game);
        return panels;
    }

    /// <summary>Panels that slide in are laid out where they come to rest, not where their slide is.</summary>
    internal static void SettleSlides(GameHost game)
    {
        var slides = new List<UI_SlideIn>();
        game.Scene.FindAll(slides);
        foreach (var slide in slides)
        {
            slide.startingPosition = slide.anchoredPosition;
            slide.rectObject.AnchoredPosition = slide.anchoredPosition;
        }
    }

    private static void ShowMessages(GameHost game)
    {
        var lines = new List<MessageLine>();
        game.Scene.FindAll(lines, includeInactive: true);
        foreach (var line in lines)
        {
            line.Show(LongMessage);
        }
    }
}
