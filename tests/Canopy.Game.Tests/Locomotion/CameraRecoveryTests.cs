using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Input;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Locomotion;

/// <summary>The player's camera after a climb, under a drag at different frame rates, and while the player's view holds.</summary>
public class CameraRecoveryTests
{
    /// <summary>The camera's angle from world up, seen from the squirrel.</summary>
    private static float FromUp(ClimbWorld w) => MathX.Angle(Vector3.UnitY, w.Camera!.Transform.Position - w.Position);

    [Fact]
    public void After_walking_over_a_trunk_the_camera_eases_back_to_its_resting_pitch_on_the_ground_without_a_jump()
    {
        var w = new ClimbWorld(s => ForestProps.Trunk(s, "Trunk", new Vector3(0, -0.5f, 3.5f), 0.5f, 3f));
        w.Push(1f);
        var cam = w.Camera!.Transform;
        var last = cam.Forward;
        var largestTurn = 0f;
        var wentOver = false;
        var onGroundFrames = 0;
        for (var i = 0; i < 600 && onGroundFrames < 150; i++)
        {
            w.Step();
            largestTurn = MathF.Max(largestTurn, MathX.Angle(last, cam.Forward));
            last = cam.Forward;
            wentOver |= w.Position.Y > 2.5f;
            if (wentOver && w.Position.Z > 4.2f && w.Up.Y > 0.99f)
            {
                onGroundFrames++;
            }
        }

        Assert.True(wentOver, $"never climbed the trunk: {w.Position}");
        Assert.Equal(150, onGroundFrames);
        Assert.InRange(FromUp(w), 62f, 70f);
        Assert.True(largestTurn < 6f, $"the view jumped by {largestTurn:F1} degrees in one frame");
    }

    [Fact]
    public void In_the_climbing_forest_the_walk_over_the_first_trunk_ends_with_the_camera_at_rest_soon_after_the_ground()
    {
        var game = new GameHost();
        game.Load(2);
        var camera = game.Find<SmoothCamera>();
        var root = game.Named("Player").Transform;
        game.Step(30);
        game.Host.SetAxis(InputAxes.Vertical, 1f);

        // Up the trunk ahead, over its top and down the far side, then on along the ground.
        Assert.True(game.FramesUntil(() => root.Position.Y > 8f, 900) > 0, $"never climbed: {root.Position}");
        Assert.True(game.FramesUntil(() => root.Up.Y > 0.99f && root.Position.Z > 5.5f, 900) > 0, $"never came down: {root.Position}");
        game.Host.StepSeconds(3f);

        var fromUp = MathX.Angle(root.Up, camera.Transform.Position - root.Position);
        Assert.InRange(fromUp, camera.restFromUp - 5f, camera.restFromUp + 5f);
    }

    [Fact]
    public void Without_recovery_the_same_walk_leaves_the_view_looking_down()
    {
        // The fault the recovery mends, kept visible: the orbit alone ends near the upper margin
        // (the pitch limit, which softens it, is off here too).
        var w = new ClimbWorld(s => ForestProps.Trunk(s, "Trunk", new Vector3(0, -0.5f, 3.5f), 0.5f, 3f));
        w.Camera!.recoverAfter = float.PositiveInfinity;
        w.Camera.autoPitchLimit = 90f;
        w.Push(1f);
        Assert.True(w.Host.StepUntil(() => w.Position.Z > 6f && w.Up.Y > 0.99f, 600));
        w.Step(150);
        Assert.True(FromUp(w) < 50f, $"from up {FromUp(w):F1}");
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(120)]
    public void A_drag_turns_by_the_same_angle_whatever_the_frame_rate(int fps)
    {
        // 0.5 s of drag: 60 look units right and 15 down in all, spread over that many frames.
        var host = new HeadlessHost { FrameTime = 1f / fps };
        SmoothCamera camera = null!;
        Transform squirrel = null!;
        host.Load(s =>
        {
            ForestProps.FlatGround(s, 40f);
            var parts = ClimbingSquirrel.Build(s, new Vector3(0, ClimbingSquirrel.RestHeight, 0));
            squirrel = parts.Root.Transform;
            camera = ClimbingSquirrel.AddCamera(s, parts);
        });
        host.StepSeconds(0.5f);
        var frames = fps / 2;
        for (var i = 0; i < frames; i++)
        {
            host.SetAxis(InputAxes.MouseX, 60f / frames);
            host.SetAxis(InputAxes.MouseY, -15f / frames);
            host.Step();
        }

        host.SetAxis(InputAxes.MouseX, 0f);
        host.SetAxis(InputAxes.MouseY, 0f);
        host.StepSeconds(2f);

        var offset = camera.Transform.Position - squirrel.Position;
        var yaw = MathX.SignedAngle(Vector3.UnitZ, MathX.ProjectOnPlane(offset, Vector3.UnitY), Vector3.UnitY);
        var fromUp = MathX.Angle(Vector3.UnitY, offset);

        // Rest: behind (yaw ±180), 66° from up. The drag orbits 120° right and tilts 22.5° up.
        Assert.Equal(-60f, yaw, 1f);
        Assert.Equal(66f - 22.5f, fromUp, 1f);
    }

    [Fact]
    public void A_chosen_view_holds_while_the_squirrel_stands_and_through_the_first_moments_of_a_walk()
    {
        var w = new ClimbWorld();
        w.Step(20);
        w.Host.SetAxis(InputAxes.MouseX, 20f);
        w.Host.SetAxis(InputAxes.MouseY, 10f);
        w.Step();
        w.Host.SetAxis(InputAxes.MouseX, 0f);
        w.Host.SetAxis(InputAxes.MouseY, 0f);
        w.Step(150);
        var chosen = w.Camera!.getCamTargetRotation();
        var fromUp = FromUp(w);
        var offset = w.Camera.getCamTargetPosition() - w.Position;

        w.Step(150);
        Assert.True(MathX.Angle(chosen, w.Camera.getCamTargetRotation()) < 0.1f);

        // Walking: the squirrel turns to where the camera looks; the camera keeps its place round it.
        w.Push(1f);
        w.Step(60);
        Assert.False(w.Camera.IsRecovering);
        Assert.Equal(fromUp, FromUp(w), 2f);
        var now = w.Camera.getCamTargetPosition() - w.Position;
        Assert.True(MathX.Angle(MathX.ProjectOnPlane(offset, Vector3.UnitY), MathX.ProjectOnPlane(now, Vector3.UnitY)) < 2f, $"{offset} then {now}");
    }

    [Fact]
    public void Recovering_on_a_wall_keeps_the_horizon_level()
    {
        var w = new ClimbWorld(s => ForestProps.Wall(s, "Wall", new Vector3(0, 5f, 3f), new Vector3(12f, 10f, 0.6f), 0f));
        w.Push(1f, 0.6f);
        Assert.True(w.Host.StepUntil(() => w.Position.Y > 3f, 400), $"never climbed: {w.Position}");
        w.Step(100);
        Assert.True(w.Camera!.IsRecovering);

        // Climbing across the wall tilts the orbit with the squirrel; the shown view stays level.
        Assert.True(MathF.Abs(w.Camera.getCameraTarget().Transform.Right.Y) > 0.2f, $"target right {w.Camera.getCameraTarget().Transform.Right}");
        Assert.True(MathF.Abs(w.Camera.Transform.Right.Y) < 0.05f, $"camera right {w.Camera.Transform.Right}");
    }
    /// <summary>Degrees above (positive) or below the squirrel, seen from it.</summary>
    private static float Elevation(Vector3 offset) => MathF.Asin(offset.Y / offset.Length()) * (180f / MathF.PI);

    [Fact]
    public void Climbing_a_trunk_the_camera_is_shown_level_with_the_squirrel_or_above_while_its_target_below_still_steers_it_up()
    {
        var w = new ClimbWorld(s => ForestProps.Trunk(s, "Trunk", new Vector3(0, -0.5f, 3.5f), 0.5f, 30f));
        w.Push(1f);
        Assert.True(w.Host.StepUntil(() => w.Position.Y > 2f, 600), $"never climbed: {w.Position}");
        w.Step(200);
        var height = w.Position.Y;
        w.Step(50);

        // Before, the view came up from under the squirrel, about 35 degrees below it, into the crown.
        Assert.True(w.Up.Y < 0.2f, $"not on the trunk's side: up {w.Up}");
        Assert.True(w.Position.Y > height + 2f, $"forward no longer climbs: {height:F2} then {w.Position.Y:F2}");
        var camera = w.Camera!;
        var target = Elevation(camera.getCamTargetPosition() - w.Position);
        Assert.True(target < -20f, $"the target rests at {target:F1} degrees");
        Assert.InRange(Elevation(camera.Transform.Position - w.Position), -3f, camera.steepViewElevation);
        Assert.True(MathF.Abs(camera.Transform.Forward.Y) < 0.35f, $"the view looks along forward Y {camera.Transform.Forward.Y:F2}");

        // Stopped on the bark, it settles a little above, looking down past the squirrel.
        w.Push(0f);
        w.Step(100);
        Assert.Equal(camera.steepViewElevation, Elevation(camera.Transform.Position - w.Position), 2f);
    }

    /// <summary>The shown view's roll: the angle between the camera's up and world up projected on the view plane.</summary>
    private static float Roll(Transform cam)
    {
        var worldUp = MathX.ProjectOnPlane(Vector3.UnitY, cam.Forward);
        return worldUp.LengthSquared() < 1e-4f ? 0f : MathX.Angle(cam.Up, worldUp);
    }

    [Fact]
    public void Climbing_sideways_round_a_thick_trunk_never_rolls_the_view_on_its_side_nor_looks_up_past_the_squirrel()
    {
        var w = new ClimbWorld(s => ForestProps.Trunk(s, "Trunk", new Vector3(0, -0.5f, 3.5f), 1.4f, 12f));

        w.Push(1f);
        Assert.True(w.Host.StepUntil(() => w.Position.Y > 2f, 600), $"never climbed: {w.Position}");
        var cam = w.Camera!.Transform;
        var last = cam.Forward;
        var largestRoll = 0f;
        var largestTurn = 0f;
        var startUp = w.Up;
        var roundTrunk = 0f;
        var highestLook = -1f;
        w.Push(0.2f, 1f);
        for (var i = 0; i < 240; i++)
        {
            w.Step();
            largestRoll = MathF.Max(largestRoll, Roll(cam));
            roundTrunk = MathF.Max(roundTrunk, MathX.Angle(startUp, w.Up));
            largestTurn = MathF.Max(largestTurn, MathX.Angle(last, cam.Forward));
            last = cam.Forward;
            if (i >= 60)
            {
                highestLook = MathF.Max(highestLook, cam.Forward.Y);
            }
        }

        // Once settled the camera sits out from the bark looking in at the squirrel, not up past it at the sky.
        Assert.True(highestLook < 0.6f, $"the view looked up, forward Y {highestLook:F2}");
        Assert.True(w.Up.Y < 0.5f, $"not on the trunk's side: up {w.Up}");
        Assert.True(roundTrunk > 120f, $"went only {roundTrunk:F0} degrees round the trunk");
        Assert.True(largestRoll < w.Camera.maxRoll + 3f, $"the view rolled {largestRoll:F1} degrees");
        Assert.True(largestTurn < 6f, $"the view jumped by {largestTurn:F1} degrees in one frame");
    }
}
