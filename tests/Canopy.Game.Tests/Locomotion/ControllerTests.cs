/*
 * Drives the squirrel through the headless host's axes and keys, then reads the steering
 * direction, poses and enabled flags that result. Input is set first and acted on by the next
 * step, so each test steps before it asserts. The mode switch test loads its own scene, because it
 * needs a second camera and two controllers on one body.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Rendering;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Locomotion;

/// <summary>Joystick steering relative to the camera, the mode switch and the self-steering body.</summary>
public class ControllerTests
{
    /// <summary>
    /// The input is capped, not normalised: a full diagonal (1, 1) has raw length 1.414 and comes
    /// out as 1, while (0.5, 0.5) keeps its 0.7071.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.70710677f)]
    [InlineData(0f, 0f, 0f)]
    public void The_joystick_gives_a_direction_on_the_ground_plane_no_longer_than_one(float vertical, float horizontal, float length)
    {
        var w = new ClimbWorld();
        w.Step(5);
        w.Push(vertical, horizontal);
        w.Step();

        var d = w.Squirrel.Controller.getInput();
        Assert.Equal(length, d.Length(), 4);
        Assert.Equal(0f, d.Y, 4);
        Assert.Equal(length == 0f, w.Spider.Idle);
        // With no input there is no direction to compare, and normalising a zero vector would give
        // NaN.
        if (length > 0f)
        {
            // Relative to the camera target, which looks along +Z from behind the squirrel.
            var expected = Vector3.Normalize(new Vector3(horizontal, 0, vertical));
            Assert.True(MathX.Angle(expected, d) < 0.5f, $"direction {d}");
        }
    }

    [Fact]
    public void Turning_the_body_leaves_the_camera_target_where_it_was()
    {
        var w = new ClimbWorld();
        w.Step(5);
        var target = w.Camera!.getCameraTarget().Transform;
        // The tuple holds copies of the values; the transform itself is live and would only be
        // compared with itself.
        var pose = (target.Position, target.Rotation);

        // Hard right: the body turns in place towards +X.
        w.Push(0f, 1f);
        w.Step(3);
        // Proves that the body did turn, without which the two checks on the still target would
        // mean nothing.
        Assert.True(MathX.Angle(Vector3.UnitZ, w.Root.Forward) > 10f);
        Assert.True(Vector3.Distance(pose.Position, target.Position) < 1e-3f);
        Assert.True(MathX.Angle(pose.Rotation, target.Rotation) < 0.1f);
    }

    [Fact]
    public void The_mode_switch_prefers_the_player_pair_and_two_tabs_restore_the_starting_mode()
    {
        var host = new Canopy.Engine.Hosting.HeadlessHost { FrameTime = 0.02f };
        SpiderModeSwitch modes = null!;
        host.Load(s =>
        {
            ForestProps.FlatGround(s, 30f);
            var squirrel = ClimbingSquirrel.Build(s, new Vector3(0, ClimbingSquirrel.RestHeight, 0));
            var smooth = ClimbingSquirrel.AddCamera(s, squirrel);
            var npc = squirrel.Root.AddComponent<SpiderNPCController>();
            npc.spider = squirrel.Spider;
            var other = s.CreateObject("Other Camera");
            other.Transform.Position = new Vector3(3, 3, -3);
            var otherCam = other.AddComponent<Camera>();
            other.AddComponent<SpectatingCamera>().observedObject = squirrel.Root;

            // Both pairs enabled in the scene: the switch keeps the player's.
            modes = s.CreateObject("Modes").AddComponent<SpiderModeSwitch>();
            modes.spiderController = squirrel.Controller;
            modes.spiderNPC = npc;
            modes.controllerCam = smooth.GetComponent<Camera>()!;
            modes.npcCam = otherCam;
        });
        host.Step();

        (bool, bool, bool, bool) State() => (modes.spiderController.Enabled, modes.controllerCam.Enabled, modes.spiderNPC.Enabled, modes.npcCam.Enabled);
        var start = State();
        Assert.Equal((true, true, false, false), start);
        Assert.Same(modes.controllerCam, Camera.Main(host.Scene));

        host.Tap(Key.Tab);
        host.Step();
        Assert.Equal((false, false, true, true), State());
        Assert.Same(modes.npcCam, Camera.Main(host.Scene));

        // Further frames without a new tap must not switch again: one tap counts once.
        host.Step(3);
        Assert.Equal((false, false, true, true), State());
        host.Tap(Key.Tab);
        host.Step();
        Assert.Equal(start, State());
    }

    [Fact]
    public void The_self_steering_body_wanders_on_the_surface_and_stops_now_and_then()
    {
        var w = new ClimbWorld(groundSize: 200f);
        // A constant clock keeps the run from depending on the time at which it is started.
        w.Host.Engine.Services.Clock = static () => new DateTime(2024, 5, 1, 12, 0, 0, 250);
        var npc = w.Squirrel.Root.AddComponent<SpiderNPCController>();
        npc.spider = w.Spider;
        // Both controllers steer the same spider, so the player's is turned off to leave the
        // wandering to the other.
        w.Squirrel.Controller.Enabled = false;

        var start = w.Position;
        var stillSteps = 0;
        var path = 0f;
        for (var i = 0; i < 1000; i++)
        {
            var before = w.Position;
            w.Step();
            var moved = Vector3.Distance(before, w.Position);
            path += moved;
            // At 0.02 s a frame this is under 0.005 units a second, which counts as standing
            // still.
            if (moved < 1e-4f)
            {
                stillSteps++;
            }
        }

        Assert.True(path > 5f, $"walked only {path}");
        Assert.True(stillSteps > 0, "never stopped");
        Assert.True(MathX.Angle(Vector3.UnitY, w.Up) < 3f);
        Assert.NotEqual(start, w.Position);
    }
}
