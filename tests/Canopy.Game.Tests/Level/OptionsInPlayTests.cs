/*
 * Checks that options written to the store, or changed on the options screen, reach the running
 * game. The Level helper stores the level and difficulty, loads the play scene and steps once;
 * tests then write an option or click its row and step again, because the engine picks up changes
 * during a frame. Several tests go both ways, reading the stored value, the engine's setting and
 * the caption on screen, which must agree.
 */
using Canopy.Engine.Input;
using Canopy.Engine.Options;
using Canopy.Engine.UI;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Level;

/// <summary>The options as the game follows them in a level and on the options screen.</summary>
public sealed class OptionsInPlayTests
{
    /// <summary>
    /// Both values are written before Load, so the scene starts with them. After the single step
    /// the objective card is still open, and tests that need play must dismiss it themselves.
    /// </summary>
    private static GameHost Level(int level, int difficulty = DifficultyRules.Normal)
    {
        var game = new GameHost();
        game.Store.SetInt(ProgressKeys.LevelLoad, level);
        GameOptions.Difficulty.Write(game.Store, difficulty);
        game.Load(PlayScene.Index);
        game.Step();
        return game;
    }

    [Theory]
    [InlineData(DifficultyRules.Relaxed, 0.5f)]
    [InlineData(DifficultyRules.Normal, 1f)]
    [InlineData(DifficultyRules.Hard, 1.5f)]
    public void Difficulty_scales_the_damage_the_squirrel_and_its_partner_take(int difficulty, float factor)
    {
        var game = Level(0, difficulty);
        var player = game.Find<Canopy.Game.Player>();
        var before = player.health;
        player.power(10f);
        // With a hit of 10, Relaxed takes 5, Normal 10 and Hard 15. The expected value starts from
        // player.health but is compared with the stored health, so the two must stay in step.
        Assert.Equal(before - (10f * factor), game.Store.GetFloat(ProgressKeys.Health), 4);

        var partner = new List<Partner>();
        // Inactive objects are included so that a partner is found even if it is not active in
        // level 0.
        game.Scene.FindAll(partner, includeInactive: true);
        var p = partner[0];
        var health = p.Health;
        p.Power(4f);
        Assert.Equal(health - (4f * factor), p.Health, 4);
    }

    [Fact]
    public void The_pause_screens_options_hold_time_still_and_back_returns_to_the_pause_card()
    {
        var game = Level(0);
        var hud = game.Find<Play_Screen>();
        // Play is entered first so that the pause card is opened from play and not from the
        // objective card.
        hud.Onclick_Playscreen(0);
        game.Step();
        hud.Onclick_Playscreen(1);
        game.Step();

        Click(game, "HudCanvas/Screens/Pause/Card/Options");
        Assert.Equal(Play_Screen.OptionsScreen, Play_Screen.Number);
        var clock = hud.gametimer;
        game.Step(30);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(clock, hud.gametimer);

        game.Host.Tap(Key.Escape);
        game.Step();
        // Escape must go back one level, to the pause card (1), and not straight to play (0).
        Assert.Equal(1, Play_Screen.Number);
    }

    [Fact]
    public void A_row_on_the_options_screen_writes_its_option_and_the_engine_follows_next_frame()
    {
        var game = Level(0);
        var hud = game.Find<Play_Screen>();
        hud.Onclick_Playscreen(Play_Screen.OptionsScreen);
        game.Step();

        // The section is shown before its rows are clicked, and a step lets the screen follow.
        hud.Options!.Show(OptionSections.Controls);
        game.Step();
        Click(game, "OptionsCanvas/Options/Card/Controls/invertY/Toggle");
        Click(game, "OptionsCanvas/Options/Card/Controls/mouseLook/Choice");
        Assert.True(GameOptions.InvertY.Read(game.Store));
        // No extra step is needed here, since Click runs a frame after pressing.
        Assert.True(game.Engine.Input.Look.InvertY);
        Assert.Equal("hold", GameOptions.MouseLook.ReportValue(game.Store));
        // Choosing "hold" for mouse look must also turn off capturing the pointer on a click.
        Assert.False(game.Engine.PointerLook.CaptureOnClick);

        hud.Options.Show(OptionSections.Sound);
        game.Step();
        var effects = game.Named("effectsVolume").GetComponentInChildren<Slider>()!;
        // Setting the slider's value stands for dragging it: 0.25 must arrive in the store, in the
        // "25%" caption and in the engine's volume.
        effects.Value = 0.25f;
        game.Step();
        Assert.Equal(0.25f, GameOptions.EffectsVolume.Read(game.Store));
        Assert.Equal("25%", game.Named("effectsVolume").Transform.Find("Value")!.Object.GetComponent<Text>()!.Value);
        Assert.Equal(0.25f, game.Engine.Volumes.Effects);
    }

    [Fact]
    public void Effects_follow_the_effects_and_master_volumes_and_music_the_master_only()
    {
        var game = Level(0);
        GameOptions.EffectsVolume.Write(game.Store, 0.5f);
        GameOptions.MasterVolume.Write(game.Store, 0.8f);
        game.Step();
        var hud = game.Find<Play_Screen>();

        hud.audio_source.PlayOneShot(hud.button_click_play);
        Assert.Equal(0.7f * 0.8f, game.Audio.LastOneShotVolume, 4);
        // The source's own output is scaled by the master volume of 0.8 alone; the effects volume
        // of 0.5 must not appear in it.
        Assert.Equal(hud.audio_source.Volume * 0.8f, hud.audio_source.OutputVolume, 4);

        var messages = new List<MessageLine>();
        game.Scene.FindAll(messages, includeInactive: true);
        messages[0].Audio!.PlayOneShot(SynthSounds.Confirm);
        // Both volumes apply here: 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, game.Audio.LastOneShotVolume, 4);
    }

    [Fact]
    public void With_run_on_toggle_a_tap_of_shift_keeps_the_squirrel_running_until_the_next()
    {
        var game = Level(0);
        GameOptions.RunMode.Write(game.Store, 1);
        game.Find<Play_Screen>().Onclick_Playscreen(0);
        game.Step();
        var controller = game.Find<SpiderController>();
        // W stays held for the rest of the test, so the squirrel keeps moving and only Shift
        // decides between walking and running.
        game.Host.Hold(Key.W);
        game.Host.Tap(Key.LeftShift);
        game.Step();
        // Twenty more frames with Shift up separate a lasting toggle from a run that ends with the
        // tap.
        game.Step(20);
        Assert.True(controller.IsRunning, "running after one tap, Shift up");

        game.Host.Tap(Key.LeftShift);
        game.Step(20);
        Assert.False(controller.IsRunning, "walking after the second tap");

        // Going back to hold mode during play, after the second tap left running off, shows that
        // the option is followed without reloading the level.
        GameOptions.RunMode.Write(game.Store, 0);
        game.Host.Hold(Key.LeftShift);
        game.Step(5);
        Assert.True(controller.IsRunning, "held Shift runs again once run is on hold");
    }

    [Fact]
    public void The_windows_fullscreen_key_is_stored_as_the_window_mode_and_the_open_options_screen_shows_it()
    {
        var game = Level(0);
        var hud = game.Find<Play_Screen>();
        hud.Onclick_Playscreen(Play_Screen.OptionsScreen);
        hud.Options!.Show(OptionSections.Display);
        game.Step();
        // The caption is looked up once and kept, so the open screen must update this same Text
        // rather than replace it.
        var caption = UIElementPath.Find(game.Scene, "OptionsCanvas/Options/Card/Display/windowMode/Choice")!.GetComponentInChildren<Text>()!;
        Assert.Equal("Windowed", caption.Value);
        var versions = game.Engine.Display.Version;

        foreach (var on in new[] { true, false, true })
        {
            // This reports a switch already made at the window. Three frames follow so that a
            // stored value wrongly sent back to the display would show up in the version count.
            game.Engine.Display.ToggledAtWindow(on);
            game.Step(3);

            Assert.Equal(on ? "fullscreen" : "windowed", GameOptions.WindowMode.ReportValue(game.Store));
            Assert.Equal(on, game.Engine.Display.Fullscreen);
            Assert.Equal(on ? "Fullscreen" : "Windowed", caption.Value);
        }

        // Each toggle changed the preferences once: the stored value is not handed back as a second switch.
        Assert.Equal(versions + 3, game.Engine.Display.Version);

        // The row still cycles from the stored value.
        Click(game, "OptionsCanvas/Options/Card/Display/windowMode/Choice");
        // The last toggle left fullscreen on, so one click must step to windowed.
        Assert.Equal("windowed", GameOptions.WindowMode.ReportValue(game.Store));
        Assert.False(game.Engine.Display.Fullscreen);
        Assert.Equal("Windowed", caption.Value);
    }

    private static void Click(GameHost game, string path)
    {
        // A wrong path, or a row whose section is not shown, fails here with the path in the
        // message. The step at the end lets callers check the result at once.
        var element = UIElementPath.Find(game.Scene, path) ?? throw new InvalidOperationException($"nothing shown at {path}");
        element.GetComponent<Button>()!.Click();
        game.Step();
    }
}
