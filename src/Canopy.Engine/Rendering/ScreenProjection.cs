using System.Numerics;

namespace Canopy.Engine.Rendering;

/// <summary>
/// Where world points fall on a screen seen through a camera, as the window draws them: a pinhole
/// of the camera's vertical field of view looking along its +Z, x right and y up on screen.
/// Works headless, so layout code can place things over the 3D view without the renderer.
/// </summary>
public readonly struct ScreenProjection
{
    private readonly Vector3 position;
    private readonly Quaternion toCamera;
    private readonly float focal;
    private readonly float aspect;
    private readonly float halfWidth;
    private readonly float halfHeight;

    public ScreenProjection(Camera camera, int width, int height)
    {
        position = camera.Transform.Position;
        toCamera = Quaternion.Conjugate(Quaternion.Normalize(camera.Transform.Rotation));
        halfWidth = width * 0.5f;
        halfHeight = height * 0.5f;
        TanHalfHeight = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 170f) * MathF.PI / 360f);
        focal = halfHeight / TanHalfHeight;
        aspect = width / (float)Math.Max(1, height);
    }

    /// <summary>Tangent of half the vertical field of view.</summary>
    public float TanHalfHeight { get; }

    /// <summary>Tangent of half the horizontal field of view.</summary>
    public float TanHalfWidth => TanHalfHeight * aspect;

    /// <summary>The point in the camera's frame (x right, y up, z forward).</summary>
    public Vector3 ToCamera(Vector3 world) => Vector3.Transform(world - position, toCamera);

    /// <summary>The pixel a point lands on (top-left origin); false when it is behind the camera.</summary>
    public bool ToPixel(Vector3 world, out Vector2 pixel)
    {
        var c = ToCamera(world);
        if (c.Z <= 1e-4f)
        {
            pixel = default;
            return false;
        }

        pixel = new Vector2(halfWidth + (c.X / c.Z * focal), halfHeight - (c.Y / c.Z * focal));
        return true;
    }
}
