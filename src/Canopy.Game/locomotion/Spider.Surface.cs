using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game;

/// <summary>Surface adherence and stepping: the physics-step half of the body.</summary>
public sealed partial class Spider
{
    /// <summary>Share factor of the up-axis adjustment; fixed, whatever the engine's step length.</summary>
    private const float AdjustStep = 0.02f;

    /// <summary>Speed unit: scene units (times the scale) per physics step.</summary>
    private const float SpeedUnit = 0.0004f;

    /// <summary>Surface gravity unit per scale and multiplier.</summary>
    private const float GravityUnit = 0.0981f;

    /// <summary>Probes the surface, turns the up axis towards it and pulls the body onto it.</summary>
    public override void OnPhysicsStep()
    {
        if (IsLettingGo)
        {
            StepLetGo();
        }

        grdInfo = GroundCheck();
        var rate = grdInfo.rayType == RayType.ForwardRay ? forwardNormalAdjustSpeed : groundNormalAdjustSpeed;

        var t = Transform;
        var up = t.Up;
        var newUp = MathX.Slerp(up, grdInfo.groundNormal, rate * AdjustStep);
        var target = getLookRotation(MathX.ProjectOnPlane(t.Right, newUp), newUp);
        lastNormal = up;

        // Skipping a rotation that changes nothing keeps a resting body's pose flag clear.
        if (MathX.Angle(t.Rotation, target) > MathX.Epsilon)
        {
            t.Rotation = target;
        }

        if (grdInfo.distanceToGround > getGravityOffDistance())
        {
            rb.AddForce(-grdInfo.groundNormal * (gravityMultiplier * GravityUnit * getScale()));
        }
    }

    /// <summary>The forward probe wins whenever it hits, so a wall ahead takes over from the floor.</summary>
    private groundInfo GroundCheck()
    {
        if (groundCheckOn && !IsLettingGo)
        {
            if (forwardRay.castRay(out hitInfo, walkableLayer, QueryTriggers.Ignore))
            {
                return Hit(RayType.ForwardRay);
            }

            if (downRay.castRay(out hitInfo, walkableLayer, QueryTriggers.Ignore))
            {
                return Hit(RayType.DownRay);
            }
        }

        return new groundInfo(false, Vector3.UnitY, float.PositiveInfinity, RayType.None);
    }

    private groundInfo Hit(RayType probe)
    {
        var normal = Vector3.Normalize(hitInfo.Normal);
        var distance = Vector3.Distance(getColliderCenter(), hitInfo.Point) - getColliderRadius();
        return new groundInfo(true, normal, distance, probe);
    }

    /// <summary>The rotation with this up whose forward is right × up; identity when that is undefined.</summary>
    private static Quaternion getLookRotation(Vector3 right, Vector3 up)
    {
        if (up == Vector3.Zero || right == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        var angle = MathX.Angle(right, up);
        if (angle == 0f || angle == 180f)
        {
            return Quaternion.Identity;
        }

        return MathX.LookRotation(Vector3.Cross(right, up), up);
    }

    /// <summary>
    /// Shifts the root by a damped step: full length only straight ahead, none at 90° or more from
    /// the facing, and never longer than 0.99 of the down probe's radius.
    /// </summary>
    private void move(Vector3 direction, float speed)
    {
        var m = direction.Length();
        if (m > 1f)
        {
            direction /= m;
            m = 1f;
        }

        var target = Vector3.Zero;
        if (direction != Vector3.Zero)
        {
            var unit = direction / m;
            var d = MathX.Clamp01(Vector3.Dot(unit, Transform.Forward));
            var step = MathF.Min(MathF.Max(getScale() * (speed * SpeedUnit * m * d * d), 0f), 0.99f * downRayRadius);
            target = unit * step;
        }

        currentVelocity = MathX.Slerp(currentVelocity, target, 1f - walkDrag);
        Transform.Position += currentVelocity;
    }
}
