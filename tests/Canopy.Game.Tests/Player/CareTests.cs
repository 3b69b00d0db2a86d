/*
 * Checks how the squirrel is fed, watered and hurt: nuts, carried food, drinking, death, plus the
 * partner button and trigger volumes. A test builds a Forest, writes starting values into its
 * Store or the bars, calls the player's button methods directly and steps frames until the effect
 * is due. Health exists twice: the stored number may pass 100 or fall below 0, while the player's
 * own copy is refreshed from it by a frame and held within 0 to 100. A stored health value
 * therefore takes effect on the next Step.
 */
using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Canopy.Game.Content;
using Canopy.Game.Tests.Creatures;

namespace Canopy.Game.Tests.Player;

public class CareTests
{
    [Theory]
    [InlineData(70, true)]
    [InlineData(69, false)]
    public void A_nut_costs_70_coins_and_a_refusal_shows_for_2_seconds(int coins, bool bought)
    {
        var forest = new Forest();
        forest.Store.SetInt(ProgressKeys.Coins, coins);
        forest.Step();
        Assert.False(forest.Player.No_coins.ActiveSelf);

        forest.Player.Nut_increment();

        Assert.Equal(bought ? 0 : coins, forest.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal(bought ? 1 : 0, forest.Store.GetInt(ProgressKeys.Nuts));
        Assert.Equal(!bought, forest.Player.No_coins.ActiveSelf);
        // The two waits straddle the 2 second limit: a refusal is still up at 1.9 s and gone by
        // 2.1 s. In the row with 70 coins the message stays hidden at both readings.
        forest.StepSeconds(1.9f);
        Assert.Equal(!bought, forest.Player.No_coins.ActiveSelf);
        forest.StepSeconds(0.2f);
        Assert.False(forest.Player.No_coins.ActiveSelf);
    }

    [Fact]
    public void A_nut_at_95_stores_105_shows_full_works_with_100_and_a_bite_then_stores_97()
    {
        var forest = new Forest();
        forest.Store.SetFloat(ProgressKeys.Health, 95f);
        forest.Store.SetInt(ProgressKeys.Nuts, 1);
        forest.Step();

        // The nut adds its 10 to the stored value without a cap, so 95 becomes 105, and the nut is
        // used up in the same call.
        forest.Player.health_increment();
        Assert.Equal(105f, forest.StoredHealth);
        Assert.Equal(0, forest.Store.GetInt(ProgressKeys.Nuts));
        forest.Step();
        Assert.Equal(1f, forest.Player.healthbar.FillAmount);
        Assert.Equal(100f, forest.Player.health);

        // The bite is taken from the capped 100 and stores 97; taken from the stored 105 it would
        // have left 102.
        forest.Player.power(3f);
        Assert.Equal(97f, forest.StoredHealth);
    }

    /// <summary>
    /// One missing point is enough: at 99 a nut is used and the store goes to 109, while at 100 the
    /// nut is kept and health_ful shows instead.
    /// </summary>
    [Theory]
    [InlineData(100f, false)]
    [InlineData(99f, true)]
    public void A_stored_nut_is_refused_only_while_the_bar_is_exactly_full(float health, bool used)
    {
        var forest = new Forest();
        forest.Store.SetFloat(ProgressKeys.Health, health);
        forest.Store.SetInt(ProgressKeys.Nuts, 2);
        forest.Step();

        forest.Player.health_increment();

        Assert.Equal(used ? health + 10f : health, forest.StoredHealth);
        Assert.Equal(used ? 1 : 2, forest.Store.GetInt(ProgressKeys.Nuts));
        Assert.Equal(!used, forest.Player.health_ful.ActiveSelf);
        forest.StepSeconds(2.05f);
        Assert.False(forest.Player.health_ful.ActiveSelf);
    }

    [Fact]
    public void Without_nuts_the_no_nuts_message_shows_and_a_video_pays_70()
    {
        var forest = new Forest();
        forest.Step();

        forest.Player.health_increment();
        Assert.True(forest.Player.No_Nuts.ActiveSelf);
        Assert.Equal(GamePlayer.StartHealth, forest.StoredHealth);

        forest.Player.watchvideo();
        Assert.Equal(70, forest.Store.GetInt(ProgressKeys.Coins));
    }

    /// <summary>A squirrel in pick mode with food floating at eye height in front: it is taken on the first frame (before any physics step).</summary>
    private static (Forest Forest, SceneObject Food) Holding(float scale = 1f)
    {
        SceneObject food = null!;
        var forest = new Forest((s, _) => food = FixtureWorld.Food(s, "Banana", new Vector3(0, FixtureSquirrel.EyeHeight, 1.5f), scale));
        // Pick mode goes on before the first Step, so that frame's rays already look for food,
        // which hangs straight ahead of the eyes.
        forest.Player.Pickup_btn();
        forest.Step();
        return (forest, food);
    }

    [Fact]
    public void Food_taken_in_pick_mode_sits_in_the_mouth_with_its_volumes_body_and_clips_off()
    {
        var (forest, food) = Holding();
        var p = forest.Player;

        Assert.Same(food, p.object_picked);
        Assert.Same(p.slot.Transform, food.Transform.Parent);
        Assert.Equal(Vector3.Zero, food.Transform.LocalPosition);
        // With collider, gravity and clips off, the food follows the slot as its child instead of
        // being pushed, pulled down or animated away. Letting go has to restore them, or the food
        // would hang in the air.
        Assert.False(food.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(food.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(food.GetComponent<Rigidbody>()!.UseGravity);
        Assert.False(food.GetComponentInChildren<ClipPlayer>()!.Enabled);
        Assert.False(p.joystick.ActiveSelf);
        Assert.True(p.Pickupbtn.ActiveSelf);
        Assert.True(p.Eat_btn.ActiveSelf);
        Assert.Equal(1, forest.Logged("done"));
    }

    [Fact]
    public void Leaving_pick_mode_keeps_the_food_while_every_ray_is_blocked_and_drops_it_once_one_is_free()
    {
        var (forest, food) = Holding();
        var wall = Forest.Wall(forest.Scene, new Vector3(0, 0.5f, 3f), new Vector3(4f, 2f, 0.2f));
        forest.Player.Pickup_btn();

        // The press alone does not decide the release. Thirty blocked frames keep the food, and
        // once the wall is gone it drops without another press, so the rays are tried again in
        // later frames.
        forest.Step(30);
        Assert.Same(food, forest.Player.object_picked);
        Assert.False(forest.Player.joystick.ActiveSelf);
        Assert.False(forest.Player.Eat_btn.ActiveSelf);

        forest.Scene.Destroy(wall);
        forest.Step(); // the wall goes at the end of this frame
        forest.Step();
        Assert.Null(forest.Player.object_picked);
        Assert.Null(food.Transform.Parent);
        Assert.True(forest.Player.joystick.ActiveSelf);
        Assert.True(food.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(food.GetComponentInChildren<ClipPlayer>()!.Enabled);
        var heldAt = food.Transform.Position.Y;
        forest.Step(20);
        Assert.True(food.Transform.Position.Y < heldAt - 0.1f, "released food falls");
    }

    [Fact]
    public void Food_of_scale_1_is_eaten_in_about_2_5_seconds_from_90_to_about_127_and_a_bite_then_stores_97()
    {
        var (forest, food) = Holding();
        forest.Store.SetFloat(ProgressKeys.Health, 90f);
        forest.Player.Eat_On();
        Assert.True(forest.Player.anim.GetBool("eat"));

        var frames = forest.FramesUntil(() => forest.Player.object_picked is null);
        var seconds = frames * forest.Host.FrameTime;

        // The scale closes 0.2 of its gap to 0.1 per second, and the food is finished near 0.65.
        // From 1 the gap goes from 0.9 to 0.55, which takes ln(0.9 / 0.55) / 0.2 = 2.46 s. At 15
        // health a second that adds about 37 to the stored 90, hence 127.
        Assert.InRange(seconds, 2.4f, 2.55f);
        Assert.InRange(forest.StoredHealth, 125f, 129f);
        Assert.True(food.IsDestroyed);
        Assert.Equal(GameTags.Untagged, food.Tag);
        Assert.False(forest.Player.Pickup || forest.Player.eat);
        Assert.False(forest.Player.Eat_btn.ActiveSelf || forest.Player.Pickupbtn.ActiveSelf);
        Assert.False(forest.Player.anim.GetBool("eat"));
        Assert.Equal(frames, forest.Logged("eating"));

        // This Step lets the player cap its own copy at 100; the bite then stores 97 rather than
        // about 124.
        forest.Step();
        forest.Player.power(3f);
        Assert.Equal(97f, forest.StoredHealth);
    }

    [Fact]
    public void Every_eating_frame_throws_crumbs_half_a_second_later_that_live_one_and_a_half_seconds()
    {
        var (forest, _) = Holding();
        forest.Player.Eat_On();

        forest.StepSeconds(0.49f);
        Assert.Null(forest.Scene.FindByName("crumbs"));
        forest.StepSeconds(0.05f);
        // The reference is kept because later eating frames add more objects with this name, and a
        // second lookup could return another one.
        var first = forest.Scene.FindByName("crumbs")!;
        Assert.Equal(forest.Player.eat_point.Forward * GamePlayer.EatEffectSpeed, first.GetComponent<Rigidbody>()!.Velocity);

        // The crumb still exists 1.99 s after eating began and is gone at 2.06 s: 0.5 s of delay
        // plus 1.5 s of life, with a little slack for whole frames.
        forest.StepSeconds(1.45f);
        Assert.False(first.IsDestroyed);
        forest.StepSeconds(0.07f);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void Food_already_at_0_65_is_eaten_on_the_first_eating_frame_after_one_shrink_and_one_health_step()
    {
        var (forest, food) = Holding(0.65f);
        forest.Player.Eat_On();

        forest.Step();

        Assert.Null(forest.Player.object_picked);
        // At 60 frames a second one frame gives 15 / 60 = 0.25 health and takes the scale from
        // 0.65 to about 0.64817. Both changes are present, so the frame heals and shrinks before
        // it finishes the food.
        Assert.Equal(GamePlayer.StartHealth + (15f * forest.Host.FrameTime), forest.StoredHealth, 4);
        Assert.Equal(0.65f + ((0.1f - 0.65f) * 0.2f * forest.Host.FrameTime), food.Transform.LocalScale.X, 5);
    }

    /// <summary>
    /// Both limits are strict: 0.25 shows no hint and 0.05 does not kill. The hint also covers the
    /// lethal range, so it is on in the last two rows.
    /// </summary>
    [Theory]
    [InlineData(0.249f, true, false)]
    [InlineData(0.25f, false, false)]
    [InlineData(0.049f, true, true)]
    [InlineData(0.05f, true, false)]
    public void The_drink_hint_shows_at_0_249_and_thirst_kills_at_0_049(float water, bool hint, bool dies)
    {
        var forest = new Forest();
        forest.Player.waterbar.FillAmount = water;

        forest.Step();

        Assert.Equal(hint, forest.Player.drink_txt.ActiveSelf);
        Assert.Equal(!dies, forest.Player.Object.ActiveSelf);
        Assert.Equal(dies, forest.Player.anim.GetBool("die"));
        // Thirst fails the level in the same frame, switches the squirrel off and leaves a
        // separate corpse object. Death by wounds, tested further down, waits half a second and
        // leaves the squirrel in place.
        Assert.Equal(dies ? 3 : 0, Play_Screen.Number);
        Assert.Equal(dies, forest.Scene.FindByName("Squirrel corpse") is not null);
    }

    /// <summary>
    /// The bar has 0.6 to fill and 0.6 / 0.007 = 85.7, so 86 frames at either rate. That is 1.43 s
    /// at 60 frames a second but 2.87 s at 30, because the gain is not scaled by frame time.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1.40f, 1.47f)]
    [InlineData(1f / 30f, 2.83f, 2.93f)]
    public void Drinking_adds_0_007_a_frame_whatever_the_frame_rate(float frameTime, float min, float max)
    {
        var forest = new Forest(frameTime: frameTime);
        forest.Player.waterbar.FillAmount = 0.3f;
        forest.Player.Drink_On();
        Assert.Equal(0.3f, forest.Store.GetFloat(ProgressKeys.WaterGain));
        Assert.True(forest.Player.anim.GetBool("down"));

        var frames = forest.FramesUntil(() => forest.Player.waterbar.FillAmount >= 0.9f);

        Assert.InRange(frames, 85, 87);
        Assert.InRange(frames * frameTime, min, max);
        forest.Player.Drink_Off();
        // Ten further drinking frames would add 0.07 and leave the range below, so this shows that
        // Drink_Off stops the gain.
        forest.Step(10);
        Assert.InRange(forest.Player.waterbar.FillAmount, 0.9f, 0.91f);
    }

    [Fact]
    public void Health_at_0_plays_die_fails_the_level_half_a_second_later_and_keeps_scheduling_it()
    {
        var forest = new Forest();
        forest.Store.SetFloat(ProgressKeys.Health, -4f);

        forest.Step();
        Assert.True(forest.Player.anim.GetBool("die"));
        Assert.Equal(0f, forest.Player.health);
        Assert.Equal(0, Play_Screen.Number);
        forest.StepSeconds(0.5f);
        Assert.Equal(3, Play_Screen.Number);

        // While health is 0 each frame schedules the fail again. Calls that fall due are replaced
        // by new ones, so the count does not run down, and setting Number to 3 has to bear
        // repetition.
        var pending = forest.Scene.Scheduler.PendingCallCount;
        forest.StepSeconds(0.25f);
        Assert.Equal(3, Play_Screen.Number);
        Assert.True(forest.Player.Object.ActiveSelf, "a wound death leaves the squirrel in place");
        Assert.Equal(-4f, forest.StoredHealth);
        Assert.True(forest.Scene.Scheduler.PendingCallCount >= pending, "a new call every frame");
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_partner_button_shows_from_level_4(int level, bool shown)
    {
        var forest = new Forest(level: level);
        // No Step comes first: the button's state is already settled when the Forest has been
        // built.
        Assert.Equal(shown, forest.Player.Partner_btn.ActiveSelf);
    }

    [Fact]
    public void The_partner_button_flips_the_partner_and_hides_itself_and_does_nothing_without_a_partner()
    {
        Partner partner = null!;
        var forest = new Forest((s, _) => partner = FixturePartner.Build(s, new Vector3(0, 0, 20)), level: 4);
        forest.Step();

        forest.Player.Is_with_player();
        Assert.True(partner.IsWith_Player);
        Assert.False(forest.Player.Partner_btn.ActiveSelf);
        forest.Player.Is_with_player();
        Assert.False(partner.IsWith_Player);

        var alone = new Forest(level: 4);
        alone.Step();
        alone.Player.Is_with_player();
        // Hiding the button depends on a partner having been found; without one the call leaves it
        // up.
        Assert.True(alone.Player.Partner_btn.ActiveSelf);
    }

    [Fact]
    public void Entering_enter_volumes_toggles_and_logs_and_a_zone_destroys_the_zone_object()
    {
        SceneObject marker = null!;
        var forest = new Forest((s, f) =>
        {
            marker = f.Player.zone = s.CreateObject("ZoneMarker");
            // The volumes are 0.1 wide with centres at least 0.15 apart, so they do not overlap
            // and each counts as an entry of its own.
            foreach (var (tag, x) in new[] { (GameTags.Enter, 0f), (GameTags.Enter, 0.3f), (GameTags.Enter2, -0.3f), (GameTags.Zone, 0.15f) })
            {
                var o = s.CreateObject(tag);
                o.Tag = tag;
                o.Transform.Position = new Vector3(x, 0.5f, 0.6f);
                o.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.3f, 0.3f);
            }
        });

        forest.Step(3);

        Assert.Equal(2, forest.Logged("on enter"));
        Assert.Equal(1, forest.Logged("on exit"));
        // Two Enter volumes flip On_enter to true and back to false, while the single Enter2
        // volume flips On_enter2 once and accounts for the "on exit" line. The zone volume
        // destroys the object held in the player's zone field, here a separate marker.
        Assert.False(forest.Player.On_enter);
        Assert.True(forest.Player.On_enter2);
        Assert.True(marker.IsDestroyed);
    }
}
