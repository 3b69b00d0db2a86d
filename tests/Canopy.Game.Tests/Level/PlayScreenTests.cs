/*
 * Drives the play scene through GameHost and checks its screens, clock, banner, failure messages,
 * exits and rewards. Most tests seed the store, call StartPlay to load the scene and press play,
 * then change the Play_Screen component or tap a key, step, and read the results. Seeding has to
 * come before StartPlay, because the level, skin and volume are taken up as the scene starts. The
 * current screen is the static Play_Screen.Number, while coins and unlocked levels are read back
 * from the store.
 */
using Canopy.Engine.Rendering;
using Canopy.Engine.Services;

namespace Canopy.Game.Tests.Level;

public class PlayScreenTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a store seeded by one case
    /// is not seen by the next. Static members such as Play_Screen.Number are not renewed this way.
    /// </summary>
    private readonly GameHost game = new();

    /// <summary>
    /// Returns with the level in play after exactly two frames, one on the objective card and one
    /// after pressing play. Tests that count frames or compare the clock with a level's full time
    /// have to allow for those two.
    /// </summary>
    private Play_Screen StartPlay(int level = 0)
    {
        game.Store.SetInt(ProgressKeys.LevelLoad, level);
        game.Load(1);
        game.Step();

        // The level opens on its objective screen; the player presses play.
        var hud = game.Find<Play_Screen>();
        hud.Onclick_Playscreen(0);
        game.Step();
        return hud;
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0f)]
    [InlineData(2, 1f)]
    [InlineData(3, 1f)]
    [InlineData(4, 0f)] // the objective card holds the level still from the end of its first frame
    public void Each_screen_shows_alone_with_its_time_scale(int screen, float timeScale)
    {
        var hud = StartPlay();
        // StartPlay leaves screen 0 showing, so going through the pause screen makes the play case
        // a real change of screen instead of a repeat.
        hud.Onclick_Playscreen(1);
        hud.Onclick_Playscreen(screen);
        game.Step();

        Assert.Equal(screen, Play_Screen.Number);
        Assert.Equal(timeScale, game.Engine.Time.TimeScale);
        for (var i = 0; i < hud.PlayScreen.Length; i++)
        {
            Assert.Equal(i == screen, hud.PlayScreen[i].ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void The_banner_hides_while_playing_and_on_the_objective(int screen, bool shown)
    {
        var hud = StartPlay();
        var banner = hud.Rectangular_Banner.GetComponent<BannerAd>()!;
        Assert.False(banner.IsShowing);

        hud.Onclick_Playscreen(screen);
        game.Step();

        Assert.Equal(shown, banner.IsShowing);
        Assert.Equal(shown, hud.Rectangular_Banner.ActiveSelf);
        // The flag runs opposite to the banner: true while it is hidden, false while it shows.
        Assert.Equal(!shown, hud.banner_Bool);
    }

    /// <summary>
    /// One frame of 0.125 s is taken off before the label is read. Seconds are cut, not rounded:
    /// 10.025 becomes 9.9 and shows 0:09. Minutes wrap at the hour: 3725.125 becomes 3725 s, which
    /// is 62 min 5 s and shows 2:05.
    /// </summary>
    [Theory]
    [InlineData(240.125f, "4:00")]
    [InlineData(65.625f, "1:05")]
    [InlineData(128.5f, "2:08")]
    [InlineData(10.025f, "0:09")]
    [InlineData(59.999f, "0:59")]
    [InlineData(3725.125f, "2:05")]
    public void The_clock_shows_minutes_and_two_digit_seconds(float before, string shown)
    {
        var hud = StartPlay();
        game.Host.FrameTime = 0.125f;
        hud.gametimer = before;

        game.Step();

        Assert.Equal(shown, hud.gametimertext.Value);
        Assert.Equal(0, Play_Screen.Number);
    }

    [Fact]
    public void When_the_clock_runs_out_it_reads_0_00_and_fails_the_level_on_that_frame()
    {
        var hud = StartPlay();
        game.Host.FrameTime = 0.125f;
        // Less than one frame is left: 0.1 - 0.125 would be -0.025, so the exact zero below shows
        // that the clock is held at 0 and does not go negative.
        hud.gametimer = 0.1f;

        game.Step();

        Assert.Equal("0:00", hud.gametimertext.Value);
        Assert.Equal(0f, hud.gametimer);
        Assert.Equal(3, Play_Screen.Number);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_clock_turns_red_in_its_last_30_seconds_and_ticks_once_for_each_of_the_last_10()
    {
        var hud = StartPlay(6);
        var label = hud.gametimertext;
        var normal = label.Color;
        // After one frame the clock is just under 31 s, still above the 30 s limit, so the colour
        // must not have changed yet.
        hud.gametimer = 31f;
        game.Step();
        Assert.Equal(normal, label.Color);

        // Starting at 12 s puts the clock in the red but ahead of the last ten seconds, so the
        // loop below sees the first tick as well as the last.
        hud.gametimer = 12f;
        game.Step();
        Assert.Equal(Canopy.Game.Content.Palette.Berry, label.Color);

        var ticks = 0;
        while (Play_Screen.Number == 0)
        {
            // Cleared before each step so that PlayedRecently answers for that one frame, and a
            // tick is not counted again on the frames after it.
            game.Audio.ClearRecent();
            game.Step();
            ticks += game.Audio.PlayedRecently(Canopy.Game.Content.SynthSounds.Key) ? 1 : 0;
        }

        Assert.Equal(ClockWarning.TickSeconds, ticks);
        // The label has its normal colour again once the level has failed.
        Assert.Equal(normal, label.Color);
    }

    [Theory]
    [InlineData(6, "time", "Time ran out. Try once more!")]
    [InlineData(6, "health", "Your health ran out. Try once more!")]
    [InlineData(6, "water", "You ran out of water. Try once more!")]
    [InlineData(7, "partner", "Your partner did not make it. Try once more!")]
    public void The_failed_card_says_why_the_level_was_lost(int level, string cause, string line)
    {
        var hud = StartPlay(level);
        var player = game.Find<Canopy.Game.Player>();
        // Each case brings its cause to the brink, or over it, and leaves the game to notice by
        // itself, so the message is reached through the real failing path.
        switch (cause)
        {
            case "time":
                hud.gametimer = 0.01f;
                break;
            case "health":
                game.Store.SetFloat(ProgressKeys.Health, 0f);
                break;
            case "water":
                player.waterbar.FillAmount = 0.01f;
                break;
            default:
                // One bite from above the failing fill to below the partner's death.
                var partner = game.Find<level1>().partner_lvl8.GetComponent<Partner>()!;
                partner.Health = 0.11f * partner.Maxhealth;
                // Takes the partner from 0.11 to 0.04 of Maxhealth, so the partner is lost with a
                // little health still on the bar.
                partner.Power(0.07f * partner.Maxhealth);
                break;
        }

        // The water bar still has 0.01 to drain, so the result is read after 3 s and not on the
        // next frame.
        game.Host.StepSeconds(3f);

        Assert.Equal(3, Play_Screen.Number);
        Assert.Equal(line, hud.PlayScreen[3].FindDescendant("Line")!.GetComponent<Canopy.Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void A_whole_level_runs_out_on_the_frame_its_time_is_spent_with_one_frame_left_the_frame_before()
    {
        // Level 0: 240 s at 60 frames a second, plus the seeded tick on the objective card.
        var hud = StartPlay(0);
        var before = float.NaN;
        // Counts the two frames StartPlay has already run.
        var frames = 2;
        // The frame limit ends the loop if the level never fails, so the test then fails on the
        // screen check instead of hanging.
        while (Play_Screen.Number == 0 && frames < 20_000)
        {
            before = hud.gametimer;
            game.Step();
            frames++;
        }

        Assert.Equal(3, Play_Screen.Number);
        Assert.Equal((240 * 60) + 1, frames);
        // After frame n the clock stands at 240 - (n - 1) / 60, which gives 1/60 after frame
        // 14,400 and 0 after 14,401. The comparison is exact, so a clock that gathered rounding
        // error over thousands of subtractions would fail here.
        Assert.Equal(1f / 60f, before);
        Assert.Equal(0f, hud.gametimer);
        Assert.Equal(frames / 60.0, game.Engine.Time.GameTime, 12);
    }

    [Fact]
    public void Pause_stops_the_clock_and_a_scheduled_clear_comes_3_s_of_game_time_after_scheduling()
    {
        var hud = StartPlay();
        var scheduledAt = game.Engine.Time.GameTime;
        hud.clear_screen(3f);
        game.Host.StepSeconds(1f);

        hud.Onclick_Playscreen(1);
        game.Step();
        // Read one frame into the pause, so the comparison covers only time spent wholly on the
        // pause screen.
        var frozen = hud.gametimer;
        game.Host.StepSeconds(10f);
        Assert.Equal(frozen, hud.gametimer);
        Assert.Equal(1, Play_Screen.Number);

        hud.Onclick_Playscreen(0);
        Assert.True(game.FramesUntil(() => Play_Screen.Number == 2) > 0);
        // Measured in game time: 1 s passes before the pause and about 2 s after it, and the 10 s
        // spent paused must not count. The range below allows one frame, since the clear can only
        // come on a frame boundary.
        var waited = game.Engine.Time.GameTime - scheduledAt;

        Assert.InRange(waited, 3.0, 3.0 + (1.0 / 60) + 1e-6);
        Assert.True(hud.gametimer < frozen);
    }

    [Fact]
    public void The_objective_screen_stops_the_clock_after_its_first_frame()
    {
        var hud = StartPlay();
        hud.Onclick_Playscreen(4);
        game.Step();
        // The card's first frame still runs with the clock going, so the value to hold is taken
        // after it.
        var held = hud.gametimer;

        game.Step(30);

        Assert.Equal(held, hud.gametimer);
    }

    [Fact]
    public void The_stored_level_sets_its_root_clock_and_objective()
    {
        var hud = StartPlay(3);

        Assert.Equal([false, false, false, true, false, false, false, false, false, false], hud.levels.Select(l => l.ActiveSelf));
        Assert.Equal("Find and Defeat 2 Buffalo     HINT: To Maximize your Health You have to Eat food Item", hud.objective_text.Value);
        // The level starts at 340 s, and the small range covers what StartPlay's frames take off.
        Assert.InRange(hud.gametimer, 339.9f, 340f);
        Assert.Equal("50", hud.Reward_coins.Value);
        Assert.Equal(1, Play_Screen.scene);
    }

    [Fact]
    public void A_level_outside_0_to_9_activates_no_root_and_keeps_the_scene_values()
    {
        game.Store.SetInt(ProgressKeys.LevelLoad, 99);
        game.Load(1);
        var hud = game.Find<Play_Screen>();
        // Set between loading and the first step, because that step is where a valid level would
        // write its own clock and objective over these values. StartPlay would step too early for
        // this.
        hud.gametimer = 50f;
        hud.objective_text.Value = "scene text";

        game.Step();

        Assert.All(hud.levels, l => Assert.False(l.ActiveSelf));
        Assert.Equal("scene text", hud.objective_text.Value);
        Assert.Equal(50f, hud.gametimer);
    }

    /// <summary>
    /// The expected numbers follow from the values the test seeds: 120 coins, 2 levels cleared, 3
    /// nuts and screen 7. The ways off the cleared screen give 120 + 50 = 170 coins and 2 + 1 = 3
    /// levels. Reloading and restarting leave the 7 untouched, the two ways home write 0, and next
    /// writes 1.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int> Exits => new()
    {
        // action, scene loaded, coins, levelclear, Nuts, Screen_on
        { nameof(Play_Screen.Reload_scen), 1, 120, 2, 3, 7 },
        { nameof(Play_Screen.Home), 0, 120, 2, 3, 0 },
        { nameof(Play_Screen.Level_Clear_next), 0, 170, 3, 3, 1 },

        // Every way off the cleared screen pays and unlocks as next does.
        { nameof(Play_Screen.Level_Clear_home), 0, 170, 3, 3, 0 },
        { nameof(Play_Screen.Level_Clear_restart), 1, 170, 3, 3, 7 },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void Leaving_the_level_hands_progress_back(string action, int scene, int coins, int levelClear, int nuts, int screenOn)
    {
        game.Store.SetInt(ProgressKeys.Coins, 120);
        game.Store.SetInt(ProgressKeys.LevelClear, 2);
        game.Store.SetInt(ProgressKeys.Nuts, 3);
        game.Store.SetInt(ProgressKeys.ScreenOn, 7);
        var hud = StartPlay();
        // Reloading and restarting come back to scene index 1, so only a changed Scene object
        // proves that the level was left.
        var before = game.Scene;
        var clicks = game.Audio.OneShotCount;

        // Called by name through reflection, which needs each action to be a public method without
        // parameters.
        typeof(Play_Screen).GetMethod(action)!.Invoke(hud, null);
        game.Step();

        Assert.NotSame(before, game.Scene);
        Assert.Equal(scene, game.Scene.Index);
        Assert.Equal(coins, game.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal(levelClear, game.Store.GetInt(ProgressKeys.LevelClear));
        Assert.Equal(nuts, game.Store.GetInt(ProgressKeys.Nuts));
        Assert.Equal(screenOn, game.Store.GetInt(ProgressKeys.ScreenOn));
        // Next adds no one-shot sound, while each of the other exits adds one.
        Assert.Equal(action == nameof(Play_Screen.Level_Clear_next) ? clicks : clicks + 1, game.Audio.OneShotCount);
    }

    [Theory]
    [InlineData(4, 1, 0, 1f)] // the objective card: into play, as the pause card's Resume
    [InlineData(1, 1, 0, 1f)] // pause: resume
    [InlineData(0, 1, 1, 0f)] // play: pause
    [InlineData(3, 0, -1, 1f)] // failed: the menu
    [InlineData(2, 0, -1, 1f)] // cleared: the menu (paid)
    public void Escape_answers_on_every_screen_of_the_level(int screen, int scene, int then, float timeScale)
    {
        StartPlay().Onclick_Playscreen(screen);

        // Past the objective's typing, which the first press would complete.
        game.Step(120);
        game.Host.Tap(Engine.Input.Key.Escape);
        game.Step(2);

        Assert.Equal(scene, game.Scene.Index);
        // A negative value marks the cases that end in the menu scene, where the level's screen
        // number is not checked.
        if (then >= 0)
        {
            Assert.Equal(then, Play_Screen.Number);
        }

        Assert.Equal(timeScale, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_failed_screens_menu_button_shows_escape_and_answers_h_as_on_the_pause_screen()
    {
        var hud = StartPlay();
        hud.Onclick_Playscreen(3);
        game.Step(2);
        var menu = AllButtons(hud.PlayScreen[3]).Single(b => b.Object.Name == "Home");

        // The button displays Escape yet also answers H, so the key it shows is not the only one
        // that presses it.
        Assert.Equal(Engine.Input.Key.Escape, menu.ShownShortcut);
        game.Host.Tap(Engine.Input.Key.H);
        game.Step(2);
        Assert.Equal(0, game.Scene.Index);
    }

    private static List<Engine.UI.Button> AllButtons(Engine.Core.SceneObject root)
    {
        var buttons = new List<Engine.UI.Button>();
        root.GetComponentsInChildren(buttons);
        return buttons;
    }

    [Fact]
    public void Two_ways_off_the_cleared_screen_in_one_frame_pay_once()
    {
        game.Store.SetInt(ProgressKeys.Coins, 120);
        game.Store.SetInt(ProgressKeys.LevelClear, 2);
        var hud = StartPlay();
        hud.Clear();
        game.Step();

        // The Menu and Next shortcuts pressed together: both buttons are clicked in the same frame.
        game.Host.Tap(Engine.Input.Key.H);
        game.Host.Tap(Engine.Input.Key.Enter);
        game.Step();

        Assert.Equal(0, game.Scene.Index);
        // One payment makes 120 + 50 = 170 coins and 2 + 1 = 3 levels. Paying for both buttons
        // would give 220 and 4.
        Assert.Equal(170, game.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal(3, game.Store.GetInt(ProgressKeys.LevelClear));
    }

    [Fact]
    public void Next_opens_the_menu_on_level_selection_with_one_more_level_open()
    {
        game.Store.SetInt(ProgressKeys.LevelClear, 1);
        var hud = StartPlay();

        hud.Level_Clear_next();
        game.Step(2);

        var menu = game.Find<Menu_Code>();
        Assert.Equal(3, Menu_Code.Number);
        // Next raises the stored count from 1 to 2, so the first two level buttons can be pressed
        // and the third stays locked.
        Assert.Equal([true, true, false], menu.LockButton.Take(3).Select(b => b.Interactable));
    }

    [Fact]
    public void The_video_reward_pays_50_coins()
    {
        StartPlay().reward();

        Assert.Equal(50, game.Store.GetInt(ProgressKeys.Coins));
    }

    [Fact]
    public void The_pause_screens_video_says_what_it_paid_on_that_screen()
    {
        var hud = StartPlay();
        hud.Onclick_Playscreen(1);
        game.Step();
        game.Host.Tap(Canopy.Engine.Input.Key.V);
        game.Host.StepSeconds(3.2f);

        // No coins were seeded, so the whole balance is what the video paid.
        Assert.Equal(Play_Screen.VideoReward, game.Store.GetInt(ProgressKeys.Coins));
        var line = hud.PlayScreen[1].GetComponentInChildren<Canopy.Engine.UI.MessageLine>()!;
        Assert.Equal("Thanks for watching: +50 coins", line.Current);
        Assert.True(line.Panel.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(-1, false)]
    public void The_selected_skin_reskins_the_model_unless_it_is_beyond_the_list(int skin, bool applied)
    {
        game.Store.SetInt(ProgressKeys.SelectedSquirrel, skin);
        var hud = StartPlay();

        var texture = hud.player.GetComponentInChildren<MeshRenderer>()!.Material!.MainTexture;

        // The stored number is kept as it is, even for 5 and -1. Only the reskinning checks it
        // against the list.
        Assert.Equal(skin, hud.Squirrel_Selection);
        if (applied)
        {
            Assert.Same(hud.Selected_squirrel[skin], texture);
        }
        else
        {
            // The model keeps the coat it was built with.
            Assert.Same(Canopy.Game.Content.SquirrelSkins.Texture(0), texture);
        }
    }

    [Fact]
    public void The_music_follows_the_stored_volume()
    {
        // Stored before the scene loads, since the music takes its volume from there as the level
        // starts.
        game.Store.SetFloat(ProgressKeys.Music, 0.25f);
        var hud = StartPlay();

        Assert.Equal(0.25f, hud.audio_source.Volume);
    }
}
