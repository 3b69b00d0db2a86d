using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Engine.Animation;

/// <summary>
/// Binds a rig's part names to the objects under one root, remembers their rest poses and
/// blends the offsets that pose functions write. Rotations are weighted sums of unit
/// quaternions (normalised at the end, with the rest pose filling any missing weight);
/// translations are weighted sums. Parts the root does not have are silently skipped.
/// </summary>
public sealed class PoseWriter
{
    private readonly PoseRig rig;
    private readonly SceneObject root;
    private Transform?[] parts = [];
    private Vector3[] restPosition = [];
    private Quaternion[] restRotation = [];
    private Vector4[] rotationSum = [];
    private float[] rotationWeight = [];
    private Vector3[] positionSum = [];
    private bool[] left = [];
    private float[] handoff = [];
    private Quaternion[] handoffRotation = [];
    private Vector3[] handoffPosition = [];
    private AnimatorState? leavingState;
    private int boundVersion = -1;

    internal PoseWriter(PoseRig rig, SceneObject root)
    {
        this.rig = rig;
        this.root = root;
    }

    /// <summary>Weight of the pose being written now (0..1).</summary>
    public float Weight { get; internal set; } = 1f;

    /// <summary>The object whose descendants are the parts.</summary>
    public SceneObject Root => root;

    /// <summary>Whether the part exists on this model.</summary>
    public bool Has(int part) => (uint)part < (uint)parts.Length && parts[part] is not null;

    /// <summary>Turns a part from its rest rotation by Euler angles in degrees (applied Z, X, then Y, in the part's own frame).</summary>
    public void Rotate(int part, float x, float y, float z) => Rotate(part, MathX.Euler(x, y, z));

    public void Rotate(int part, Vector3 eulerDegrees) => Rotate(part, MathX.Euler(eulerDegrees));

    /// <summary>Turns a part from its rest rotation by <paramref name="offset"/> (in the part's own frame).</summary>
    public void Rotate(int part, Quaternion offset)
    {
        if (!Has(part) || Weight <= 0f)
        {
            return;
        }

        // Keep every contribution in the hemisphere of the rest pose so sums do not cancel.
        var q = offset.W < 0 ? new Vector4(-offset.X, -offset.Y, -offset.Z, -offset.W) : new Vector4(offset.X, offset.Y, offset.Z, offset.W);
        rotationSum[part] += q * Weight;
        rotationWeight[part] += Weight;
    }

    /// <summary>Shifts a part from its rest position by <paramref name="offset"/>, in its parent's frame.</summary>
    public void Move(int part, Vector3 offset)
    {
        if (!Has(part) || Weight <= 0f)
        {
            return;
        }

        positionSum[part] += offset * Weight;
    }

    public void Move(int part, float x, float y, float z) => Move(part, new Vector3(x, y, z));

    /// <summary>Looks the parts up again and takes their current local poses as the rest pose.</summary>
    public void Rebind()
    {
        var n = rig.Count;
        parts = new Transform?[n];
        restPosition = new Vector3[n];
        restRotation = new Quaternion[n];
        rotationSum = new Vector4[n];
        rotationWeight = new float[n];
        positionSum = new Vector3[n];
        left = new bool[n];
        handoff = new float[n];
        handoffRotation = new Quaternion[n];
        handoffPosition = new Vector3[n];
        leavingState = null;
        for (var i = 0; i < n; i++)
        {
            var name = rig.NameOf(i);
            var o = root.Name == name ? root : root.FindDescendant(name);
            if (o is null)
            {
                continue;
            }

            parts[i] = o.Transform;
            restPosition[i] = o.Transform.LocalPosition;
            restRotation[i] = o.Transform.LocalRotation;
        }

        boundVersion = rig.Version;
    }

    /// <summary>Clears the accumulated offsets; binds first if the rig changed.</summary>
    internal void Begin()
    {
        if (boundVersion != rig.Version)
        {
            Rebind();
        }

        Array.Clear(rotationSum);
        Array.Clear(rotationWeight);
        Array.Clear(positionSum);
        Weight = 1f;
    }

    /// <summary>Whether the part is left to other code by the state shown last.</summary>
    public bool IsLeft(int part) => (uint)part < (uint)left.Length && left[part];

    /// <summary>Writes rest pose plus blended offsets into every bound part.</summary>
    internal void Apply() => Apply(null, 0f, 0f, false);

    /// <summary>
    /// Writes rest pose plus blended offsets into every bound part that <paramref name="current"/>
    /// does not leave to other code (every part with <paramref name="writeLeft"/>). A part taken
    /// back from that code blends from the pose it was left in to the written one over
    /// <paramref name="fade"/> seconds.
    /// </summary>
    internal void Apply(AnimatorState? current, float deltaTime, float fade, bool writeLeft)
    {
        var leaving = writeLeft ? null : current;
        var changed = !ReferenceEquals(leaving, leavingState);
        leavingState = leaving;
        var handoffStep = fade > 0f ? deltaTime / fade : 1f;
        for (var i = 0; i < parts.Length; i++)
        {
            var t = parts[i];
            if (t is null)
            {
                continue;
            }

            if (changed)
            {
                var leave = leaving is not null && leaving.LeavesPart(i);
                if (left[i] && !leave)
                {
                    handoff[i] = 1f;
                    handoffRotation[i] = t.LocalRotation;
                    handoffPosition[i] = t.LocalPosition;
                }

                left[i] = leave;
            }

            if (left[i])
            {
                continue;
            }

            var w = rotationWeight[i];
            var sum = rotationSum[i];
            if (w < 1f)
            {
                sum.W += 1f - w;
            }

            var offset = Quaternion.Identity;
            var len = sum.Length();
            if (len > 1e-6f)
            {
                sum /= len;
                offset = new Quaternion(sum.X, sum.Y, sum.Z, sum.W);
            }

            var rotation = restRotation[i] * offset;
            var position = restPosition[i] + positionSum[i];
            if (handoff[i] > 0f)
            {
                var h = handoff[i] = MathF.Max(0f, handoff[i] - handoffStep);
                rotation = Quaternion.Slerp(rotation, handoffRotation[i], h);
                position = Vector3.Lerp(position, handoffPosition[i], h);
            }
            if (t.LocalRotation != rotation)
            {
                t.LocalRotation = rotation;
            }

            if (t.LocalPosition != position)
            {
                t.LocalPosition = position;
            }
        }
    }

    /// <summary>Puts every bound part back in its rest pose.</summary>
    public void ResetToRest()
    {
        if (boundVersion != rig.Version)
        {
            return;
        }

        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i] is { } t)
            {
                t.LocalRotation = restRotation[i];
                t.LocalPosition = restPosition[i];
            }
        }
    }
}
