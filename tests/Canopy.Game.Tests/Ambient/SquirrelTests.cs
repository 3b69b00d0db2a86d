/*
 * Checks how held keys become animator flags on a model carrying the Squirrel script. Each test
 * takes a fresh host and animator from Fixture, holds keys, steps 0.05 s frames and reads the
 * flags back.
 */
using Canopy.Engine.Animation;
using Canopy.Engine.Hosting;
using Canopy.Engine.Input;
using Canopy.Game;

namespace Canopy.Game.Tests.Ambient;

public class SquirrelTests
{
    private static (HeadlessHost Host, Animator Animator) Fixture()
    {
        var host = new HeadlessHost { FrameTime = 0.05f };
        Animator? animator = null;
        host.Load(s =>
        {
            var model = s.CreateObject("squirrel model");
            animator = model.AddComponent<Animator>();
            model.AddComponent<Squirrel>();
        });
        return (host, animator!);
    }

    [Fact]
    public void Keys_held_together_apply_in_table_order_so_the_later_key_wins()
    {
        var (host, animator) = Fixture();
        // Set beforehand so that the final check on idle proves the keys cleared it.
        animator.SetBool("idle", true);
        host.Hold(Key.UpArrow);
        host.Hold(Key.W);

        host.Step();

        Assert.True(animator.GetBool("walk"));
        Assert.False(animator.GetBool("run"));
        Assert.False(animator.GetBool("idle"));
    }

    [Theory]
    [InlineData(Key.Alpha1, "up", new[] { "stand" }, new[] { "up" })]
    [InlineData(Key.Alpha2, "down", new[] { "stand", "idle" }, new[] { "up", "down" })]
    public void A_rising_or_lying_pose_settles_half_a_second_after_the_key(Key key, string pose, string[] settledTrue, string[] settledFalse)
    {
        var (host, animator) = Fixture();
        host.Hold(key);
        host.Step();
        // The key is down for one frame only, so the later settling has to come from a delay and
        // not from the key still being held.
        host.Release(key);
        Assert.True(animator.GetBool(pose));
        Assert.All(settledTrue, p => Assert.False(animator.GetBool(p)));

        host.Step(9); // 0.45 s after the key
        Assert.True(animator.GetBool(pose));

        // Eleven steps after the key make 0.55 s, just past the half second that the check at 0.45
        // s stayed short of.
        host.Step(2);
        Assert.All(settledTrue, p => Assert.True(animator.GetBool(p)));
        Assert.All(settledFalse, p => Assert.False(animator.GetBool(p)));
    }
}
