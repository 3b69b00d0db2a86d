/*
 * Runs the menu scene in a full game and checks its screens, level choice, skin shop, banner,
 * music volume, rewarded video and ways to quit. A test first stores the progress it needs, then
 * calls StartMenu, since the menu takes its opening state from the store. After that it calls
 * button handlers or taps keys and steps frames, because much of what is shown changes only in the
 * frame update. Menu_Code.Number and lvl_number are static and so outlive the menu object.
 */
using Canopy.Engine.Input;
using Canopy.Engine.Services;

namespace Canopy.Game.Tests.Progress;

public class MenuTests
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test and each theory row, so none of them
    /// shares a game with another.
    /// </summary>
    private readonly GameHost game = new();

    /// <summary>
    /// Loads the scene without stepping a frame, so that a test can count frames from the very
    /// start or act before the first update.
    /// </summary>
    private Menu_Code StartMenu()
    {
        game.Load(0);
        return game.Find<Menu_Code>();
    }

    [Fact]
    public void The_launch_bar_opens_the_main_screen_on_its_184th_frame()
    {
        var menu = StartMenu();

        // An exact count: a change to how much the bar fills in a frame, or to the frame time,
        // moves it.
        Assert.Equal(184, game.FramesUntil(() => Menu_Code.Number == 1));
        Assert.True(menu.Screen[1].ActiveSelf);
        Assert.False(menu.Screen[0].ActiveSelf);
    }

    [Fact]
    public void Level_loading_stores_the_level_and_requests_the_play_scene_on_its_111th_frame()
    {
        var menu = StartMenu();
        game.Step();
        menu.Onclick_lvl_Selection(4);
        Assert.True(menu.next.ActiveSelf);

        menu.Lvl_Load();

        Assert.Equal(4, game.Store.GetInt(ProgressKeys.LevelLoad));
        // Counted from Lvl_Load, not from the start of the menu; the step taken earlier is not
        // included.
        Assert.Equal(111, game.FramesUntil(() => game.Scene.Index == 1));
        // The static field still holds the choice after the menu scene has been replaced.
        Assert.Equal(4, Menu_Code.lvl_number);
    }

    [Fact]
    public void On_the_level_screen_Enter_chooses_the_focused_level_and_a_second_Enter_starts_it()
    {
        var menu = StartMenu();
        game.Step();
        menu.Onclick_Selecttion(3);
        game.Step(2);

        // The first Enter presses the focused level button, which brings up the next button. The
        // focus has to move there for the second Enter to start the level.
        game.Host.Tap(Key.Enter);
        game.Step(2);
        Assert.True(menu.next.ActiveInHierarchy, "the first level is chosen");

        // The second press used to choose the level again: its button kept the focus Enter follows.
        game.Host.Tap(Key.Enter);
        game.Step(2);
        Assert.Equal(6, Menu_Code.Number);
        // Levels are numbered from 0, so the first one is stored as 0.
        Assert.Equal(0, game.Store.GetInt(ProgressKeys.LevelLoad));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(12, 9)]
    public void After_a_cleared_level_Enter_Enter_on_the_level_screen_starts_the_newest_open_level(int cleared, int level)
    {
        // "Next" on the cleared screen opens this screen; the focus sat on level 1's button, so
        // Enter, Enter replayed level 1 instead of going on.
        game.Store.SetInt(ProgressKeys.ScreenOn, 1);
        game.Store.SetInt(ProgressKeys.LevelClear, cleared);
        StartMenu();
        game.Step(2);
        Assert.Equal(3, Menu_Code.Number);

        game.Host.Tap(Key.Enter);
        game.Step(2);
        game.Host.Tap(Key.Enter);
        game.Step(2);
        Assert.Equal(6, Menu_Code.Number);
        Assert.Equal(level, game.Store.GetInt(ProgressKeys.LevelLoad));
    }

    [Fact]
    public void Loading_without_choosing_a_level_takes_the_one_chosen_earlier()
    {
        // Stands for a choice made in an earlier menu, which a new menu must not reset.
        Menu_Code.lvl_number = 6;
        var menu = StartMenu();
        game.Step();

        menu.Lvl_Load();

        Assert.Equal(6, game.Store.GetInt(ProgressKeys.LevelLoad));
    }

    /// <summary>
    /// Only the exact value 1 leads to level selection; 0 and 2 both start at the launch screen.
    /// The second number serves as the expected screen number and as the index into Screen.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    public void The_menu_opens_on_level_selection_only_after_a_cleared_level(int screenOn, int first)
    {
        game.Store.SetInt(ProgressKeys.ScreenOn, screenOn);
        var menu = StartMenu();
        game.Step();

        Assert.Equal(first, Menu_Code.Number);
        Assert.True(menu.Screen[first].ActiveSelf);
        Assert.False(menu.NOcoins.ActiveSelf);
        Assert.False(menu.next.ActiveSelf);
    }

    /// <summary>
    /// Skin 2 costs 1000, so 1000 coins leave 0 and the skin unlocked, while 999 leave both coins
    /// and lock untouched and bring up the message about missing coins.
    /// </summary>
    [Theory]
    [InlineData(1000, true)]
    [InlineData(999, false)]
    public void A_skin_is_bought_with_exactly_its_price_and_refused_one_coin_short(int coins, bool bought)
    {
        game.Store.SetInt(ProgressKeys.Coins, coins);
        var menu = StartMenu();
        menu.Squirrel_selection(2);
        // The buy and start buttons follow the selection in the frame update, so a step is needed
        // before they can be read.
        game.Step();
        Assert.True(menu.buy.ActiveSelf);

        menu.BuySquirrel();
        game.Step();

        Assert.Equal(bought ? 0 : coins, game.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal(bought ? 1 : 0, game.Store.GetInt(ProgressKeys.Unlock(2)));
        Assert.Equal(bought, menu.start.ActiveSelf);
        Assert.Equal(!bought, menu.NOcoins.ActiveSelf);
        // The message takes itself away within a second; after a purchase it was never up, and the
        // check holds as well.
        game.Host.StepSeconds(1f);
        Assert.False(menu.NOcoins.ActiveSelf);
    }

    /// <summary>
    /// The counter is held between 0 and 4: -3 becomes 0 and 9 becomes 4, and price and arrows
    /// follow the held value, not the one asked for.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, "0", false, true)]
    [InlineData(2, 2, "1000", true, true)]
    [InlineData(3, 3, "1500", true, false)]
    [InlineData(4, 4, "2000", true, false)]
    [InlineData(9, 4, "2000", true, false)]
    public void The_skin_counter_is_clamped_and_drives_the_stand(int asked, int shown, string price, bool leftArrow, bool rightArrow)
    {
        var menu = StartMenu();
        menu.Squirrel_selection(asked);
        game.Step();

        Assert.Equal(shown, menu.Squirrel_Selection_Counter);
        Assert.Equal(price, menu.Buy_coins.Value);
        Assert.Equal(leftArrow, menu.left.ActiveSelf);
        Assert.Equal(rightArrow, menu.right.ActiveSelf);
        // Exactly one skin stands on show, so each of the others has to be switched off as well.
        for (var i = 0; i < menu.Squirrel_Selection.Length; i++)
        {
            Assert.Equal(i == shown, menu.Squirrel_Selection[i].ActiveSelf);
        }
    }

    [Fact]
    public void The_arrows_step_through_the_skins_and_skin_0_is_always_owned()
    {
        var menu = StartMenu();
        // Two up and one down from 0 gives 1. The two steps down that follow would reach -1 and
        // have to stop at 0.
        menu.Increment();
        menu.Increment();
        menu.Decrement();
        game.Step();
        Assert.Equal(1, menu.Squirrel_Selection_Counter);
        Assert.True(menu.buy.ActiveSelf);
        Assert.True(menu.pricebox.ActiveSelf);

        menu.Decrement();
        menu.Decrement();
        game.Step();
        Assert.Equal(0, menu.Squirrel_Selection_Counter);
        Assert.True(menu.start.ActiveSelf);
        Assert.False(menu.buy.ActiveSelf);
        Assert.False(menu.pricebox.ActiveSelf);
    }

    [Fact]
    public void An_unlock_value_other_than_1_counts_as_not_bought()
    {
        // A damaged or foreign value such as 2 must not hand out the skin: ownership is an exact
        // match with 1.
        game.Store.SetInt(ProgressKeys.Unlock(1), 2);
        var menu = StartMenu();
        menu.Squirrel_selection(1);
        game.Step();

        Assert.True(menu.buy.ActiveSelf);
    }

    [Fact]
    public void The_camera_glides_toward_the_stand_of_the_skin_on_show()
    {
        var menu = StartMenu();
        menu.Squirrel_selection(3);
        var stand = menu.cubes[3].Transform.Position;
        // Read before the first step, since the camera begins to move with it.
        var start = menu.Camera.Transform.Position;

        game.Step();
        var afterOne = menu.Camera.Transform.Position;
        game.Step(60);

        // Each frame covers the share smoothTime of the distance left. With a share of 0.2, for
        // instance, a distance of 10 would be 8 after one frame and 6.4 after two, so it shrinks
        // steadily without overshooting.
        Assert.Equal(System.Numerics.Vector3.Distance(start, stand) * (1 - menu.smoothTime), System.Numerics.Vector3.Distance(afterOne, stand), 3);
        Assert.True(System.Numerics.Vector3.Distance(menu.Camera.Transform.Position, stand) < 1e-3f);
    }

    [Fact]
    public void Choosing_a_skin_stores_it_for_the_play_scene()
    {
        var menu = StartMenu();
        menu.Squirrel_selection(3);
        // No frame is stepped afterwards: the choice has to be in the store when the call returns,
        // ready for a scene change.
        menu.Squirrel_Selection_next();

        Assert.Equal(3, game.Store.GetInt(ProgressKeys.SelectedSquirrel));
    }

    [Fact]
    public void Cleared_levels_make_that_many_lock_buttons_pressable_and_leave_the_rest()
    {
        game.Store.SetInt(ProgressKeys.LevelClear, 2);
        var menu = StartMenu();
        game.Step();

        // With 2 cleared, the locks at index 0 and 1 of the nine can be pressed.
        Assert.Equal([true, true, false, false, false, false, false, false, false], menu.LockButton.Select(b => b.Interactable));
    }

    [Fact]
    public void A_huge_cleared_count_opens_every_lock()
    {
        // The largest int would overflow if 1 were added to it and run past the array if used as a
        // bound, so the count has to be limited to the locks there are.
        game.Store.SetInt(ProgressKeys.LevelClear, int.MaxValue);
        var menu = StartMenu();
        game.Step();

        Assert.All(menu.LockButton, b => Assert.True(b.Interactable));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(6, true)]
    public void The_banner_hides_on_the_main_skin_and_level_screens(int screen, bool shown)
    {
        var menu = StartMenu();
        var banner = menu.Rectangular_Banner.GetComponent<BannerAd>()!;
        game.Step();
        // Goes to screen 2 first, where the banner is hidden, so that a banner seen later was
        // brought back by the second change and isn't left over from the start.
        menu.Onclick_Selecttion(2);
        game.Step();
        Assert.False(banner.IsShowing);

        menu.Onclick_Selecttion(screen);
        game.Step();

        Assert.Equal(shown, banner.IsShowing);
        // Only the ad is hidden; its object stays active on each of the screens, so the component
        // can bring it back.
        Assert.True(menu.Rectangular_Banner.ActiveSelf);
    }

    [Fact]
    public void The_slider_sets_the_stored_music_volume_and_the_menu_music()
    {
        var menu = StartMenu();
        menu.music.Value = 0.4f;
        game.Step();

        Assert.Equal(0.4f, game.Store.GetFloat(ProgressKeys.Music));
        Assert.Equal(0.4f, menu.audioo.Volume);
    }

    [Fact]
    public void The_default_music_volume_stays_unstored_until_the_slider_moves_and_is_kept_after()
    {
        var menu = StartMenu();
        game.Step();
        game.Step();

        // Two frames have passed and nothing is stored: showing the default must not be mistaken
        // for a choice by the player.
        Assert.False(game.Store.HasKey(ProgressKeys.Music));
        Assert.Equal(GameOptions.Music.Default, menu.audioo.Volume);

        menu.music.Value = 0.4f;
        game.Step();
        // Moving back to the default is a choice too, so the menu can't decide what to store by
        // comparing the value with the default.
        menu.music.Value = GameOptions.Music.Default;
        game.Step();

        // The fallback of -1 tells a stored default from a missing key, which would otherwise read
        // the same.
        Assert.Equal(GameOptions.Music.Default, game.Store.GetFloat(ProgressKeys.Music, -1f));
        Assert.Equal(GameOptions.Music.Default, menu.audioo.Volume);
    }

    [Fact]
    public void The_rewarded_video_pays_200_coins_when_it_finishes()
    {
        StartMenu();
        var video = game.Find<RewardedVideo>();

        video.Show();
        // The extra tenth of a second carries the sum of frame times past the duration even if
        // rounding leaves it a little short.
        game.Host.StepSeconds(video.Duration + 0.1f);

        Assert.Equal(200, game.Store.GetInt(ProgressKeys.Coins));
    }

    [Fact]
    public void Escape_on_the_main_screen_puts_the_focus_on_quit_and_enter_then_quits_but_the_escape_of_a_back_does_not()
    {
        var menu = StartMenu();
        // Waits for the launch bar to finish, so that it can't switch to the main screen by itself
        // later in the test.
        Assert.True(game.FramesUntil(() => Menu_Code.Number == 1) > 0);
        menu.Onclick_Selecttion(3);
        game.Step(3);

        // Back from the level screen by Escape: the main screen comes up with its usual focus.
        game.Host.Tap(Key.Escape);
        game.Step(3);
        Assert.Equal(1, Menu_Code.Number);
        var focus = game.Engine.UIInput.Focus;
        // The Escape that led back must not count as one on the main screen as well, or the focus
        // would already be on Quit.
        Assert.Equal("Play", focus.Focused?.Object.Name);

        // A second, separate Escape only moves the focus; it takes the Enter after it to quit.
        game.Host.Tap(Key.Escape);
        game.Step(2);
        Assert.Equal("Quit", focus.Focused?.Object.Name);
        Assert.False(game.Engine.QuitRequested);

        game.Host.Tap(Key.Enter);
        game.Step();
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void Quitting_asks_the_platform_to_quit()
    {
        StartMenu().QuitTheGame();

        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void The_help_screen_names_the_keys_of_the_options_and_of_photo_mode_as_their_buttons_show_them()
    {
        var menu = StartMenu();
        game.Step();
        var help = menu.Screen[5];
        var row = help.FindDescendant("OptionsKeys")!.GetComponent<Canopy.Engine.UI.Text>()!.Value;
        // The row begins with the key's name, so "K Settings" would give Key.K. Parsing throws if
        // the first word is not a member of Key, which makes the test fail as well.
        var key = Enum.Parse<Canopy.Engine.Input.Key>(row.Split(' ')[0]);
        Assert.Contains("Settings", row, StringComparison.Ordinal);
        var photoKey = Enum.Parse<Canopy.Engine.Input.Key>(help.FindDescendant("Photo modeKeys")!.GetComponent<Canopy.Engine.UI.Text>()!.Value.Split(' ')[0]);

        Assert.Equal(key, menu.Screen[1].FindDescendant("Settings")!.GetComponent<Canopy.Engine.UI.Button>()!.Shortcut);
        // The menu is gone after this load, so its buttons are checked first and the parsed keys
        // are carried over in locals to be held against the pause screen.
        game.Load(Canopy.Game.Content.PlayScene.Index);
        game.Step();
        var pause = game.Find<Play_Screen>().PlayScreen[1];
        Assert.Equal(key, pause.FindDescendant("Options")!.GetComponent<Canopy.Engine.UI.Button>()!.Shortcut);
        Assert.Equal(photoKey, pause.FindDescendant("Photo")!.GetComponent<Canopy.Engine.UI.Button>()!.Shortcut);
    }
}
