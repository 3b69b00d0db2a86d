/*
 * Poses the visual body over the root that the physics step moves, and detects whether that root
 * changed. OnFrame writes animation flags, places the body at its centroid, tilts it towards the
 * feet, adds breathing and reads the root's change flag last. bodyCentroid persists between
 * frames, so the leg-driven centroid eases on from its previous value.
 */
using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>The per-frame half of the body: animation flags, the visual body's pose, motion detection.</summary>
public sealed partial class Spider
{
    private const string NoLegsForCentroid = "Cant calculate leg centroid, legs not assigned.";
    private const string NoLegsForNormal = "Cant calculate normal, legs not assigned.";

    public override void OnFrame()
    {
        // Low water forces a walk.
        if (Scene.FindFirst<Player>()!.waterbar.FillAmount == 0.1f)
        {
            // Set before the flags are written below, so the walk flag shows it in the same frame.
            Walk = true;
            Run = false;
        }

        SetParam("idle", Idle);
        SetParam("walk", Walk);

        if (showDebug)
        {
            DrawDebug();
        }

        var bt = body.Transform;
        var u = bt.TransformDirection(bodyY);
        var dt = Time.DeltaTime;

        bodyCentroid = legCentroidAdjustment ? MathX.Lerp(bodyCentroid, getLegsCentroid(), dt * legCentroidSpeed) : getDefaultCentroid();
        bt.Position = bodyCentroid;

        if (legNormalAdjustment)
        {
            TiltToFeet(bt, u, dt * legNormalSpeed);
        }

        if (breathing && !GameOptions.ReduceMotion.Read(Engine.Settings))
        {
            var s = MathF.Sin((float)((2.0 * Math.PI * Time.GameTime / breathePeriod) % (2.0 * Math.PI)));
            // The offset runs from 0 (s = -1) to twice the magnitude times the radius (s = 1). It
            // goes on the position only; added to bodyCentroid it would build up through the
            // easing.
            bt.Position = bodyCentroid + (bt.TransformDirection(bodyY) * (breatheMagnitude * getColliderRadius() * (1f + s)));
        }

        var t = Transform;
        if (t.HasChanged)
        {
            isMoving = true;
            // Cleared once read, so the next frame sees only changes made since.
            t.HasChanged = false;
        }
        else
        {
            isMoving = false;
            Idle = true;
            SetParam("walk", false);
            SetParam("run", false);
        }
    }

    /// <summary>Pitches the visual body about the root's right axis, then rolls it about its own forward, towards the feet plane.</summary>
    private void TiltToFeet(Transform bt, Vector3 u, float share)
    {
        var n = GetLegsPlaneNormal();
        var r = Transform.Right;

        var pitch = MathX.SignedAngle(MathX.ProjectOnPlane(u, r), MathX.ProjectOnPlane(n, r), r);
        // Turns only a share of the gap: 10° at a share of 0.1 pitches by 1° this frame.
        pitch = MathX.LerpAngle(0f, pitch, share);
        bt.Rotation = MathX.AngleAxis(pitch, r) * bt.Rotation;

        var f = bt.TransformDirection(bodyZ);
        var roll = MathX.SignedAngle(u, MathX.ProjectOnPlane(n, f), f);
        roll = MathX.LerpAngle(0f, roll, share);
        bt.Rotation = MathX.AngleAxis(roll, f) * bt.Rotation;
    }

    /// <summary>The feet's average lifted to the default centroid's height, weighted along and across the up axis.</summary>
    private Vector3 getLegsCentroid()
    {
        if (legs is null || legs.Length == 0)
        {
            // Averaging zero legs would put NaN into bodyCentroid.
            Log.Error(NoLegsForCentroid);
            return body.Transform.Position;
        }

        var d = getDefaultCentroid();
        var sum = Vector3.Zero;
        foreach (var leg in legs)
        {
            sum += leg.getEndEffector().Transform.Position;
        }

        var up = Transform.Up;
        var a = sum / legs.Length;
        var c = a + MathX.Project(d - getColliderBottomPoint(), up);
        var offset = c - d;
        // With feet averaging 0.2 above the collider's bottom along up, the offset's up part is
        // 0.2, and a normal weight of 0.5 raises the centroid by 0.1. Both weights at 0 give the
        // default centroid.
        return d
            + MathX.Lerp(Vector3.Zero, MathX.Project(offset, up), legCentroidNormalWeight)
            + MathX.Lerp(Vector3.Zero, MathX.ProjectOnPlane(offset, up), legCentroidTangentWeight);
    }

    /// <summary>The root's up tipped by a share of each foot's elevation angle, leg after leg.</summary>
    private Vector3 GetLegsPlaneNormal()
    {
        var t = Transform;
        if (legs is null)
        {
            Log.Error(NoLegsForNormal);
            return t.Up;
        }

        var up = t.Up;
        var n = up;
        if (legNormalWeight <= 0f)
        {
            return n;
        }

        var root = t.Position;
        foreach (var leg in legs)
        {
            var v = leg.getEndEffector().Transform.Position - root;
            var p = MathX.ProjectOnPlane(v, up);
            // A foot straight along the up axis has no direction across it to measure elevation
            // from.
            if (p == Vector3.Zero)
            {
                continue;
            }

            // The turn from p to v tips up away from a raised foot; opposite feet at equal
            // elevation cancel out.
            n = Vector3.Transform(n, MathX.Nlerp(Quaternion.Identity, MathX.FromToRotation(p, v), legNormalWeight));
        }

        return n;
    }
}
