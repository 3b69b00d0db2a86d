using System.Numerics;
using Canopy.Engine.Physics;

namespace Canopy.Game;

/// <summary>
/// Where the photo camera may go: within <see cref="Reach"/> metres of the squirrel, and never
/// through the ground, walls or trunks: each move is a sphere cast against the physics world that
/// stops the camera short of what it would touch. A camera already touching something may still
/// move away from it.
/// </summary>
public static class PhotoCamera
{
    /// <summary>Metres the camera may stray from the squirrel.</summary>
    public const float Reach = 4f;

    /// <summary>Radius of the camera's sphere (its near plane fits inside).</summary>
    public const float Radius = 0.15f;

    private const float Skin = 0.02f;

    /// <summary>What the camera runs into: ground, walls and buildings, trunks and rocks, the play area's edge.</summary>
    public const int SolidMask = (1 << Layers.Default) | (1 << 9) | (1 << 11);

    /// <summary>The place the camera reaches when it tries to move from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Vector3 Move(PhysicsWorld world, Vector3 centre, Vector3 from, Vector3 to)
    {
        var offset = to - centre;
        if (offset.LengthSquared() > Reach * Reach)
        {
            to = centre + (Vector3.Normalize(offset) * Reach);
        }

        var step = to - from;
        var length = step.Length();
        if (length < 1e-5f)
        {
            return from;
        }

        var dir = step / length;
        if (!world.SphereCast(from, Radius, dir, out var hit, length + Skin, SolidMask, QueryTriggers.Ignore))
        {
            return to;
        }

        // Touching already: free to back away, not to press further in.
        if (hit.Distance <= 0f)
        {
            var away = from - hit.Point;
            return Vector3.Dot(away, dir) > 0f ? to : from;
        }

        return from + (dir * MathF.Max(0f, hit.Distance - Skin));
    }
}
