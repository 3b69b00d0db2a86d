/*
 * Checks a camera that follows a target and one that looks at it, on a headless host stepped frame
 * by frame. Start builds the target at (1, 0, 5) and the camera at (1, 2, 0) and adds the
 * asked-for components; a test then steps, in most cases changes the target and steps again, and
 * reads the camera's transform. The object fields are filled by the load callback, so Start has to
 * run before a test touches them.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;

namespace Canopy.Game.Tests.Player;

public class FollowCameraTests
{
    private readonly HeadlessHost host = new();
    private SceneObject target = null!;
    private SceneObject camera = null!;

    private void Start(bool follow, bool look)
    {
        host.Load(s =>
        {
            target = s.CreateObject("Target");
            target.Transform.Position = new Vector3(1, 0, 5);
            camera = s.CreateObject("Camera");
            camera.Transform.Position = new Vector3(1, 2, 0);
            if (look)
            {
                camera.AddComponent<CameraLookAt>().target = target.Transform;
            }

            if (follow)
            {
                camera.AddComponent<CameraFollow>().target = target;
            }
        });
    }

    [Fact]
    public void A_follower_moves_with_its_target_in_the_same_frame()
    {
        Start(follow: true, look: false);
        host.Step();

        target.Transform.Position += new Vector3(1, 0, 2);
        host.Step();

        // The offset is camera minus target at the start: (1, 2, 0) - (1, 0, 5) = (0, 2, -5). The
        // target now stands at (2, 0, 7), and adding the offset gives (2, 2, 2).
        Assert.Equal(new Vector3(2, 2, 2), camera.Transform.Position);
        Assert.Equal(new Vector3(0, 2, -5), camera.GetComponent<CameraFollow>()!.offset);
    }

    [Fact]
    public void A_turning_target_neither_moves_nor_turns_the_follower()
    {
        Start(follow: true, look: false);
        host.Step();

        target.Transform.Rotation = MathX.Euler(0, 90, 0);
        host.Step();

        Assert.Equal(new Vector3(1, 2, 0), camera.Transform.Position);
        Assert.Equal(Quaternion.Identity, camera.Transform.Rotation);
    }

    [Fact]
    public void Looking_at_the_target_points_the_forward_axis_at_it()
    {
        Start(follow: false, look: true);
        host.Step();

        // Target minus camera, (1, 0, 5) - (1, 2, 0). Without a follower the camera stays put, so
        // only its rotation can bring the forward axis here.
        var expected = Vector3.Normalize(new Vector3(0, -2, 5));
        Assert.True(Vector3.Distance(expected, camera.Transform.Forward) < 1e-5f);
    }

    [Fact]
    public void The_second_look_at_type_behaves_the_same()
    {
        Start(follow: false, look: false);
        camera.AddComponent<CameraLo>().target = target.Transform;
        host.Step();

        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -2, 5)), camera.Transform.Forward) < 1e-5f);
    }

    [Fact]
    public void With_both_on_one_object_the_view_is_aimed_from_the_previous_frame_position()
    {
        Start(follow: true, look: true);
        host.Step();
        var before = camera.Transform.Position;

        // The target goes to (1, 0, 15). Seen from the old camera position the aim is along (0,
        // -2, 15), from the new one it would be along (0, -2, 5), so the check below tells the two
        // orders apart.
        target.Transform.Position += new Vector3(0, 0, 10);
        host.Step();

        // Aimed during the frame from the old position, then moved late in the frame.
        var aimedFromOld = Vector3.Normalize(target.Transform.Position - before);
        Assert.True(Vector3.Distance(aimedFromOld, camera.Transform.Forward) < 1e-5f);
        Assert.Equal(before + new Vector3(0, 0, 10), camera.Transform.Position);
    }
}
