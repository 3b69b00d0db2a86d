/*
 * Exercises how an Animator chooses a state from boolean parameters, fades between poses, keeps a
 * clock for a state, gives a part up to other code and behaves when cloned. Make builds a rig
 * whose controller is filled by the test, and the tests then set parameters and call Step with a
 * chosen number of seconds, so time advances only as far as they ask. The pose functions mostly
 * write a constant or their own time into the arm's X, so a blend can be read back as one number.
 * Parameters must be set before the Step that should react to them.
 */
using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;

namespace Canopy.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The arm is registered on the controller before define runs, so the index the pose functions
    /// capture belongs to that controller. The controller is assigned to the animator only once its
    /// states are in place.
    /// </summary>
    private static (RigFixture Fx, Animator Animator) Make(Action<AnimatorController, int> define)
    {
        var fx = new RigFixture();
        var c = new AnimatorController("test");
        var arm = c.Part("Arm");
        define(c, arm);
        var animator = fx.Root.AddComponent<Animator>();
        animator.Controller = c;
        return (fx, animator);
    }

    [Fact]
    public void Parameters_unknown_to_the_controller_are_created_on_set_and_read_false_until_then()
    {
        var (_, animator) = Make((c, arm) => c.AddState("idle", RigFixture.Shift(arm, 0)));

        Assert.False(animator.GetBool("walk"));
        Assert.False(animator.GetBool("never-set"));
        // "walk" and "runleft" appear in no condition here, so setting them is what creates them.
        // "runleft" ends false after having been true, which separates a stored false from a name
        // that was not set.
        animator.SetBool("walk", true);
        animator.SetBool("runleft", true);
        animator.SetBool("runleft", false);

        Assert.True(animator.GetBool("walk"));
        Assert.False(animator.GetBool("runleft"));
    }

    [Fact]
    public void The_first_state_whose_conditions_hold_is_shown_and_changes_blend_over_the_fade()
    {
        var (fx, animator) = Make((c, arm) =>
        {
            // Order is priority: "die" is tested first, then "run". "idle" has no conditions and
            // matches whenever it is reached, so it must stay last or it would hide the states
            // below it.
            c.AddState("die", RigFixture.Shift(arm, 4f)).When("die");
            c.AddState("run", RigFixture.Shift(arm, 2f)).When("run").Unless("tired");
            c.AddState("idle", RigFixture.Shift(arm, 0f));
        });
        animator.Step(0.02f);
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Equal(0f, fx.ArmX);

        animator.SetBool("run", true);
        animator.Step(0.1f);
        Assert.Equal("run", animator.CurrentStateName);
        // Half the weight after 0.1 s means the fade used when none is given lasts 0.2 s. The arm
        // is then at 0.5 * 2 + 0.5 * 0 = 1, and the next 0.1 s completes the move to 2.
        Assert.Equal(0.5f, animator.GetStateWeight("run"), 3);
        Assert.Equal(1f, fx.ArmX, 3);
        animator.Step(0.1f);
        Assert.Equal(2f, fx.ArmX, 3);

        // "run" is still true, but Unless("tired") now rules that state out, so the search falls
        // through to "idle".
        animator.SetBool("tired", true);
        animator.Step(0.3f);
        Assert.Equal("idle", animator.CurrentStateName);

        // "run" and "tired" both stay set, so "die" wins by its place in the list. Stepping 0.3 s
        // outlasts the 0.2 s fade, which lets the arm reach the full 4.
        animator.SetBool("die", true);
        animator.Step(0.3f);
        Assert.Equal("die", animator.CurrentStateName);
        Assert.Equal(4f, fx.ArmX, 3);
    }

    [Fact]
    public void A_state_that_leaves_a_part_never_writes_it_and_the_part_is_blended_back_from_where_it_was_left()
    {
        var (fx, animator) = Make((c, arm) =>
        {
            c.AddState("sit", RigFixture.Shift(arm, 2f)).When("sit").Fade(0.2f);
            // The pose still asks for X = 1 on a part the state leaves. That makes an ignored
            // write visible, because the arm would otherwise go to 1.
            c.AddState("walk", RigFixture.Shift(arm, 1f)).Leaves("Arm");
        });
        var armId = animator.Controller!.Rig.Find("Arm");
        animator.Step(0.02f);
        Assert.True(animator.IsLeft(armId));

        // Other code owns the arm while walking: the animator neither poses it nor puts it back at rest.
        fx.Arm.Transform.LocalPosition = new Vector3(5f, 1f, 0);
        animator.Step(0.02f);
        // 5 is the value set from outside; 1 would mean the walk pose was applied and 0 that the
        // rest pose was restored.
        Assert.Equal(5f, fx.ArmX);

        // Sitting takes it back, from where it was left, over the fade.
        animator.SetBool("sit", true);
        animator.Step(0.1f);
        Assert.False(animator.IsLeft(armId));
        // Halfway through the 0.2 s fade the arm must lie strictly between 5, where it was left,
        // and 2, the sitting pose. A blend starting from rest would give about 1 and fall outside
        // the range.
        Assert.InRange(fx.ArmX, 2.1f, 4.9f);
        animator.Step(0.2f);
        Assert.Equal(2f, fx.ArmX, 3);
    }

    [Fact]
    public void Blended_rotations_fill_missing_weight_with_the_rest_pose()
    {
        var (fx, animator) = Make((c, arm) =>
        {
            c.AddState("bend", (p, _) => p.Rotate(arm, 90, 0, 0)).When("bend");
            // This pose writes nothing, so during the fade only "bend" contributes a rotation and
            // the remaining weight has to come from the rest pose.
            c.AddState("idle", (_, _) => { });
        });
        var rest = fx.Arm.Transform.LocalRotation;
        animator.Step(0.02f);
        animator.SetBool("bend", true);
        animator.Step(0.1f);

        // After 0.1 s of the 0.2 s fade, half of 90 degrees plus half of rest gives 45. No pose
        // moves the arm, so its position is still the rest position at the end.
        Assert.Equal(45f, MathX.Angle(rest, fx.Arm.Transform.LocalRotation), 1);
        animator.Step(0.2f);
        Assert.Equal(90f, MathX.Angle(rest, fx.Arm.Transform.LocalRotation), 1);
        Assert.Equal(new Vector3(0, 1, 0), fx.Arm.Transform.LocalPosition);
    }

    [Fact]
    public void Each_state_keeps_its_own_clock_from_entry_and_reports_its_completion_once()
    {
        var (fx, animator) = Make((c, arm) =>
        {
            // A zero fade gives the state its full weight on entry, so the arm's X equals the
            // state's time with no blend mixed in.
            c.AddState("attack", RigFixture.WriteTime(arm)).When("attack").Fade(0f).Lasting(0.5f);
            c.AddState("idle", RigFixture.Shift(arm, 0f));
        });
        var completions = 0;
        animator.StateCompleted += (_, s) => completions += s.Name == "attack" ? 1 : 0;
        // A second spent in "idle" first shows that the attack clock starts on entry: it reads 1
        // at the end, not 2.
        animator.Step(1f);

        animator.SetBool("attack", true);
        // 40 steps of 0.025 s make 1 s, twice the 0.5 s duration. The state stays current past its
        // end, so a completion raised again on later steps would push the count above one.
        for (var i = 0; i < 40; i++)
        {
            animator.Step(0.025f);
        }

        Assert.Equal(1f, animator.GetStateTime("attack"), 3);
        Assert.Equal(1f, fx.ArmX, 3);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Parts_the_model_lacks_are_skipped()
    {
        var (fx, animator) = Make((c, arm) =>
        {
            // The controller knows "Tail" but the fixture's model has only "Arm" and "Hand". The
            // tail is posed before the arm, so the arm reaching X = 1 proves the missing part did
            // not cut the pose short.
            var tail = c.Part("Tail");
            c.AddState("wag", (p, t) =>
            {
                p.Rotate(tail, 0, 30, 0);
                p.Move(arm, 1, 0, 0);
            });
        });

        animator.Step(0.3f);

        Assert.Equal(1f, fx.ArmX, 3);
    }

    [Fact]
    public void A_cloned_animator_drives_the_clone_and_leaves_the_original_alone()
    {
        var (fx, animator) = Make((c, arm) =>
        {
            c.AddState("walk", RigFixture.Shift(arm, 2f)).When("walk");
            c.AddState("idle", RigFixture.Shift(arm, 0f));
        });
        animator.Step(0.02f);
        // The clone is made after the source animator has stepped, so it is copied from one
        // already in use.
        var clone = fx.Host.Scene.Instantiate(new Prefab(fx.Root), Vector3.Zero, Quaternion.Identity);
        var cloneAnimator = clone.GetComponent<Animator>()!;

        cloneAnimator.SetBool("walk", true);
        // The original is stepped between the clone's two steps, so parameters, weights or part
        // bindings shared by the two would show up in one of them. The clone's 0.1 + 0.1 s
        // completes the 0.2 s fade.
        cloneAnimator.Step(0.1f);
        animator.Step(0.1f);
        cloneAnimator.Step(0.1f);

        Assert.Equal(2f, clone.FindChild("Arm")!.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, fx.ArmX);
        Assert.False(animator.GetBool("walk"));
        Assert.Equal(1f, animator.GetStateWeight("idle"));
    }
}
