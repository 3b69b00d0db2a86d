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

    /// <summary>
    /// The place the camera reaches when it tries to move from <paramref name="from"/> to
    /// <paramref name="to"/>. What stops it, it slides along: the rest of the move less its part
    /// into the surface is made (and swept) too, so a camera skimming the ground or a wall keeps
    /// going the way it can instead of stopping dead.
    /// </summary>
    public static Vector3 Move(PhysicsWorld world, Vector3 centre, Vector3 from, Vector3 to)
    {
        to = WithinReach(centre, to);
        var at = Sweep(world, from, to, out var normal);
        if (normal == Vector3.Zero)
        {
            return at;
        }

        var rest = to - at;
        var into = Vector3.Dot(rest, normal);
        if (into < 0f)
        {
            rest -= normal * into;
        }

        return Sweep(world, at, WithinReach(centre, at + rest), out _);
    }

    private static Vector3 WithinReach(Vector3 centre, Vector3 to)
    {
        var offset = to - centre;
        return offset.LengthSquared() > Reach * Reach ? centre + (Vector3.Normalize(offset) * Reach) : to;
    }

    /// <summary>Where the sphere gets to on the way; <paramref name="normal"/> is the surface that stopped it, or zero.</summary>
    private static Vector3 Sweep(PhysicsWorld world, Vector3 from, Vector3 to, out Vector3 normal)
    {
        normal = Vector3.Zero;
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

        // Touching already (no surface normal to slide on): free to back away, not to press further in.
        if (hit.Distance <= 0f)
        {
            var away = from - hit.Point;
            return Vector3.Dot(away, dir) > 0f ? to : from;
        }

        normal = hit.Normal;
        return from + (dir * MathF.Max(0f, hit.Distance - Skin));
    }
}
