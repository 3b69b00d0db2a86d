/*
 * Exercises ClipPlayer: cross-fades, wrap modes, layers, lookups by name and the clip that starts
 * by default. Most tests fill a ClipSet through Make, start clips by name and advance the player
 * by hand with Step, then read weights and times from the player's clip states or the blended
 * result from the arm's X. The last test differs: it leaves starting and stepping to the host's
 * frame loop.
 */
using Canopy.Engine.Animation;

namespace Canopy.Engine.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>
    /// The arm index comes from the same set that the clips are added to, and the set is complete
    /// before the player receives it.
    /// </summary>
    private static (RigFixture Fx, ClipPlayer Player) Make(Action<ClipSet, int> define)
    {
        var fx = new RigFixture();
        var set = new ClipSet("test");
        var arm = set.Part("Arm");
        define(set, arm);
        var player = fx.Root.AddComponent<ClipPlayer>();
        player.Clips = set;
        return (fx, player);
    }

    [Fact]
    public void A_cross_fade_moves_weight_linearly_and_stops_the_faded_clip_at_the_end()
    {
        var (_, player) = Make((set, arm) =>
        {
            set.Add("idle", 2f, WrapMode.Loop, RigFixture.Shift(arm, 0f));
            set.Add("move", 1f, WrapMode.Loop, RigFixture.Shift(arm, 1f));
        });
        player.Play("idle");
        player.Step(0.1f);

        player.CrossFade("move", 0.5f);
        // 0.25 s of a 0.5 s fade leaves both clips at half weight. The outgoing clip still counts
        // as playing until its weight runs out.
        player.Step(0.25f);
        Assert.Equal(0.5f, player["move"]!.Weight, 3);
        Assert.Equal(0.5f, player["idle"]!.Weight, 3);
        Assert.True(player.IsPlaying("idle"));

        // The total is now 0.55 s, just past the fade's end, so "idle" must be stopped and its
        // weight exactly 0, not merely small.
        player.Step(0.3f);
        Assert.Equal(1f, player["move"]!.Weight, 3);
        Assert.False(player.IsPlaying("idle"));
        Assert.Equal(0f, player["idle"]!.Weight);
    }

    [Fact]
    public void Repeating_a_cross_fade_every_frame_neither_restarts_nor_stalls_the_clip()
    {
        // The clip is 10 s long so that 3 s of play does not wrap and the arm's X can be compared
        // with elapsed time directly.
        var (fx, player) = Make((set, arm) => set.Add("move", 10f, WrapMode.Loop, RigFixture.WriteTime(arm)));
        for (var i = 0; i < 30; i++)
        {
            // The same request is made before all 30 steps. A restarted clip would show a time
            // near 0.1 instead of 3, and a restarted fade would hold the weight well below 1.
            player.CrossFade("move", 0.5f, PlayMode.StopAll);
            player.Step(0.1f);
        }

        Assert.Equal(3f, player["move"]!.Time, 3);
        Assert.Equal(1f, player["move"]!.Weight, 3);
        Assert.Equal(3f, fx.ArmX, 3);
    }

    /// <summary>
    /// The clip is 1 s long. At 1.25 s Loop samples 1.25 - 1 = 0.25, PingPong is on its way back at
    /// 2 - 1.25 = 0.75 and ClampForever holds the end at 1. Once has stopped, which puts the arm
    /// back at its rest X of 0.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 1.25f, false, 0f)]
    [InlineData(WrapMode.Loop, 1.25f, true, 0.25f)]
    [InlineData(WrapMode.PingPong, 1.25f, true, 0.75f)]
    [InlineData(WrapMode.ClampForever, 1.25f, true, 1f)]
    [InlineData(WrapMode.Loop, 0.5f, true, 0.5f)]
    public void Wrap_modes_decide_what_happens_after_the_clip_length(WrapMode mode, float elapsed, bool playing, float sampledAt)
    {
        var (fx, player) = Make((set, arm) => set.Add("swing", 1f, mode, RigFixture.WriteTime(arm)));
        player.Play("swing");
        // Repeatedly adding 0.05 in floats drifts slightly, so the small margin keeps the loop
        // from taking one step too many: 1.25 s is 25 steps.
        for (var t = 0f; t < elapsed - 1e-4f; t += 0.05f)
        {
            player.Step(0.05f);
        }

        Assert.Equal(playing, player.IsPlaying("swing"));
        Assert.Equal(sampledAt, fx.ArmX, 3);
    }

    [Theory]
    [InlineData(PlayMode.StopSameLayer, true)]
    [InlineData(PlayMode.StopAll, false)]
    public void Play_stops_clips_on_the_same_layer_or_every_clip(PlayMode mode, bool otherLayerKeepsPlaying)
    {
        var (_, player) = Make((set, arm) =>
        {
            set.Add("idle", 1f, WrapMode.Loop, RigFixture.Shift(arm, 0f));
            set.Add("walk", 1f, WrapMode.Loop, RigFixture.Shift(arm, 0f));
            // "wave" is alone on layer 3 while the other two share the default layer, so it is the
            // clip whose fate depends on the mode. "idle" is stopped in both cases.
            set.Add("wave", 1f, WrapMode.Loop, RigFixture.Shift(arm, 0f), layer: 3);
        });
        player.Play("idle");
        player.Play("wave");

        player.Play("walk", mode);

        // No Step comes between Play and these checks, so stopping has to take effect within Play
        // itself.
        Assert.False(player.IsPlaying("idle"));
        Assert.True(player.IsPlaying("walk"));
        Assert.Equal(otherLayerKeepsPlaying, player.IsPlaying("wave"));
    }

    [Fact]
    public void A_higher_layer_takes_its_weight_before_lower_layers_share_the_rest()
    {
        var (fx, player) = Make((set, arm) =>
        {
            set.Add("base", 1f, WrapMode.Loop, RigFixture.Shift(arm, 1f));
            set.Add("over", 1f, WrapMode.Loop, RigFixture.Shift(arm, 3f));
        });
        // Layers are changed on the player's states after the set was assigned, and Play comes
        // afterwards. Only the order of the numbers matters here: 16 is above 14.
        player["over"]!.Layer = 16;
        player["base"]!.Layer = 14;
        player.Play("base");
        player.Play("over");
        player.Step(0.01f);
        // Both clips have full weight, yet the result is 3, not a sum of 4 or an average of 2: the
        // upper layer uses up the weight and leaves none for "base".
        Assert.Equal(3f, fx.ArmX, 3);

        // With the top layer half faded in, the bottom layer fills the other half.
        player.Stop("over");
        // Stopping "over" first lets this fade rise from nothing. Half of the 1 s fade gives
        // weight 0.5, and the arm lands at 1.5 + 0.5 = 2.
        player.CrossFade("over", 1f);
        player.Step(0.5f);
        Assert.Equal((0.5f * 3f) + (0.5f * 1f), fx.ArmX, 2);
    }

    [Fact]
    public void Clip_states_report_lengths_take_new_layers_and_wrap_modes_and_unknown_names_are_harmless()
    {
        var (_, player) = Make((set, arm) =>
        {
            set.Add("attack", 0.8f, WrapMode.Once, RigFixture.Shift(arm, 0f));
            set.Add("idle", 2f, WrapMode.Once, RigFixture.Shift(arm, 0f));
        });

        player["attack"]!.Layer = 16;
        // The clip was added as Once. Two seconds is 2.5 times its 0.8 s length, so it can still
        // be playing only if the new wrap mode is used.
        player["attack"]!.WrapMode = WrapMode.Loop;
        player.Play("attack");
        player.Step(2f);

        Assert.True(player.IsPlaying("attack"));
        Assert.Equal(16, player["attack"]!.Layer);
        Assert.Equal(0.8f, player.GetClipLength("attack"));
        // An unknown name is reported through the return value: length 0, a null state, or false,
        // without an exception.
        Assert.Equal(0f, player.GetClipLength("missing"));
        Assert.Null(player["missing"]);
        Assert.False(player.Play("missing"));
        Assert.False(player.CrossFade("missing", 0.2f));
        Assert.False(player.IsPlaying("missing"));
    }

    [Fact]
    public void The_default_clip_starts_by_itself_in_the_late_frame_hook()
    {
        var fx = new RigFixture();
        var set = new ClipSet("auto") { DefaultClip = "idle" };
        var arm = set.Part("Arm");
        set.Add("idle", 10f, WrapMode.Loop, RigFixture.WriteTime(arm));
        fx.Root.AddComponent(new ClipPlayer { Clips = set });

        // Nothing calls Play or Step on the player. Ten frames of 0.02 s give 0.2 s of clip time,
        // and the lower bound of 0.17 allows for the clip starting a frame late.
        fx.Host.Step(10);

        Assert.InRange(fx.ArmX, 0.17f, 0.21f);
    }
}
