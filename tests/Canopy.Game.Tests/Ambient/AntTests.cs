/*
 * Presses keys on an Ant in a headless scene and checks the Animator flags or the renderer's
 * material that result. Fixture builds the model with its mesh child and runs frames of 0.05 s, so
 * half a second is ten frames. Its Press holds a key for one step and then releases it, and tests
 * add further steps to let a delayed return to idle happen.
 */
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Input;
using Canopy.Engine.Rendering;
using Canopy.Game;

namespace Canopy.Game.Tests.Ambient;

public class AntTests
{
    private static readonly Key[] PoseKeys = [Key.S, Key.W, Key.R, Key.A, Key.D, Key.F, Key.Keypad1, Key.Keypad0, Key.E, Key.G];

    private sealed class Fixture
    {
        public Fixture(params Material[] materials)
        {
            Host = new HeadlessHost { FrameTime = 0.05f };
            Host.Load(s =>
            {
                var model = s.CreateObject("ant");
                Animator = model.AddComponent<Animator>();
                var body = s.CreateObject("body", model);
                Renderer = body.AddComponent<MeshRenderer>();
                Ant = model.AddComponent<Ant>();
                Ant.mesh = body;
                Ant.materials = materials;
            });
        }

        public HeadlessHost Host { get; }

        public Animator Animator { get; private set; } = null!;

        public MeshRenderer Renderer { get; private set; } = null!;

        public Ant Ant { get; private set; } = null!;

        public void Press(Key key)
        {
            Host.Hold(key);
            Host.Step();
            Host.Release(key);
        }
    }

    [Fact]
    public void A_short_turn_returns_to_idle_after_half_a_second_leaving_run_eat_and_die_alone()
    {
        var f = new Fixture();
        var a = f.Animator;
        // Sets "die" up front, so the test can show that the return to idle does not clear it.
        f.Press(Key.Keypad0);
        f.Press(Key.A);
        Assert.True(a.GetBool("turnleft"));
        Assert.False(a.GetBool("idle"));

        // Nine more frames stay short of the half second, and two more carry it past, leaving a
        // frame of slack for rounding.
        f.Host.Step(9);
        Assert.False(a.GetBool("idle"));
        f.Host.Step(2);

        Assert.True(a.GetBool("idle"));
        Assert.False(a.GetBool("turnleft"));
        Assert.False(a.GetBool("run"));
        Assert.False(a.GetBool("eat"));
        Assert.True(a.GetBool("die"));

        // "run" set while the return is pending is left as it is.
        f.Press(Key.D);
        // Pressed one frame after the turn, so "run" is set while the return to idle is still
        // waiting.
        f.Press(Key.R);
        f.Host.Step(11);
        Assert.True(a.GetBool("idle"));
        Assert.False(a.GetBool("turnright"));
        Assert.True(a.GetBool("run"));
    }

    [Fact]
    public void Keypad_0_sets_die_and_no_other_key_clears_it()
    {
        var f = new Fixture();
        f.Press(Key.Keypad0);
        Assert.True(f.Animator.GetBool("die"));

        // The list includes Keypad0 itself, so a second press must not toggle the flag off.
        foreach (var key in PoseKeys)
        {
            f.Press(key);
        }

        // A full second, long enough for any pending half-second return to finish.
        f.Host.Step(20);
        Assert.True(f.Animator.GetBool("die"));
    }

    [Fact]
    public void Keys_1_and_2_give_the_mesh_the_first_or_second_material()
    {
        Material first = new("first"), second = new("second");
        var f = new Fixture(first, second);

        f.Press(Key.Alpha2);
        Assert.Same(second, f.Renderer.Material);
        f.Press(Key.Alpha1);
        Assert.Same(first, f.Renderer.Material);

        var single = new Fixture(first);
        single.Press(Key.Alpha2);
        // With one material there is no second to give: the renderer keeps its null material and
        // nothing is logged as an error.
        Assert.Null(single.Renderer.Material);
        Assert.Equal(0, single.Host.Log.ErrorCount);
    }
}
