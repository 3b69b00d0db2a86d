/*
 * Checks the conversion from the engine's left-handed space to OpenGL's right-handed one with
 * plain matrix arithmetic, so no window is needed. The tests follow the path of a vertex:
 * mirroring points and rotations, the view matrix, the projection to screen, the winding of
 * triangles and finally the frustum that culls spheres. Most run over the shared Poses and go
 * through the small helpers Clip and Ndc, which use System.Numerics' row vectors, so view comes
 * before projection in each product.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Raylib.Rendering;

namespace Canopy.Window.Tests;

/// <summary>The seam between the engine's left-handed frame and OpenGL: mirrored once, never twice.</summary>
public class GlFrameTests
{
    /// <summary>
    /// Axis, degrees and a vector that serves as a point in one test and as the camera position in
    /// the others. The first row is no rotation at all; the last two axes are not of unit length.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3> Poses => new()
    {
        { new Vector3(0, 1, 0), 0f, new Vector3(0, 0, 0) },
        { new Vector3(0, 1, 0), 90f, new Vector3(3, 2, -7) },
        { new Vector3(1, 2, 3), 37f, new Vector3(-4, 10, 5) },
        { new Vector3(-0.3f, 0.9f, 0.2f), -140f, new Vector3(12, -3, 40) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Mirrored_rotation_turns_mirrored_vectors_and_both_mirrors_undo_themselves(Vector3 axis, float degrees, Vector3 v)
    {
        var q = MathX.AngleAxis(degrees, axis);
        var mq = GlFrame.MirrorRotation(q);

        // Rotating and then mirroring must equal mirroring and then rotating by the mirrored
        // rotation. If only one of the two were mirrored, objects would turn the wrong way.
        AssertNear(GlFrame.MirrorPoint(Vector3.Transform(v, q)), Vector3.Transform(GlFrame.MirrorPoint(v), mq));
        // Compared without tolerance, so mirroring twice has to give back the very same numbers.
        Assert.Equal(v, GlFrame.MirrorPoint(GlFrame.MirrorPoint(v)));
        Assert.Equal(q, GlFrame.MirrorRotation(mq));
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_view_matrix_equals_a_right_handed_camera_at_the_mirrored_pose_in_the_mirrored_world(Vector3 axis, float degrees, Vector3 camPos)
    {
        var q = MathX.AngleAxis(degrees, axis);
        var view = GlFrame.View(camPos, q);
        var mq = GlFrame.MirrorRotation(q);
        var mp = GlFrame.MirrorPoint(camPos);

        // A right-handed camera looks down its own −Z; its forward is the mirrored engine forward.
        var glForward = Vector3.Transform(-Vector3.UnitZ, mq);
        var glUp = Vector3.Transform(Vector3.UnitY, mq);
        var reference = Matrix4x4.CreateLookAt(mp, mp + glForward, glUp);

        foreach (var w in new[] { new Vector3(1, 2, 3), new Vector3(-20, 0, 4), camPos + new Vector3(0, 0, 9) })
        {
            // The reference camera takes points mirrored by hand, while View takes engine points
            // as they are. Agreement shows that View contains the mirror exactly once.
            AssertNear(Vector3.Transform(GlFrame.MirrorPoint(w), reference), Vector3.Transform(w, view));
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void What_the_camera_has_on_its_right_and_above_lands_right_and_up_on_screen_in_front_of_it(Vector3 axis, float degrees, Vector3 camPos)
    {
        var q = MathX.AngleAxis(degrees, axis);
        var cam = Matrix4x4.CreateFromQuaternion(q);
        var viewProj = GlFrame.View(camPos, q) * GlFrame.Perspective(60, 16f / 9f, 0.1f, 100f);
        var ahead = camPos + (Vector3.Transform(Vector3.UnitZ, cam) * 10);

        // One unit aside at 10 units ahead: taking 60 degrees as the vertical field, that is 0.17
        // up or, divided by 16/9, 0.10 across. Both clear the 0.05 limit, and a mirrored axis
        // would turn the sign.
        var right = Ndc(ahead + Vector3.Transform(Vector3.UnitX, cam), viewProj);
        var up = Ndc(ahead + Vector3.Transform(Vector3.UnitY, cam), viewProj);
        var centre = Ndc(ahead, viewProj);

        Assert.True(right.X > 0.05f && MathF.Abs(right.Y) < 1e-3f, $"right went to {right}");
        Assert.True(up.Y > 0.05f && MathF.Abs(up.X) < 1e-3f, $"up went to {up}");
        Assert.InRange(centre.Z, -1f, 1f);
        // Checked in clip space, because dividing by w would lose the sign that tells front from
        // behind.
        Assert.True(Clip(camPos - (Vector3.Transform(Vector3.UnitZ, cam) * 10), viewProj).W < 0, "a point behind the camera must have w < 0");
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_front_face_in_the_engine_is_counter_clockwise_on_screen_after_the_index_swap(Vector3 axis, float degrees, Vector3 camPos)
    {
        var q = MathX.AngleAxis(degrees, axis);
        var cam = Matrix4x4.CreateFromQuaternion(q);
        var fwd = Vector3.Transform(Vector3.UnitZ, cam);
        var right = Vector3.Transform(Vector3.UnitX, cam);
        var up = Vector3.Transform(Vector3.UnitY, cam);
        var centre = camPos + (fwd * 8);

        // Engine front: Cross(b − a, c − a) points out of the surface, here back toward the camera.
        Vector3[] tri = [centre, centre + up, centre + right];
        Assert.True(Vector3.Dot(Vector3.Cross(tri[1] - tri[0], tri[2] - tri[0]), -fwd) > 0);

        var viewProj = GlFrame.View(camPos, q) * GlFrame.Perspective(60, 1.5f, 0.1f, 100f);
        var (a, b, c) = GlFrame.FrontFaceOrder(0, 1, 2);
        var pa = Ndc(tri[a], viewProj);
        var pb = Ndc(tri[b], viewProj);
        var pc = Ndc(tri[c], viewProj);
        // Twice the triangle's area on screen, positive when a, b, c run counter-clockwise with y
        // pointing up.
        var signedArea = ((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pb.Y - pa.Y) * (pc.X - pa.X));

        Assert.True(signedArea > 0, "OpenGL keeps counter-clockwise triangles; the front face would be culled");
    }

    /// <summary>
    /// The third case is centred 10 m behind the eye, but its radius of 10.5 reaches 0.5 m in
    /// front, past the near plane at 0.1. The fourth is far outside the left side, where the view
    /// is about 10 m wide each way at that depth, and the fifth lies beyond the far plane at 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0.5f, true)]
    [InlineData(0, 0, -10, 0.5f, false)]
    [InlineData(0, 0, -10, 10.5f, true)]
    [InlineData(-40, 0, 10, 1f, false)]
    [InlineData(0, 0, 150, 1f, false)]
    public void Frustum_keeps_spheres_that_reach_into_the_view(float x, float y, float z, float radius, bool expected)
    {
        var viewProj = GlFrame.View(Vector3.Zero, Quaternion.Identity) * GlFrame.Perspective(60, 16f / 9f, 0.1f, 100f);
        var f = Frustum.FromViewProjection(viewProj);

        Assert.Equal(expected, f.Intersects(new Vector3(x, y, z), radius));
    }

    private static Vector4 Clip(Vector3 p, Matrix4x4 m) => Vector4.Transform(new Vector4(p, 1), m);

    /// <summary>
    /// Divides by w, so the point must not lie in the plane of the eye, where w is 0.
    /// </summary>
    private static Vector3 Ndc(Vector3 p, Matrix4x4 m)
    {
        var c = Clip(p, m);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
