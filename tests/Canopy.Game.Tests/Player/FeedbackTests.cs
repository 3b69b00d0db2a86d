/*
 * Plays real levels through an Autopilot, mostly by key presses, and checks the text and sounds
 * that answer the player. The current message is read from the MessageLine under CareControls or a
 * menu screen, while Engine.Messages.Shown keeps the history, which shows that nothing extra was
 * said. Tests that need to travel use GoTo, which can stop early on a condition. The menu, the
 * movement hint and the ring around food are checked in the same way.
 */
using System.Numerics;
using Canopy.Engine.Input;
using Canopy.Engine.Services;
using Canopy.Engine.UI;
using Canopy.Game.Content;
using Canopy.Game.Tests.World;

namespace Canopy.Game.Tests.Player;

/// <summary>Every action answers on the feedback line, one message at a time, pressed as a player presses.</summary>
public sealed class FeedbackTests
{
    [Fact]
    public void Keys_whose_control_is_hidden_say_why_and_shop_presses_say_how_they_went()
    {
        var a = new Autopilot(0);
        var line = a.Game.Named("CareControls").GetComponentInChildren<MessageLine>()!;
        // The coins cover exactly one nut, so the second N in the list must be refused. The type
        // is written in full because inside this namespace the bare name Player means the
        // namespace itself.
        a.Game.Store.SetInt(ProgressKeys.Coins, Canopy.Game.Player.NutPrice);

        // The order matters: the first N buys the nut that the first J eats, and the repeated key
        // then meets an empty purse or an empty nut store.
        var cases = new (Key Key, string Message, bool Done)[]
        {
            (Key.E, "Nothing to eat here", false),
            (Key.Q, "Find water to drink", false),
            (Key.F, "No food within reach", false),
            (Key.P, "No partner in this level", false),
            (Key.Space, "Hold Space on a trunk or wall to let go", false),
            (Key.N, $"Bought a nut for {Canopy.Game.Player.NutPrice} coins", true),
            (Key.N, $"Not enough coins: a nut costs {Canopy.Game.Player.NutPrice}", false),
            (Key.J, "Nut eaten: +10 health", true),
            (Key.J, "No nuts left: buy one first", false),
        };
        foreach (var (key, message, done) in cases)
        {
            // Clearing the sounds first lets each press be judged by its own, since an earlier
            // Confirm or Refuse could still count as recent.
            a.Game.Audio.ClearRecent();
            a.Press(key);
            Assert.Equal(message, line.Current);
            Assert.True(a.Game.Audio.PlayedRecently(done ? SynthSounds.Confirm : SynthSounds.Refuse));
            Assert.False(a.Game.Audio.PlayedRecently(done ? SynthSounds.Refuse : SynthSounds.Confirm));
        }

        // The history must equal the list in order, so a press that says two things, or a message
        // from elsewhere, fails here.
        Assert.Equal(cases.Select(c => c.Message), a.Game.Engine.Messages.Shown);

        // One line only, gone after about two seconds.
        a.Wait(1.5f);
        Assert.Equal(cases[^1].Message, line.Current);
        // The waits add up to 2.1 s after the last press, just past the two seconds for which a
        // message stays.
        a.Wait(0.6f);
        Assert.Equal(string.Empty, line.Current);
    }

    [Fact]
    public void The_let_go_key_on_the_ground_says_how_letting_go_works_even_on_a_seam_of_the_terrain()
    {
        // The climbing forest's start lies on a grid line of its terrain mesh, where a ray down finds no ground.
        var game = new GameHost();
        game.Load(2);
        game.Step(30);
        game.Host.Tap(Key.Space);
        game.Step();

        Assert.Equal("Hold Space on a trunk or wall to let go", game.Named("CareControls").GetComponentInChildren<MessageLine>()!.Current);
    }

    [Fact]
    public void Reaching_home_says_the_task_is_done_at_once_with_the_cleared_screen_still_to_come()
    {
        var a = new Autopilot(0);
        var line = a.Game.Named("CareControls").GetComponentInChildren<MessageLine>()!;
        var home = ForestMap.CreateDefault().HomeNest;
        // The walk stops at the first message, before the cleared screen can follow; walking on
        // could let both happen and hide their order.
        Assert.True(a.GoTo(home, 1.5f, until: () => line.Current.Length > 0));

        Assert.Equal("Home at last! Your family is here", line.Current);
        Assert.False(a.Cleared);
        Assert.True(a.Game.FramesUntil(() => a.Cleared, 240) > 0, "the cleared screen follows");
    }

    [Fact]
    public void Food_carried_home_and_let_go_there_is_stored_and_said_so()
    {
        var a = new Autopilot(1);
        var line = a.Game.Named("CareControls").GetComponentInChildren<MessageLine>()!;
        var home = ForestMap.CreateDefault().HomeNest;
        // The food nearest to the nest is chosen to keep the carried walk short.
        var food = a.Game.Scene.FindByName("Level1")!.Transform.Children.Select(c => c.Object)
            .Where(o => o.CompareTag(GameTags.Pick)).OrderBy(o => Vector3.Distance(o.Transform.Position, home)).First();

        Assert.True(a.GoTo(food.Transform.Position, 0.5f, run: false, until: a.PickShown));
        a.Press(Key.F);
        Assert.True(a.Game.FramesUntil(() => a.Player.object_picked == food, 120) > 0, "the food never came into the mouth");
        Assert.True(a.GoTo(home, 1f));
        // The second F leaves pick mode, and letting the food go within reach of the nest is what
        // stores it as a nut.
        a.Press(Key.F);
        Assert.True(a.Game.FramesUntil(() => a.Game.Store.GetInt(ProgressKeys.Nuts) == 1, 120) > 0, "the food was not stored");
        a.Step();

        Assert.Equal("Food stored at home: +1 nut", line.Current);
    }

    [Fact]
    public void The_movement_hint_says_how_to_look_around_before_and_after_the_view_is_clicked_and_with_the_right_button_option()
    {
        var a = new Autopilot(0);
        var hint = a.Game.Named("Joystick").GetComponentInChildren<Text>()!;
        Assert.Equal("WASD move, Shift run, click the view to look around", hint.Value);

        // The script is stamped with the current time so that its click falls due at once. The
        // invariant culture keeps the decimal separator a dot on machines set to write a comma.
        var now = a.Game.Engine.Time.UnscaledTime.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        InputScriptPlayer.Attach(a.Game.Engine, InputScript.Parse($"{now} click 640 300"));
        a.Step(3);
        Assert.True(a.Game.Engine.Input.CursorLocked, "the click captured the mouse");
        Assert.Equal("WASD move, Shift run, the mouse looks around", hint.Value);

        GameOptions.MouseLook.Write(a.Game.Store, 1);
        // The mouse is still captured from the click, yet the hint changes, so the option takes
        // precedence over the capture.
        a.Step();
        Assert.Equal("WASD move, Shift run, hold the right button to look around", hint.Value);
    }

    [Fact]
    public void The_partner_button_in_a_level_without_a_partner_says_so()
    {
        // Level 6 shows the button (from level 4 on it shows) but has no partner to call.
        var a = new Autopilot(6);
        var line = a.Game.Named("CareControls").GetComponentInChildren<MessageLine>()!;
        Assert.True(a.Game.Named("CareControls").FindChild("Partner")!.ActiveInHierarchy);

        a.Game.Audio.ClearRecent();
        a.Press(Key.P);

        Assert.Equal("No partner in this level", line.Current);
        Assert.True(a.Game.Audio.PlayedRecently(SynthSounds.Refuse));
    }

    [Fact]
    public void A_following_partner_that_is_hurt_out_of_sight_is_reported_at_most_every_few_seconds()
    {
        // Levels count from 0 here, so 7 is the one whose partner is held in partner_lvl8.
        var a = new Autopilot(7);
        var partner = a.Director.partner_lvl8.GetComponent<Partner>()!;
        a.Press(Key.P);
        Assert.True(partner.IsWith_Player);
        Assert.False(partner.Canvas.ActiveSelf);

        // Three hits of 10 leave 90, 80 and 70. The second falls inside the quiet time and is not
        // reported, so the next message goes from 90% straight to 70%.
        partner.Power(10f);
        a.Step();
        partner.Power(10f);
        a.Step();
        a.Wait(CareFeedback.PartnerWarnSeconds);
        partner.Power(10f);
        a.Step();

        Assert.Equal(["Your partner follows you", "Your partner is hurt (90% left)", "Your partner is hurt (70% left)"], a.Game.Engine.Messages.Shown);
    }

    [Fact]
    public void A_video_watched_in_play_holds_the_level_and_its_controls_until_it_pays()
    {
        var a = new Autopilot(6);
        var video = a.Game.Named("PlayerVideo").GetComponent<RewardedVideo>()!;
        var coins = a.Game.Store.GetInt(ProgressKeys.Coins);
        a.Press(Key.G);
        Assert.True(video.IsShowing);
        // Clock and position are read once the panel is up, as the values that must still hold
        // after the key presses below.
        var clock = a.Hud.gametimer;
        var at = a.Position;

        // Walking, pausing and attacking behind the panel do nothing; the clock stands.
        a.Game.Host.SetAxis(InputAxes.Vertical, 1f);
        a.Step(30);
        a.Press(Key.Escape);
        a.Press(Key.Alpha1);
        a.Step(30);
        Assert.Equal(0, Play_Screen.Number);
        Assert.Equal(clock, a.Hud.gametimer);
        Assert.True(Vector3.Distance(at, a.Position) < 0.01f, $"moved {Vector3.Distance(at, a.Position)} m");
        Assert.False(a.Player.anim.GetBool("attack"));

        // Part of the video has already run, so waiting its whole Duration again is certain to
        // pass its end.
        a.Wait(video.Duration);
        Assert.False(video.IsShowing);
        Assert.Equal(coins + Canopy.Game.Player.VideoCoins, a.Game.Store.GetInt(ProgressKeys.Coins));
        Assert.Contains("Thanks for watching: +70 coins", a.Game.Engine.Messages.Shown);
        Assert.Equal(1f, a.Game.Engine.Time.TimeScale);
        // These frames show that the level goes on after the payment: the clock now falls below
        // the reading taken at the start.
        a.Step(30);
        Assert.True(a.Hud.gametimer < clock);
    }

    [Fact]
    public void Keys_that_fly_the_photo_camera_or_that_a_video_takes_say_nothing()
    {
        var a = new Autopilot(8);
        a.Press(Key.F12);
        Assert.True(a.Game.Engine.UIHidden);
        a.Press(Key.E);
        a.Press(Key.Q);
        a.Press(Key.F);
        a.Press(Key.Escape);
        Assert.False(a.Game.Engine.UIHidden);
        // Joining the history into one string makes a failed test print the messages that should
        // not have appeared.
        Assert.Equal(string.Empty, string.Join(" | ", a.Game.Engine.Messages.Shown));

        a.Press(Key.G);
        a.Press(Key.E);
        a.Press(Key.Q);

        Assert.Equal(string.Empty, string.Join(" | ", a.Game.Engine.Messages.Shown));

        // Once the video has paid, the same key says why again.
        a.Wait(a.Game.Named("PlayerVideo").GetComponent<RewardedVideo>()!.Duration);
        a.Press(Key.E);
        Assert.Equal(["Thanks for watching: +70 coins", "Nothing to eat here"], a.Game.Engine.Messages.Shown);
    }

    [Fact]
    public void The_menu_says_how_to_open_a_locked_level_and_how_a_skin_purchase_went()
    {
        var game = new GameHost();
        // Three times SkinPrice pays for Ember, and what is left then falls short of the 2000 that
        // Frost costs, so one purse serves both outcomes.
        game.Store.SetInt(ProgressKeys.Coins, Menu_Code.SkinPrice * 3);
        game.Load(0);
        var menu = game.Find<Menu_Code>();
        game.Step();

        menu.Onclick_Selecttion(3);
        game.Step();
        // Level buttons count from 0, so Level2Button opens level 3. Click returns false on the
        // locked level, yet the reason is still shown.
        Assert.False(game.Named("Level2Button").GetComponent<Button>()!.Click());
        var levels = menu.Screen[3].GetComponentInChildren<MessageLine>()!;
        Assert.Equal("Clear level 2 to open level 3", levels.Current);

        menu.Onclick_Selecttion(2);
        menu.Squirrel_selection(3);
        game.Step();
        var buy = game.Named("buy").GetComponent<Button>()!;
        Assert.True(buy.Click());
        var skins = menu.Screen[2].GetComponentInChildren<MessageLine>()!;
        Assert.Equal("Ember is yours", skins.Current);

        menu.Squirrel_selection(4);
        game.Step();
        // Click returns true although the purchase is refused: it reports that the button took the
        // press, not that the skin was bought.
        Assert.True(buy.Click());
        Assert.Equal("Not enough coins: Frost costs 2000", skins.Current);
        Assert.Equal(["Clear level 2 to open level 3", "Ember is yours", "Not enough coins: Frost costs 2000"], game.Engine.Messages.Shown);
    }

    [Fact]
    public void Food_the_pick_rays_can_take_is_ringed_with_its_key_until_it_is_in_the_mouth()
    {
        var a = new Autopilot(1);
        var ring = a.Game.Named("FoodPrompt");
        var food = a.Game.Named("Level1").Transform.Children.Select(c => c.Object)
            .Where(o => o.CompareTag(GameTags.Pick)).OrderBy(o => Vector3.Distance(o.Transform.Position, a.Position)).First();
        Assert.False(ring.ActiveSelf);

        // The walk ends when the button shows and the rays also have food in sight, since the ring
        // follows FoodInSight.
        Assert.True(a.GoTo(food.Transform.Position, 0.5f, run: false, until: () => a.PickShown() && a.Player.FoodInSight is not null));
        a.Step();

        Assert.True(ring.ActiveSelf);
        Assert.Equal("[F] Pick up", ring.GetComponent<ObjectiveMarker>()!.Label);
        // The ring is compared with FoodInSight and not with the chosen food, because the rays may
        // settle on another piece lying nearby.
        Assert.Equal(a.Player.FoodInSight!.Transform.Position, ring.Transform.Position);

        a.Press(Key.F);
        // The key press starts the pickup, and two more frames let the food reach the mouth and
        // the ring go out.
        a.Step(2);
        Assert.NotNull(a.Player.object_picked);
        Assert.False(ring.ActiveSelf);
        Assert.Equal("Got it! Press E to eat", a.Game.Named("CareControls").GetComponentInChildren<MessageLine>()!.Current);
    }
}
