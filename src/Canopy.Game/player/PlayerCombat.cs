using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game;

/// <summary>
/// The squirrel's two attacks. <see cref="Attack"/> turns every emitter 20 degrees further (the
/// turn stays, so the pick rays use it too), schedules one projectile per emitter and hurts snakes,
/// scorpions and cats by 2 per ray; <see cref="Attack1"/> casts from the emitters as they are and
/// hurts snakes by 2 and scorpions by 6. The projectiles are visual only: the rays do the damage.
/// </summary>
public sealed partial class Player
{
    /// <summary>Degrees each emitter turns about its own up axis per press of <see cref="Attack"/>.</summary>
    public const float SweepDegrees = 20f;

    public const float FireDelay = 0.5f;

    public const float ProjectileSpeed = 3f;

    /// <summary>Result of the last attack ray.</summary>
    public RaycastHit hitt;

    /// <summary>Length of the attack rays.</summary>
    public float range;

    /// <summary>Where projectile copies appear; they fly along its forward direction.</summary>
    public Transform Attack_point = null!;

    /// <summary>Template of the projectile; its root carries a physics body.</summary>
    public Prefab rocketPrefab = null!;

    /// <summary>The sweeping attack.</summary>
    public void Attack()
    {
        anim.SetBool("attack", true);
        var physics = Scene.Physics();
        for (var i = 0; i < Rays.Length; i++)
        {
            var emitter = Rays[i].Transform;
            emitter.Rotate(MathX.Up, SweepDegrees, Space.Self);
            Invoke(nameof(Fire), FireDelay);
            if (!CastAttackRay(physics, emitter))
            {
                continue;
            }

            var tag = hitt.Object.Tag;
            if (tag == GameTags.Snake || tag == GameTags.Scorpion || tag == GameTags.Cat)
            {
                Log.Debug(tag);
                hitt.Collider.Object.GetComponent<Enemy>()!.power(2f);
            }
        }
    }

    public void attack_false() => anim.SetBool("attack", false);

    /// <summary>The plain attack: no turn, no projectile.</summary>
    public void Attack1()
    {
        anim.SetBool("attack1", true);
        var physics = Scene.Physics();
        for (var i = 0; i < Rays.Length; i++)
        {
            if (!CastAttackRay(physics, Rays[i].Transform))
            {
                continue;
            }

            var tag = hitt.Object.Tag;
            if (tag == GameTags.Snake)
            {
                Log.Debug(tag);
                hitt.Collider.Object.GetComponent<Enemy>()!.power(2f);
            }
            else if (tag == GameTags.Scorpion)
            {
                Log.Debug(tag);
                hitt.Collider.Object.GetComponent<Enemy>()!.power(6f);
            }
        }
    }

    public void attack_false1() => anim.SetBool("attack1", false);

    /// <summary>One projectile copy at the attack point, flying forward.</summary>
    public void Fire() => Launch(rocketPrefab, Attack_point, ProjectileSpeed);

    private bool CastAttackRay(PhysicsWorld physics, Transform emitter)
    {
        var origin = emitter.Position;
        if (!physics.Raycast(origin, emitter.Forward, out hitt, range))
        {
            return false;
        }

        Scene.Dev.DrawLine(origin, hitt.Point, Color.Yellow);
        return true;
    }
}
