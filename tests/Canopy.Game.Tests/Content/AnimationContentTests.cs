/*
 * Checks that the code-built animal models move as their animator flags and clips demand. Most
 * tests build a model in an empty scene, record its part poses with Snapshot, set a flag or play a
 * clip, step 0.02 s frames and compare the poses. Squirrels and the ant are driven through an
 * Animator, the enemies through a ClipPlayer. Comparisons pair parts by position in the list, so
 * the hierarchy must not change between two snapshots.
 */
using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Content;

public class AnimationContentTests
{
    [Theory]
    [InlineData("walk", true)]
    [InlineData("run", true)]
    [InlineData("idle", false)]
    public void A_moving_squirrel_swings_its_legs_and_an_idle_one_keeps_them_still(string parameter, bool legsMove)
    {
        var host = ContentScene.Empty();
        var squirrel = Models.Squirrel(host.Scene);
        squirrel.GetComponent<Animator>()!.SetBool(parameter, true);
        var legs = new[] { "LegFL_Upper", "LegFR_Upper", "LegBL_Upper", "LegBR_Upper" }.Select(n => squirrel.FindDescendant(n)!.Transform).ToArray();

        // Lets 0.4 s pass so that the change into the new state is not mistaken for leg movement;
        // the swing is then measured over the next 7 frames, 0.14 s.
        host.Step(20);
        var before = legs.Select(l => l.LocalRotation).ToArray();
        host.Step(7);
        // Takes the leg that turned furthest: one swinging leg is enough for the moving cases,
        // while idle needs all four to stay under half a degree.
        var largest = legs.Select((l, i) => MathX.Angle(before[i], l.LocalRotation)).Max();

        if (legsMove)
        {
            Assert.True(largest > 10f, $"legs turned only {largest:0.0}°");
        }
        else
        {
            Assert.True(largest < 0.5f, $"legs turned {largest:0.0}° while idle");
        }
    }

    /// <summary>
    /// Pairs each model with the flags to try on it. A flag's name must equal the name of the state
    /// it leads to, because the test compares the two directly.
    /// </summary>
    public static TheoryData<string, string> ControllerStates()
    {
        var data = new TheoryData<string, string>();
        foreach (var p in (string[])["idle", "walk", "run", "eat", "down", "die", "attack", "attack1"])
        {
            data.Add("player", p);
        }

        foreach (var p in (string[])["run", "down", "eat"])
        {
            data.Add("partner", p);
        }

        foreach (var p in (string[])["run", "idle", "runleft", "runright", "walk", "left", "right", "stand", "up", "down", "eat", "die"])
        {
            data.Add("ambient", p);
        }

        foreach (var p in (string[])["idle", "walk", "run", "turnleft", "turnright", "attack", "hit", "die", "eat", "launch"])
        {
            data.Add("ant", p);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ControllerStates))]
    public void Each_parameter_alone_shows_its_own_state_and_poses_the_model(string model, string parameter)
    {
        var host = ContentScene.Empty();
        var scene = host.Scene;
        var root = model switch
        {
            "partner" => Models.PartnerSquirrel(scene),
            "ambient" => Models.AmbientSquirrel(scene),
            "ant" => Models.Ant(scene),
            _ => Models.Squirrel(scene),
        };
        var animator = root.GetComponent<Animator>()!;
        // Taken before any flag is set or frame stepped, so it holds the pose the model was built
        // in.
        var rest = Snapshot(root);

        animator.SetBool(parameter, true);
        host.Step(20);

        Assert.Equal(parameter, animator.CurrentStateName);
        // After 0.4 s the state must carry the full weight, to three decimals, so no blend with
        // the previous state is left.
        Assert.Equal(1f, animator.GetStateWeight(parameter), 3);
        var moved = 0;
        // Adds up moved parts over ten frames, because a cyclic motion may pass through the rest
        // pose in any single one. A part counts once it is more than 1° or 2 mm from rest.
        for (var frame = 0; frame < 10; frame++)
        {
            host.Step();
            moved += Snapshot(root).Zip(rest).Count(p => MathX.Angle(p.First.Rotation, p.Second.Rotation) > 1f || Vector3.Distance(p.First.Position, p.Second.Position) > 0.002f);
        }

        Assert.True(moved > 0, $"'{parameter}' leaves every part of the {model} at rest");
    }

    [Fact]
    public void The_partner_model_is_the_animated_child_the_partner_looks_for()
    {
        var host = ContentScene.Empty();
        var partner = host.Scene.CreateObject("Partner");
        // Builds the model under an existing object, so that it can be looked up as a named child
        // of the partner.
        Models.PartnerSquirrel(host.Scene, partner);

        var group = partner.Transform.Find("Spider_Model_Group");
        Assert.NotNull(group);
        Assert.Same(SquirrelControllers.Partner, group.Object.GetComponent<Animator>()!.Controller);
        Assert.NotNull(group.Object.FindDescendant("Bow"));
    }

    public static TheoryData<Creature> Enemies() =>
        [Creature.Cobra, Creature.Scorpion, Creature.Cat, Creature.WhiteTiger, Creature.RedTiger, Creature.Buffalo, Creature.Giraffe, Creature.Crocodile, Creature.Cow];

    [Theory]
    [MemberData(nameof(Enemies))]
    public void Enemies_carry_looping_idle_move_and_attack_clips_that_pose_them(Creature kind)
    {
        var host = ContentScene.Empty();
        var enemy = Models.Creature(host.Scene, kind);
        var clips = enemy.GetComponent<ClipPlayer>()!;
        foreach (var (name, layer) in (ReadOnlySpan<(string, int)>)[("idle", 14), ("move", 15), ("attack", 16)])
        {
            var state = clips[name];
            Assert.NotNull(state);
            state.Layer = layer;
            state.WrapMode = WrapMode.Loop;
            Assert.True(clips.GetClipLength(name) > 0.2f);
        }

        var rest = Snapshot(enemy);
        clips.CrossFade("attack", 0.3f, PlayMode.StopAll);
        // Thirty frames last 0.6 s, twice the 0.3 s fade, so idle must have stopped and attack
        // alone sets the pose.
        host.Step(30);

        Assert.True(clips.IsPlaying("attack"));
        Assert.False(clips.IsPlaying("idle"));
        Assert.Contains(Snapshot(enemy).Zip(rest), p => MathX.Angle(p.First.Rotation, p.Second.Rotation) > 2f || Vector3.Distance(p.First.Position, p.Second.Position) > 0.01f);
    }

    [Theory]
    [MemberData(nameof(Enemies))]
    public void Looping_clips_join_up_where_they_wrap(Creature kind)
    {
        var host = ContentScene.Empty();
        var enemy = Models.Creature(host.Scene, kind);
        var clips = enemy.GetComponent<ClipPlayer>()!;
        foreach (var state in clips.States)
        {
            clips.Play(state.Name, PlayMode.StopAll);
            // Setting the time and stepping by zero poses the model at that exact moment without
            // advancing the clip.
            state.Time = 0f;
            clips.Step(0f);
            var start = Snapshot(enemy);
            // Stays 0.1 ms short of the end, since a looping clip sampled at its full length could
            // already show its start and hide a jump.
            state.Time = state.Length - 1e-4f;
            clips.Step(0f);
            var end = Snapshot(enemy);
            var jump = start.Zip(end).Max(p => MathX.Angle(p.First.Rotation, p.Second.Rotation));
            Assert.True(jump < 2f, $"{kind} '{state.Name}' jumps {jump:0.0}° at its loop point");
        }
    }

    /// <summary>
    /// Lists local poses depth first and leaves out the root itself, so moving the whole model does
    /// not count as animation.
    /// </summary>
    private static List<(Quaternion Rotation, Vector3 Position)> Snapshot(SceneObject root)
    {
        var list = new List<(Quaternion, Vector3)>();
        Walk(root);
        return list;

        void Walk(SceneObject o)
        {
            foreach (var c in o.Transform.Children)
            {
                list.Add((c.LocalRotation, c.LocalPosition));
                Walk(c.Object);
            }
        }
    }
}
