using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Raycasting;

namespace Canopy.Game;

/// <summary>The fan of fourteen casts that finds a foothold near the aim point, or near the default position.</summary>
public partial class IKStepper
{
    private const int PredictionFrontalIndex = 0;
    private const int DefaultFrontalIndex = 6;

    /// <summary>Least angle between a frontal cast and the normal of a surface it may stand the foot on.</summary>
    private const float FrontalFacingAngle = 115f;

    /// <summary>Share of the chain length around the default foothold within which a hold is taken without a trial solve.</summary>
    private const float TrustedShare = 0.3f;

    /// <summary>The cast names in search order.</summary>
    private static readonly string[] CastNames =
    [
        "Prediction Frontal", "Prediction Out", "Prediction Down", "Prediction In Far", "Prediction In Mid", "Prediction In Close",
        "Default Frontal", "Default Out", "Default Down", "Default In Far", "Default In Mid", "Default In Close",
        "Prediction Back", "Default Back",
    ];

    private const int PredictionBackIndex = 12;

    /// <summary>How deep (collider radii) below the aim point the back casts run.</summary>
    private const float BackCastDepth = 0.5f;

    private readonly Dictionary<string, Cast> casts = new(StringComparer.Ordinal);
    private CastMode builtMode;
    private RaycastHit hitInfo;

    /// <summary>
    /// Lays the fourteen casts out around the aim point <paramref name="p"/> and the default position
    /// <paramref name="d"/>. The cast objects are kept and only re-pointed, so a search allocates nothing;
    /// a change of cast mode builds them afresh.
    /// </summary>
    private void initializeCasts(Vector3 p, Vector3 d)
    {
        if (casts.Count != CastNames.Length || builtMode != castMode)
        {
            casts.Clear();
            foreach (var name in CastNames)
            {
                Cast cast = castMode == CastMode.SphereCast ? new SphereCast(0f) : new RayCast();
                cast.setScene(Scene);
                casts[name] = cast;
            }

            builtMode = castMode;
        }

        var body = spider.Transform;
        var u = body.Up;
        var r = spider.getColliderRadius();
        var o = body.Position;
        var f = body.TransformPoint(frontalStartPositionLocal);
        var top = body.TransformPoint(rayTopFocalPoint);
        var bottom = body.TransformPoint(rayBottomFocalPoint);

        layOut(PredictionFrontalIndex, p, rayInwardsEndOffset, u, r, o, f, top, bottom);

        // The default far-inward cast reaches as far towards the bottom focal point as the prediction's does.
        var farShare = rayInwardsEndOffset * Vector3.Distance(bottom, d) / Vector3.Distance(p, bottom);
        layOut(DefaultFrontalIndex, d, float.IsNaN(farShare) ? 0f : farShare, u, r, o, f, top, bottom);

        // Last, a little below each point and back towards the body: over a sharp edge (the top of
        // a wall) the surface ahead turns away under the body, where no other cast reaches.
        var back = body.Forward * chainLength;
        var depth = u * (BackCastDepth * r);
        set(PredictionBackIndex, p - depth, p - depth - back);
        set(PredictionBackIndex + 1, d - depth, d - depth - back);

        if (castMode == CastMode.SphereCast)
        {
            var sphereRadius = radius * spider.getScale();
            foreach (var cast in casts.Values)
            {
                ((SphereCast)cast).setRadius(sphereRadius);
            }
        }
    }

    private void layOut(int first, Vector3 x, float farShare, Vector3 u, float r, Vector3 o, Vector3 f, Vector3 top, Vector3 bottom)
    {
        var frontalEnd = f + (MathX.SafeNormalize(MathX.ProjectOnPlane(x - f, u)) * rayFrontalLength * chainLength);
        set(first, MathX.Lerp(f, frontalEnd, rayFrontalOriginOffset), frontalEnd);
        set(first + 1, MathX.Lerp(top, x, rayOutwardsOriginOffset), MathX.Lerp(x, top + (2f * (x - top)), rayOutwardsEndOffset));
        set(first + 2, x + (u * downRayHeight * r), x - (u * downRayDepth * r));
        set(first + 3, x, MathX.Lerp(x, bottom, farShare));
        set(first + 4, x, o - (u * 4f * r));
        set(first + 5, x, o - (u * 1.5f * r));
    }

    private static float Sq(float x) => x * x;

    private void set(int index, Vector3 from, Vector3 to)
    {
        var cast = casts[CastNames[index]];
        cast.setOrigin(from);
        cast.setEnd(to);
    }

    /// <summary>
    /// The first surface point the casts find, tried in order, that the leg can hold its foot on
    /// (when it lands, <paramref name="landingIn"/> seconds from now);
    /// when none can be held, the one it comes closest to; with no hit at all, the last-resort
    /// point in the air.
    /// </summary>
    private TargetInfo findTargetOnSurface(float landingIn)
    {
        initializeCasts(prediction, getDefaultPosition());
        var physics = Scene.Physics();
        var centre = spider.Transform.Position;
        var limit = holdError * spider.getScale();
        var best = new TargetInfo(getLastResortPosition(), spider.Transform.Up, false);
        var bestError = float.PositiveInfinity;
        var near = getDefaultPosition();
        var nearSq = Sq(TrustedShare * chainLength);
        for (var i = 0; i < CastNames.Length; i++)
        {
            var name = CastNames[i];
            var cast = casts[name];

            // A start hidden from the body centre lies behind a wall; what it finds is not reachable.
            var sight = cast.getOrigin() - centre;
            if (physics.Raycast(centre, sight, out _, sight.Length(), stepLayer, QueryTriggers.Ignore))
            {
                continue;
            }

            if (!cast.castRay(out hitInfo, stepLayer, QueryTriggers.Ignore))
            {
                continue;
            }

            // Frontal casts only count surfaces that face them.
            if ((i == PredictionFrontalIndex || i == DefaultFrontalIndex) && MathX.Angle(hitInfo.Normal, cast.getDirection()) < FrontalFacingAngle)
            {
                continue;
            }

            var found = new TargetInfo(hitInfo.Point, hitInfo.Normal, true);

            // On a thin trunk or an edge a cast can find bark the leg cannot hold a foot on (out
            // of reach, or past a hinge's limit); it would be dragged and step again at once.
            // Judged from where the body will be when the foot lands; a hold close by the default
            // foothold needs no trial.
            var landed = found.position - (bodyVelocity * landingIn);
            var error = limit > 0f && Vector3.DistanceSquared(landed, near) > nearSq ? ikChain.trialError(new TargetInfo(landed, found.normal, true), limit) : 0f;
            if (error < bestError)
            {
                best = found;
                bestError = error;
                lastHitRay = name;
            }

            if (error <= limit)
            {
                if (printDebugLogs)
                {
                    Log.Info("Got a target point from the cast '" + name);
                }

                return found;
            }
        }

        if (printDebugLogs && !best.grounded)
        {
            Log.Info("No ray was able to find a target position. Therefore i will return a default position.");
        }

        return best;
    }
}
