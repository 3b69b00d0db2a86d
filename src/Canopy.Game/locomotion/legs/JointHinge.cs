using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>
/// One hinge of a leg: turns its object (and with it everything below it) about one axis through
/// one pivot, within an angle range measured from the pose the hinge had at creation.
/// </summary>
public class JointHinge : Component
{
    /// <summary>When true the hinge never turns.</summary>
    public bool deactivateJoint;

    /// <summary>When true turns are clamped to <see cref="minAngle"/>..<see cref="maxAngle"/>.</summary>
    public bool useRotationLimits = true;

    /// <summary>Reference object for the root-based axis modes.</summary>
    public SceneObject root = null!;

    public rotationAxisMode rotMode = rotationAxisMode.RootX;

    /// <summary>Reverses the axis.</summary>
    public bool negative;

    /// <summary>Extra rotation (Euler angles, degrees) applied to the chosen axis in the joint's local frame.</summary>
    public Vector3 rotationAxisOrientation;

    /// <summary>Pivot in the joint's local frame, in hundredths of local units.</summary>
    public Vector3 rotationPointOffset;

    /// <summary>Lower turn limit in degrees, relative to the angle at creation.</summary>
    public float minAngle = -90f;

    /// <summary>Upper turn limit in degrees, relative to the angle at creation.</summary>
    public float maxAngle = 90f;

    /// <summary>Share of each solver correction this hinge applies.</summary>
    public float weight = 1f;

    private Vector3 rotationAxisLocal;
    private float currentAngle;
    private bool axisFixed;
    private Vector3 creationPosition;
    private Quaternion creationRotation;

    public override void OnCreate()
    {
        fixAxis();
        creationPosition = Transform.LocalPosition;
        creationRotation = Transform.LocalRotation;
    }

    public override void OnFrame()
    {
        if (minAngle > maxAngle)
        {
            Log.Error("The minimum hinge angle on " + Name + " is larger than the maximum hinge angle.");
            maxAngle = minAngle;
        }
    }

    /// <summary>The hinge axis in world space.</summary>
    public Vector3 getRotationAxis()
    {
        fixAxis();
        return Transform.TransformDirection(rotationAxisLocal);
    }

    /// <summary>The pivot in world space.</summary>
    public Vector3 getRotationPoint() => Transform.TransformPoint(0.01f * rotationPointOffset);

    public float getWeight() => weight;

    public float getAngleRange() => maxAngle - minAngle;

    /// <summary>
    /// Turns the hinge by <paramref name="angle"/> degrees, brought into (−180, 180] and, with
    /// limits on, cut so the accumulated angle stays within them.
    /// </summary>
    public void applyRotation(float angle)
    {
        if (deactivateJoint)
        {
            return;
        }

        var a = allowedTurn(angle, 0f);
        if (rotationPointOffset == Vector3.Zero)
        {
            // About its own origin: the same turn, as one local rotation (no world round trip).
            fixAxis();
            Transform.LocalRotation = Transform.LocalRotation * MathX.AngleAxis(a, rotationAxisLocal);
        }
        else
        {
            Transform.RotateAround(getRotationPoint(), getRotationAxis(), a);
        }

        currentAngle += a;
    }

    /// <summary>
    /// The turn <see cref="applyRotation"/> would make for <paramref name="angle"/> after a turn of
    /// <paramref name="pending"/> degrees not yet applied; 0 for a deactivated hinge.
    /// </summary>
    internal float allowedTurn(float angle, float pending)
    {
        if (deactivateJoint)
        {
            return 0f;
        }

        var a = angle % 360f;
        if (a == -180f)
        {
            a = 180f;
        }
        else if (a > 180f)
        {
            a -= 360f;
        }
        else if (a < -180f)
        {
            a += 360f;
        }

        if (useRotationLimits)
        {
            // Lower limit wins when the limits are crossed, as the per-frame check will make it.
            var now = currentAngle + pending;
            a = MathF.Max(minAngle, MathF.Min(maxAngle, now + a)) - now;
        }

        return a;
    }

    /// <summary>The hinge axis in the joint's own frame.</summary>
    internal Vector3 getLocalAxis()
    {
        fixAxis();
        return rotationAxisLocal;
    }

    /// <summary>Takes, in one local rotation about its own origin, the sum of turns a solve worked out for it.</summary>
    internal void commitTurn(float degrees)
    {
        if (degrees == 0f)
        {
            return;
        }

        Transform.LocalRotation = Transform.LocalRotation * MathX.AngleAxis(degrees, getLocalAxis());
        currentAngle += degrees;
    }

    internal float getCurrentAngle() => currentAngle;

    internal Vector3 getCreationPosition() => creationPosition;

    internal Quaternion getCreationRotation() => creationRotation;

    /// <summary>Back to the local pose the hinge had at creation, with its angle 0 again.</summary>
    public void resetToCreationPose()
    {
        Transform.LocalPosition = creationPosition;
        Transform.LocalRotation = creationRotation;
        currentAngle = 0f;
    }

    /// <summary>
    /// Fixes the axis in the joint's frame once. Runs at creation, or earlier when a stepper created
    /// before this hinge already asks for the axis, so creation order within a scene does not matter.
    /// </summary>
    private void fixAxis()
    {
        if (axisFixed)
        {
            return;
        }

        axisFixed = true;
        var a = rotMode switch
        {
            rotationAxisMode.RootX => root.Transform.Right,
            rotationAxisMode.RootY => root.Transform.Up,
            rotationAxisMode.RootZ => root.Transform.Forward,
            rotationAxisMode.LocalX => Transform.Right,
            rotationAxisMode.LocalY => Transform.Up,
            rotationAxisMode.LocalZ => Transform.Forward,
            _ => Vector3.Zero,
        };

        if (negative)
        {
            a = -a;
        }

        rotationAxisLocal = Vector3.Transform(Transform.InverseTransformDirection(a), MathX.Euler(rotationAxisOrientation));
    }
}
