using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Services;
using Canopy.Engine.UI;

namespace Canopy.Game.Content;

/// <summary>
/// The menu canvas: seven screens in the order the menu's logic expects (0 launch loading, 1 main,
/// 2 skin stand, 3 level selection, 4 options, 5 help, 6 level loading), the coin counter
/// above them, every control bound to the menu's actions. The skin stand and the level selection
/// each have a feedback line: a purchase and a press of a locked level say how they went.
/// </summary>
internal static class MenuUi
{
    private static readonly Vector2 WideButton = new(560, 96);

    public static void Build(Scene scene, Menu_Code menu, RewardedVideo video)
    {
        var canvas = UiKit.Canvas(scene, "MenuCanvas");
        var screens = UiKit.Screen(canvas, "Screens");
        menu.Screen =
        [
            LaunchScreen(screens, menu),
            MainScreen(screens, menu, video),
            SkinScreen(screens, menu, video),
            LevelScreen(screens, menu),
            SettingsScreen(screens, menu),
            HelpScreen(screens, menu),
            LevelLoadingScreen(screens, menu),
        ];

        // Every menu screen can be played by keyboard or pad alone: arrows, Tab or the D-pad move a
        // visible focus, Enter or A presses it, Escape or B goes back.
        foreach (var screen in menu.Screen)
        {
            if (screen.GetComponent<FocusScope>() is null)
            {
                screen.AddComponent<FocusScope>();
            }
        }

        var coins = UiKit.Panel(canvas, "CoinBox", 1, 1, new Vector2(-40, -32), new Vector2(300, 84), Palette.Card, 42);
        UiKit.Label(coins, "CoinsCaption", "Coins", 0, 0.5f, new Vector2(28, 0), new Vector2(120, 60), 34, TextAlignment.Left, Palette.Bark);
        menu.Player_coins = UiKit.Label(coins, "Player_coins", "0", 1, 0.5f, new Vector2(-28, 0), new Vector2(150, 60), 44, TextAlignment.Right, Palette.Ink);

        // The menu shows and hides its no-coins object; what the player reads is the skin screen's feedback line.
        var notice = scene.CreateObject("NOcoins", canvas);
        menu.NOcoins = notice;
    }

    private static SceneObject LaunchScreen(SceneObject screens, Menu_Code menu)
    {
        var s = UiKit.Screen(screens, "Launch");
        UiKit.Backdrop(s, Palette.Forest);
        UiKit.Label(s, "Title", "Canopy", 0.5f, 0.5f, new Vector2(0, 150), new Vector2(1200, 220), 190, color: Palette.Cream);
        UiKit.Label(s, "Tagline", "A squirrel's life among the trees", 0.5f, 0.5f, new Vector2(0, 10), new Vector2(1200, 70), 46, color: Palette.Gold);
        menu.loading_bar = UiKit.Bar(s, "loading_bar", 0.5f, 0.5f, new Vector2(0, -180), new Vector2(900, 44), Palette.Acorn);
        UiKit.Label(s, "LoadingText", "Waking up the forest...", 0.5f, 0.5f, new Vector2(0, -250), new Vector2(900, 60), 36, color: Palette.Cream);
        return s;
    }

    private static SceneObject MainScreen(SceneObject screens, Menu_Code menu, RewardedVideo video)
    {
        var s = UiKit.Screen(screens, "Main");
        UiKit.Backdrop(s, Palette.Shade);
        UiKit.Label(s, "Title", "Canopy", 0.5f, 1, new Vector2(0, -120), new Vector2(1200, 200), 160, color: Palette.Cream);

        var column = new[]
        {
            ("Play", (Action)(() => PlayNewest(menu)), Key.Enter, Palette.Leaf),
            ("Levels", (Action)(() => menu.Onclick_Selecttion(3)), Key.L, Palette.Leaf),
            ("Squirrels", (Action)(() => menu.Onclick_Selecttion(2)), Key.S, Palette.Bark),
            ("Settings", (Action)(() => menu.Onclick_Selecttion(4)), Key.O, Palette.Bark),
            ("How to play", (Action)(() => menu.Onclick_Selecttion(5)), Key.H, Palette.Bark),
            ("Quit", (Action)menu.QuitTheGame, Key.Q, Palette.Berry),
        };
        Button? quit = null;
        for (var i = 0; i < column.Length; i++)
        {
            var (caption, action, key, color) = column[i];
            quit = UiKit.Button(s, caption, caption, 0.5f, 0.5f, new Vector2(0, 150 - (i * 112)), WideButton, action, key, color);
        }

        s.AddComponent<EscapeFocus>().target = quit!;

        VideoButton(s, video, "Video: +200 coins");
        return s;
    }

    /// <summary>"Play" picks the newest level that progress has unlocked and loads it.</summary>
    private static void PlayNewest(Menu_Code menu)
    {
        menu.Onclick_lvl_Selection(NewestOpen(menu));
        menu.Lvl_Load();
    }

    /// <summary>The newest level that progress has unlocked.</summary>
    private static int NewestOpen(Menu_Code menu) => Math.Clamp(menu.Engine.Settings.GetInt(ProgressKeys.LevelClear), 0, LevelTable.Count - 1);

    private static SceneObject SkinScreen(SceneObject screens, Menu_Code menu, RewardedVideo video)
    {
        // No backdrop: the 3D stand behind is the point of this screen.
        var s = UiKit.Screen(screens, "Squirrels");
        var header = UiKit.Panel(s, "Header", 0.5f, 1, new Vector2(0, -36), new Vector2(760, 100), Palette.Card, 50);
        UiKit.Caption(header, "Choose your squirrel", 52, Palette.Forest);

        menu.left = UiKit.Button(s, "left", "<", 0, 0.5f, new Vector2(80, 0), new Vector2(130, 130), menu.Decrement, Key.LeftArrow, Palette.Bark, 72).Object;
        menu.right = UiKit.Button(s, "right", ">", 1, 0.5f, new Vector2(-80, 0), new Vector2(130, 130), menu.Increment, Key.RightArrow, Palette.Bark, 72).Object;

        // One swatch per skin: the only way to the last skin, which the arrows do not reach.
        for (var i = 0; i < SkinTextures.Count; i++)
        {
            var skin = i;
            var swatch = UiKit.Button(s, $"Swatch{i}", SkinTextures.Names[i], 0.5f, 0, new Vector2((i - 2) * 210, 250), new Vector2(190, 70), () => menu.Squirrel_selection(skin), Key.Alpha1 + i, SkinTextures.Fur[i], 30);
            // Dark names on the light swatches, without the outline meant for light text (dark on dark read as a blur).
            var name = swatch.Object.GetComponentInChildren<Text>()!;
            name.Color = i is 1 or 4 ? Palette.Ink : Color.White;
            name.Outline = UiKit.NeedsOutline(name.Color);
        }

        var pricebox = UiKit.Panel(s, "pricebox", 0.5f, 0, new Vector2(-170, 110), new Vector2(300, 96), Palette.Card, 48);
        UiKit.Label(pricebox, "PriceCaption", "Price", 0, 0.5f, new Vector2(24, 0), new Vector2(110, 60), 32, TextAlignment.Left, Palette.Bark);
        menu.Buy_coins = UiKit.Label(pricebox, "Buy_coins", "0", 1, 0.5f, new Vector2(-24, 0), new Vector2(150, 60), 42, TextAlignment.Right, Palette.Ink);
        menu.pricebox = pricebox;

        var line = UiKit.Messages(s, 0.5f, 0, new Vector2(0, 320), new Vector2(900, 76));
        var notice = HudEffects.Slide(line.Panel, SlideType.FromLeft);
        var buy = UiKit.Button(s, "buy", "Buy", 0.5f, 0, new Vector2(170, 110), new Vector2(300, 96), menu.BuySquirrel, Key.B, Palette.Acorn);
        buy.OnClick(() => AnswerPurchase(menu, line, notice));
        menu.buy = buy.Object;
        menu.start = UiKit.Button(s, "start", "Play with this one", 0.5f, 0, new Vector2(0, 110), new Vector2(520, 96), () =>
        {
            menu.Squirrel_Selection_next();
            menu.Onclick_Selecttion(3);
        }, Key.Enter, Palette.Leaf).Object;

        BackButton(s, menu);
        VideoButton(s, video, "Video: +200 coins");
        return s;
    }

    /// <summary>Says how a purchase went: the skin is the player's, or what it costs.</summary>
    private static void AnswerPurchase(Menu_Code menu, MessageLine line, UI_SlideIn notice)
    {
        // A notice replacing one still shown slides in again (showing a hidden one slides it by itself).
        if (line.Panel.ActiveSelf)
        {
            notice.OpenWindow();
        }

        var skin = Math.Clamp(menu.Squirrel_Selection_Counter, 0, SkinTextures.Count - 1);
        var name = SkinTextures.Names[skin];
        if (menu.Engine.Settings.GetInt(ProgressKeys.Unlock(skin)) == 1)
        {
            line.Show($"{name} is yours", SynthSounds.Confirm);
        }
        else
        {
            line.Show($"Not enough coins: {name} costs {Menu_Code.SkinPrice * skin}", SynthSounds.Refuse);
        }
    }

    private static SceneObject LevelScreen(SceneObject screens, Menu_Code menu)
    {
        var s = UiKit.Screen(screens, "Levels");
        UiKit.Backdrop(s, Palette.Shade);
        var card = UiKit.Panel(s, "Card", 0.5f, 0.5f, Vector2.Zero, new Vector2(1280, 760), Palette.Card, 40);
        UiKit.Label(card, "Header", "Choose a level", 0.5f, 1, new Vector2(0, -40), new Vector2(1000, 90), 64, color: Palette.Forest);
        UiKit.Label(card, "Hint", "Clear a level to unlock the next one.", 0.5f, 1, new Vector2(0, -145), new Vector2(1000, 50), 32, color: Palette.Bark);

        // Two rows of five, the feedback line under them and "Let's go!" at the bottom.
        var levelLine = UiKit.Messages(card, 0.5f, 1, new Vector2(0, -545), new Vector2(900, 76));
        var buttons = new Button[LevelTable.Count];
        Button go = null!;
        for (var i = 0; i < LevelTable.Count; i++)
        {
            var level = i;
            var row = i / 5;
            var col = i % 5;

            // The focus goes on to "Let's go!", so a second Enter starts the level chosen with the first.
            var b = UiKit.Button(card, $"Level{i}Button", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 0.5f, 1,
                new Vector2((col - 2) * 200, -220 - (row * 160)), new Vector2(160, 140), () =>
                {
                    menu.Onclick_lvl_Selection(level);
                    menu.Engine.UIInput.Focus.MoveTo(go);
                }, Key.None, Palette.Leaf, 64);

            // Only the first level is open at first; progress unlocks the rest. A locked one says how to open it.
            b.Interactable = i == 0;
            b.OnRefused(() => levelLine.Show($"Clear level {level} to open level {level + 1}", SynthSounds.Refuse));
            buttons[i] = b;
        }

        // The first level is always open, so the locks are the buttons of levels 1 to 9: each
        // confirmed clear opens one more of them.
        menu.LockButton = buttons[1..];

        // The screen opens on the newest open level, the one "Play" and a cleared level's "Next"
        // lead to: from level 1's button, Enter, Enter after "Next" replayed level 1.
        s.AddComponent<FocusScope>().First = buttons[NewestOpen(menu)];
        go = UiKit.Button(card, "next", "Let's go!", 0.5f, 0, new Vector2(0, 30), new Vector2(440, 100), menu.Lvl_Load, Key.Enter, Palette.Acorn);
        menu.next = go.Object;
        BackButton(s, menu);
        return s;
    }

    /// <summary>The options screen in the menu's settings place; its music slider is the one the menu writes to "music".</summary>
    private static SceneObject SettingsScreen(SceneObject screens, Menu_Code menu)
    {
        var options = OptionsScreen.Build(screens, menu.Engine.Settings, () => menu.Onclick_Selecttion(1));
        options.AddControlsRows((host, store) => BindingRows.Build(host, store));
        menu.music = options.Music;
        menu.Options = options;
        return options.Root;
    }

    /// <summary>Every control: what it does, and how it is done on the device in use, as bound.</summary>
    private static readonly (string Action, Func<ActionMap, string> Binding)[] Controls =
    [
        ("Move", Prompts.Move),
        ("Look", Prompts.Look),
        ("Run", m => "hold " + Prompts.Key(m, GameActions.Run)),
        ("Let go", m => "hold " + Prompts.Key(m, GameActions.LetGo)),
        ("Pick up food", m => Prompts.Key(m, GameActions.Pick) + ", next to food"),
        ("Eat", m => Prompts.Key(m, GameActions.Eat)),
        ("Drink", m => Prompts.Key(m, GameActions.Drink) + ", at the water"),
        ("Sweep attack", m => Prompts.Key(m, GameActions.Sweep)),
        ("Bite", m => Prompts.Key(m, GameActions.Plain)),
        ("Call partner", m => Prompts.Key(m, GameActions.Partner)),
        ("Buy a nut", m => Prompts.Key(m, GameActions.BuyNut) + " (70 coins)"),
        ("Eat a nut", m => Prompts.Key(m, GameActions.EatNut) + " (+10 health)"),
        ("Watch a video", m => Prompts.Key(m, GameActions.Video) + " (+70 coins)"),
        ("Pause", m => Prompts.Key(m, GameActions.Pause)),
        ("Fullscreen", _ => "F11"),
        ("Photo mode", _ => "F12 · P saves a picture"),
        ("Options", _ => "O · Settings (menu), Options (pause)"),
    ];

    private static SceneObject HelpScreen(SceneObject screens, Menu_Code menu)
    {
        var s = UiKit.Screen(screens, "Help");
        UiKit.Backdrop(s, Palette.Shade);
        var card = UiKit.Panel(s, "Card", 0.5f, 0.5f, new Vector2(0, -20), new Vector2(1500, 840), Palette.Card, 40);
        UiKit.Label(card, "Header", "How to play", 0.5f, 1, new Vector2(0, -40), new Vector2(1000, 80), 60, color: Palette.Forest);
        var camera = UiKit.Label(card, "Camera", string.Empty, 0.5f, 1, new Vector2(0, -130), new Vector2(1380, 76), 30, color: Palette.Ink);
        BindingText.Attach(camera.Object, m => m.Device == InputDevice.Pad
            ? "Camera: tilt the right stick to look around. Menus: the D-pad or left stick moves, A presses, B goes back."
            : "Camera: click into the view to steer it with the mouse; Escape frees the mouse and pauses. Or hold the right mouse button and drag.", t => camera.Value = t);

        const int perColumn = 9;
        for (var i = 0; i < Controls.Length; i++)
        {
            var (action, binding) = Controls[i];
            var x = i < perColumn ? 60 : 780;
            var y = -225 - ((i % perColumn) * 60);
            UiKit.Label(card, action, action, 0, 1, new Vector2(x, y), new Vector2(250, 56), 30, TextAlignment.Left, Palette.Bark);
            var keys = UiKit.Label(card, action + "Keys", string.Empty, 0, 1, new Vector2(x + 260, y), new Vector2(420, 56), 30, TextAlignment.Left, Palette.Ink);
            BindingText.Attach(keys.Object, binding, t => keys.Value = t);
        }

        UiKit.Label(card, "Goal", "Each level has a task and a time limit. Clear it for 50 coins and the next level; coins buy new squirrels.",
            0.5f, 0, new Vector2(0, 30), new Vector2(1380, 50), 28, color: Palette.Forest);
        BackButton(s, menu);
        return s;
    }

    private static SceneObject LevelLoadingScreen(SceneObject screens, Menu_Code menu)
    {
        var s = UiKit.Screen(screens, "LevelLoading");
        UiKit.Backdrop(s, Palette.Forest);
        UiKit.Label(s, "Title", "Into the forest...", 0.5f, 0.5f, new Vector2(0, 80), new Vector2(1200, 140), 96, color: Palette.Cream);
        menu.Play_Loadingbar = UiKit.Bar(s, "Play_Loadingbar", 0.5f, 0.5f, new Vector2(0, -80), new Vector2(900, 44), Palette.Acorn);
        return s;
    }

    private static void BackButton(SceneObject screen, Menu_Code menu) =>
        UiKit.Button(screen, "Back", "Back", 0, 1, new Vector2(40, -36), new Vector2(220, 90), () => menu.Onclick_Selecttion(1), Key.Escape, Palette.Bark);

    private static void VideoButton(SceneObject screen, RewardedVideo video, string caption) =>
        UiKit.Button(screen, "WatchVideo", caption, 0, 0, new Vector2(40, 40), new Vector2(440, 90), video.Show, Key.V, Palette.Sky, 34);
}
