using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;

namespace Canopy.Engine.Tests.Core;

public class TransformTests
{
    private static Scene NewScene() => new HeadlessHost().Load(_ => { });

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Frame_is_left_handed_with_forward_plus_z()
    {
        var t = NewScene().CreateObject("o").Transform;
        t.Rotation = MathX.Euler(0, 90, 0);

        // Turning right by 90 degrees about up faces +X, and right becomes −Z.
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitZ, Vector3.Cross(Vector3.UnitX, Vector3.UnitY));

        var look = MathX.LookRotation(new Vector3(0, 0, -1), Vector3.UnitY);
        Near(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitZ, look));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, look));
    }

    [Fact]
    public void Children_follow_their_parent_and_reparenting_keeps_the_world_pose()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("parent").Transform;
        var child = scene.CreateObject("child", parent.Object).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);

        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathX.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        Near(new Vector3(14, 0, 0), child.Position);

        var before = child.Position;
        child.SetParent(null);
        Near(before, child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        child.SetParent(parent);
        Near(before, child.Position);
        Near(new Vector3(0, 0, 2), child.LocalPosition);
    }

    [Fact]
    public void A_pose_change_raises_the_changed_flag_down_the_hierarchy()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("parent").Transform;
        var child = scene.CreateObject("child", parent.Object).Transform;
        parent.HasChanged = false;
        child.HasChanged = false;

        parent.Rotate(Vector3.UnitY, 10);

        Assert.True(parent.HasChanged);
        Assert.True(child.HasChanged);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 200, 10)]
    [InlineData(89, 10, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.05f, $"{MathX.ToEuler(q)}");
    }

    [Fact]
    public void Rotate_about_own_axis_accumulates()
    {
        var t = NewScene().CreateObject("o").Transform;
        for (var i = 0; i < 18; i++)
        {
            t.Rotate(Vector3.UnitY, 20);
        }

        Near(Vector3.UnitZ, t.Forward, 1e-3f);
    }
}
