using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>
/// A leg's hinges held as plain numbers while the solver works, so a sweep costs arithmetic
/// rather than scene updates: each hinge's local pose, axis and the turn it has taken so far,
/// and the world pose of each, recomputed from the turned hinge down exactly as the scene's
/// transforms would compute them. When the solve ends each hinge takes its whole turn in one
/// step. Fits chains whose hinges turn about their own origin and hang one below the other,
/// with the foot tip below the last; the shared buffers serve one solve at a time.
/// </summary>
internal static class ChainPose
{
    private const int MaxJoints = 8;

    private static readonly Vector3[] LocalPosition = new Vector3[MaxJoints];
    private static readonly Quaternion[] LocalRotation = new Quaternion[MaxJoints];
    private static readonly Vector3[] LocalScale = new Vector3[MaxJoints];
    private static readonly Vector3[] Axis = new Vector3[MaxJoints];
    private static readonly float[] Turn = new float[MaxJoints];

    // The hinge's angle in the loaded pose less its current angle, so limits hold for a built pose too.
    private static readonly float[] Start = new float[MaxJoints];
    private static readonly Matrix4x4[] World = new Matrix4x4[MaxJoints];
    private static readonly Quaternion[] WorldRotation = new Quaternion[MaxJoints];
    private static Matrix4x4 baseWorld;
    private static Quaternion baseRotation;
    private static Vector3 tipLocal;
    private static int count;

    /// <summary>Whether the chain can be solved this way.</summary>
    public static bool Fits(JointHinge[] joints, SceneObject endEffector)
    {
        if (joints.Length == 0 || joints.Length > MaxJoints || endEffector.Transform.Parent != joints[^1].Transform)
        {
            return false;
        }

        for (var i = 0; i < joints.Length; i++)
        {
            if (joints[i].rotationPointOffset != Vector3.Zero || joints[i].Transform.Parent is null || (i > 0 && joints[i].Transform.Parent != joints[i - 1].Transform))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Reads the chain's current pose.</summary>
    public static void Load(JointHinge[] joints, SceneObject endEffector) => Load(joints, endEffector, false);

    /// <summary>Reads the chain as it was built, whatever pose its hinges hold now.</summary>
    public static void LoadBuilt(JointHinge[] joints, SceneObject endEffector) => Load(joints, endEffector, true);

    private static void Load(JointHinge[] joints, SceneObject endEffector, bool built)
    {
        count = joints.Length;
        var parent = joints[0].Transform.Parent!;
        baseWorld = parent.LocalToWorld;
        baseRotation = parent.Rotation;
        for (var i = 0; i < count; i++)
        {
            var t = joints[i].Transform;
            LocalPosition[i] = built ? joints[i].getCreationPosition() : t.LocalPosition;
            LocalRotation[i] = built ? joints[i].getCreationRotation() : t.LocalRotation;
            LocalScale[i] = t.LocalScale;
            Axis[i] = joints[i].getLocalAxis();
            Turn[i] = 0f;
            Start[i] = built ? -joints[i].getCurrentAngle() : 0f;
        }

        tipLocal = endEffector.Transform.LocalPosition;
        Refresh(0);
    }

    public static Vector3 JointPosition(int i) => World[i].Translation;

    public static Vector3 JointAxis(int i) => Vector3.Transform(Axis[i], WorldRotation[i]);

    public static Vector3 Tip => Vector3.Transform(tipLocal, World[count - 1]);

    /// <summary>Adds a turn of <paramref name="degrees"/> to hinge <paramref name="i"/> and moves everything below it.</summary>
    public static void Rotate(int i, float degrees)
    {
        if (degrees == 0f)
        {
            return;
        }

        Turn[i] += degrees;
        Refresh(i);
    }

    /// <summary>The turn hinge <paramref name="i"/> has taken in this solve.</summary>
    public static float TurnOf(int i) => Start[i] + Turn[i];

    /// <summary>Gives every hinge its whole turn.</summary>
    public static void Store(JointHinge[] joints)
    {
        for (var i = 0; i < count; i++)
        {
            joints[i].commitTurn(Turn[i]);
        }
    }

    /// <summary>World poses from hinge <paramref name="from"/> down, as the scene's transforms compute them.</summary>
    private static void Refresh(int from)
    {
        for (var i = from; i < count; i++)
        {
            var rotation = Turn[i] == 0f ? LocalRotation[i] : Quaternion.Normalize(LocalRotation[i] * MathX.AngleAxis(Turn[i], Axis[i]));
            var local = MathX.LocalMatrix(LocalPosition[i], rotation, LocalScale[i]);
            var parentWorld = i == 0 ? baseWorld : World[i - 1];
            var parentRotation = i == 0 ? baseRotation : WorldRotation[i - 1];
            World[i] = local * parentWorld;
            WorldRotation[i] = Quaternion.Normalize(parentRotation * rotation);
        }
    }
}
