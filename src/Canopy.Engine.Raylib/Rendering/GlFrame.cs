using System.Numerics;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// The one place where the engine's left-handed frame (+Z forward) meets OpenGL's right-handed
/// one (−Z forward). Geometry, normals, lights and fog stay in engine coordinates all the way to
/// the view matrix, which ends in a single Z mirror; so the mirror happens exactly once.
/// Mirroring reverses on-screen winding, so uploaded triangles swap two indices (see <see cref="FrontFaceOrder"/>).
/// Matrices here follow System.Numerics (row vectors); raylib wants them transposed.
/// </summary>
public static class GlFrame
{
    /// <summary>Scale of −1 along Z.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>A point or direction in the other frame (the mirror is its own inverse).</summary>
    public static Vector3 MirrorPoint(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>A rotation in the other frame: the same turn seen in the mirror.</summary>
    public static Quaternion MirrorRotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>World-to-view for a camera at an engine pose: into the camera's frame, then the mirror.</summary>
    public static Matrix4x4 View(Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(cameraRotation) * Matrix4x4.CreateTranslation(cameraPosition);
        Matrix4x4.Invert(world, out var inv);
        return inv * Mirror;
    }

    /// <summary>OpenGL perspective projection (clip z −w..w) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>OpenGL orthographic projection of a view-space box (view looks along −Z).</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>
    /// Index order for one engine triangle (a, b, c) in the uploaded buffer: engine fronts have
    /// Cross(b−a, c−a) pointing outward, which the mirror turns clockwise on screen, so b and c swap.
    /// </summary>
    public static (int A, int B, int C) FrontFaceOrder(int a, int b, int c) => (a, c, b);

    /// <summary>Raylib's matrix layout for a System.Numerics matrix.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
