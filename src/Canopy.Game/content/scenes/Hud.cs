using System.Numerics;
using Canopy.Engine.Audio;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Services;
using Canopy.Engine.UI;

namespace Canopy.Game.Content;

/// <summary>
/// The play scene's HUD canvas: five screens in the order the HUD expects (0 play, 1 pause,
/// 2 level cleared, 3 level failed, 4 objective, 5 options), bound to the HUD's actions.
/// </summary>
internal static class Hud
{
    private static readonly Vector2 CardButton = new(420, 96);

    public static Play_Screen Build(Scene scene, RewardedVideo video)
    {
        var root = scene.CreateObject("HUD");
        var hud = root.AddComponent<Play_Screen>();
        var music = root.AddComponent<AudioSource>();
        music.Clip = SynthSounds.Music;
        music.Loop = true;
        music.Channel = AudioChannel.Music;
        music.PlayOnEnable = true;
        music.Channel = AudioChannel.Music;
        hud.audio_source = music;
        hud.button_click_play = SynthSounds.Click;

        var canvas = UiKit.Canvas(scene, "HudCanvas");
        // The HUD grows with the player's UI scale as far as its layout holds (the width of a 4:3 window, the height of a 21:9 one; the layout tests hold it there).
        var hudCanvas = canvas.GetComponent<Canvas>()!;
        hudCanvas.FollowsUiScale = true;
        hudCanvas.LayoutMinimum = new Vector2(1662, 935);
        var screens = UiKit.Screen(canvas, "Screens");
        hud.PlayScreen =
        [
            PlayScreen(screens, hud),
            PauseScreen(screens, hud, video),
            ClearedScreen(screens, hud),
            FailedScreen(screens, hud),
            ObjectiveScreen(screens, hud),
            Options(scene, hud),
        ];
        HudEffects.Apply(hud);
        return hud;
    }

    /// <summary>
    /// The options screen behind the pause screen, on a canvas of its own above the HUD: the HUD
    /// follows the player's UI scale, the options screen (where that scale is chosen) does not.
    /// </summary>
    private static SceneObject Options(Scene scene, Play_Screen hud)
    {
        var canvas = UiKit.Canvas(scene, "OptionsCanvas", 1);
        var options = OptionsScreen.Build(canvas, scene.Engine.Settings, () => hud.Onclick_Playscreen(1));
        options.AddControlsRows((host, store) => BindingRows.Build(host, store));
        options.Root.AddComponent<FocusScope>();
        hud.Options = options;
        return options.Root;
    }

    /// <summary>
    /// The top row, left to right: pause, the objective, the clock in the middle, the counters at
    /// the right. Sized so the row fits a 4:3 window (1662 canvas units wide) without touching.
    /// </summary>
    private static SceneObject PlayScreen(SceneObject screens, Play_Screen hud)
    {
        var s = UiKit.Screen(screens, "Play");
        // Escape always pauses (and frees the cursor); the pause action's own binding does too.
        UiKit.Button(s, "Pause", "II", 0, 1, new Vector2(32, -28), new Vector2(190, 90), () => hud.Onclick_Playscreen(1), Key.Escape, Palette.Bark, 48).Action = GameActions.Get(s.Scene.Engine, GameActions.Pause);

        var objective = UiKit.Panel(s, "ObjectiveBox", 0, 1, new Vector2(240, -28), new Vector2(470, 140), Palette.Card, 24);
        hud.objective_text = UiKit.Label(objective, "objective_text", "", 0.5f, 0.5f, Vector2.Zero, new Vector2(440, 124), 26, TextAlignment.Left, Palette.Ink);

        var timer = UiKit.Panel(s, "TimerBox", 0.5f, 1, new Vector2(0, -28), new Vector2(220, 90), Palette.Card, 45);
        hud.clockBox = timer;
        hud.gametimertext = UiKit.Label(timer, "gametimertext", "0:0", 0.5f, 0.5f, Vector2.Zero, new Vector2(200, 70), 52, color: Palette.Ink);
        var warning = timer.AddComponent<ClockWarning>();
        warning.hud = hud;
        warning.label = hud.gametimertext;
        warning.warnColor = Palette.Berry;
        warning.audio = timer.AddComponent<AudioSource>();
        warning.tick = SynthSounds.Key;

        var counters = UiKit.Panel(s, "Counters", 1, 1, new Vector2(-32, -28), new Vector2(420, 90), Palette.Card, 45);
        UiKit.Label(counters, "CoinsCaption", "Coins", 0, 0.5f, new Vector2(24, 0), new Vector2(100, 60), 30, TextAlignment.Left, Palette.Bark);
        hud.Coins = UiKit.Label(counters, "Coins", "0", 0, 0.5f, new Vector2(126, 0), new Vector2(100, 60), 40, TextAlignment.Left, Palette.Ink);
        UiKit.Label(counters, "NutsCaption", "Nuts", 0, 0.5f, new Vector2(236, 0), new Vector2(80, 60), 30, TextAlignment.Left, Palette.Bark);
        hud.Nuts = UiKit.Label(counters, "Nuts", "0", 1, 0.5f, new Vector2(-24, 0), new Vector2(80, 60), 40, TextAlignment.Right, Palette.Ink);
        return s;
    }

    private static SceneObject PauseScreen(SceneObject screens, Play_Screen hud, RewardedVideo video)
    {
        var (s, card) = CardScreen(screens, "Pause", "Paused", "Take a breather. The forest will wait.");
        UiKit.Button(card, "Resume", "Resume", 0.5f, 0.5f, new Vector2(0, 10), CardButton, () => hud.Onclick_Playscreen(0), Key.Escape, Palette.Leaf).Action = GameActions.Get(card.Scene.Engine, GameActions.Pause);
        UiKit.Button(card, "Restart", "Restart", 0.5f, 0.5f, new Vector2(-320, -110), new Vector2(290, 90), hud.Reload_scen, Key.R, Palette.Bark);
        UiKit.Button(card, "Options", "Options", 0.5f, 0.5f, new Vector2(0, -110), new Vector2(290, 90), () => hud.Onclick_Playscreen(Play_Screen.OptionsScreen), Key.O, Palette.Bark);
        UiKit.Button(card, "Home", "Menu", 0.5f, 0.5f, new Vector2(320, -110), new Vector2(290, 90), hud.Home, Key.H, Palette.Bark);
        // On the card: the banner strip along the bottom of the screen shows on this screen.
        UiKit.Button(card, "WatchVideo", "Watch a video: +50 coins", 0.5f, 0, new Vector2(0, 28), new Vector2(560, 80), video.Show, Key.V, Palette.Sky, 34);

        // The card shows no coin counter: the payout is said above it.
        var said = UiKit.Messages(s, 0.5f, 0.5f, new Vector2(0, 360), new Vector2(700, 76));
        video.RewardEarned += () => said.Show($"Thanks for watching: +{Play_Screen.VideoReward} coins", SynthSounds.Confirm);
        return s;
    }

    private static SceneObject ClearedScreen(SceneObject screens, Play_Screen hud)
    {
        var (s, card) = CardScreen(screens, "Cleared", "Level cleared!", "Well done, little one.");
        // "+", the amount and "coins" side by side in boxes that do not overlap (the amount once printed over the word).
        var reward = UiKit.Panel(card, "RewardBox", 0.5f, 0.5f, new Vector2(0, 20), new Vector2(360, 90), Palette.Gold, 45);
        UiKit.Label(reward, "Plus", "+", 0, 0.5f, new Vector2(40, 0), new Vector2(40, 60), 48, TextAlignment.Left, Palette.Ink);
        hud.Reward_coins = UiKit.Label(reward, "Reward_coins", "", 0.5f, 0.5f, new Vector2(-45, 0), new Vector2(110, 70), 52, TextAlignment.Right, Palette.Ink);
        UiKit.Label(reward, "CoinsWord", "coins", 0.5f, 0.5f, new Vector2(95, 0), new Vector2(150, 60), 40, TextAlignment.Left, Palette.Ink);
        UiKit.Button(card, "Next", "Next", 0.5f, 0.5f, new Vector2(0, -90), CardButton, hud.Level_Clear_next, Key.Enter, Palette.Leaf);
        // The row sits low enough that Next's focus ring keeps clear of it.
        UiKit.Button(card, "Restart", "Play again", 0.5f, 0, new Vector2(-220, 30), new Vector2(400, 80), hud.Level_Clear_restart, Key.R, Palette.Bark, 38);
        // Escape leaves a result screen for the menu, as Back leaves a menu screen; H does too, as on the pause screen.
        UiKit.Button(card, "Home", "Menu", 0.5f, 0, new Vector2(220, 30), new Vector2(400, 80), hud.Level_Clear_home, Key.Escape, Palette.Bark, 38).SecondShortcut = Key.H;
        return s;
    }

    private static SceneObject FailedScreen(SceneObject screens, Play_Screen hud)
    {
        var (s, card) = CardScreen(screens, "Failed", "Level failed", "Don't give up, try once more!");
        var reason = card.AddComponent<FailedReason>();
        reason.line = card.FindChild("Line")!.GetComponent<Text>()!;
        reason.hud = hud;
        UiKit.Button(card, "Restart", "Try again", 0.5f, 0.5f, new Vector2(0, -10), CardButton, hud.Reload_scen, Key.Enter, Palette.Leaf);
        UiKit.Button(card, "Home", "Menu", 0.5f, 0.5f, new Vector2(0, -130), CardButton, hud.Home, Key.Escape, Palette.Bark).SecondShortcut = Key.H;
        return s;
    }

    private static SceneObject ObjectiveScreen(SceneObject screens, Play_Screen hud)
    {
        var (s, card) = CardScreen(screens, "Objective", "Your task", "");
        var text = UiKit.Label(card, "ObjectiveText", "", 0.5f, 0.5f, new Vector2(0, 40), new Vector2(880, 170), 38, color: Palette.Ink);
        text.Object.AddComponent<TextMirror>().source = hud.objective_text;
        hud.time_limit_text = UiKit.Label(card, "TimeLimit", "", 0.5f, 0.5f, new Vector2(0, -70), new Vector2(600, 44), 32, color: Palette.Bark);
        // Above Play, clear of it: the line once ran under the button.
        hud.difficulty_text = UiKit.Label(card, "Difficulty", "", 0.5f, 0.5f, new Vector2(0, -112), new Vector2(760, 38), 28, color: Palette.Berry);
        // Escape closes the card into play, as it closes the pause card: the level was just chosen.
        UiKit.Button(card, "Play", "Play", 0.5f, 0, new Vector2(0, 36), CardButton, () => hud.Onclick_Playscreen(0), Key.Enter, Palette.Leaf).SecondShortcut = Key.Escape;
        return s;
    }

    /// <summary>A dimmed screen with a centred card, its title and a friendly line under it.</summary>
    private static (SceneObject Screen, SceneObject Card) CardScreen(SceneObject screens, string name, string title, string line)
    {
        var s = UiKit.Screen(screens, name);
        s.AddComponent<FocusScope>();
        UiKit.Backdrop(s, Palette.Shade);
        var card = UiKit.Panel(s, "Card", 0.5f, 0.5f, Vector2.Zero, new Vector2(1000, 560), Palette.Card, 40);
        UiKit.Label(card, "Title", title, 0.5f, 1, new Vector2(0, -40), new Vector2(900, 100), 72, color: Palette.Forest);
        if (line.Length > 0)
        {
            UiKit.Label(card, "Line", line, 0.5f, 1, new Vector2(0, -145), new Vector2(900, 50), 32, color: Palette.Bark);
        }

        return (s, card);
    }
}
