using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game.Content;

/// <summary>
/// Keeps the player squirrel out of the animals' bodies. The locomotion body moves the squirrel by
/// setting its pose, and an enemy close by freezes its physics body, so nothing else would stop
/// it walking into a buffalo's or a crocodile's box; from inside a box its rays would look out of
/// the animal and never hit it. Each frame it is put back outside any animal it overlaps, along
/// the ground.
/// </summary>
public sealed class PlaySceneBumper : Component
{
    // Sized for a crowd of animals up front, so that play never grows it.
    private readonly List<Collider> touching = new(32);

    public CapsuleCollider capsule = null!;

    public override void OnLateFrame()
    {
        var t = Transform;
        var centre = t.TransformPoint(capsule.Center);
        var radius = capsule.Radius * t.LossyScale.Y;
        Scene.Physics().OverlapSphere(centre, radius, touching, Layers.Mask(WorldLayers.Creatures), QueryTriggers.Ignore);
        var push = Vector3.Zero;
        foreach (var c in touching)
        {
            if (c is BoxCollider box && box.AttachedRigidbody is not null)
            {
                push += OutOf(box, centre + push, radius);
            }
        }

        if (push != Vector3.Zero)
        {
            // Into the physics world at once: until the next step the squirrel's body stayed inside
            // the animal, between the squirrel's attack rays and the animal, and no attack landed.
            t.Position += push;
            if (capsule.AttachedRigidbody is { } body)
            {
                Scene.Physics().SyncTransform(body);
            }
        }
    }

    /// <summary>The horizontal move that takes a sphere at <paramref name="centre"/> clear of <paramref name="box"/>.</summary>
    private static Vector3 OutOf(BoxCollider box, Vector3 centre, float radius)
    {
        var bt = box.Transform;
        var scale = bt.LossyScale;
        var half = box.Size * scale * 0.5f;
        var local = Vector3.Transform(centre - bt.TransformPoint(box.Center), Quaternion.Inverse(bt.Rotation));
        var closest = Vector3.Clamp(local, -half, half);
        var gap = local - closest;
        gap.Y = 0f;
        Vector3 outLocal;
        if (MathF.Abs(local.X) < half.X && MathF.Abs(local.Z) < half.Z)
        {
            // Inside: out through the nearer side.
            var dx = half.X - MathF.Abs(local.X);
            var dz = half.Z - MathF.Abs(local.Z);
            outLocal = dx < dz
                ? new Vector3(MathF.CopySign(dx + radius, local.X == 0f ? 1f : local.X), 0f, 0f)
                : new Vector3(0f, 0f, MathF.CopySign(dz + radius, local.Z == 0f ? 1f : local.Z));
        }
        else
        {
            var d = gap.Length();
            if (d >= radius || d < 1e-6f)
            {
                return Vector3.Zero;
            }

            outLocal = gap / d * (radius - d);
        }

        var world = Vector3.Transform(outLocal, bt.Rotation);
        world.Y = 0f;
        return world;
    }
}
