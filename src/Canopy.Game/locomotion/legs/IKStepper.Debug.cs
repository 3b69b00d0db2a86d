/*
 * Draws one leg's stepping state from fields set at creation and by the latest step; OnFrame calls
 * it after advancing the swing, so the target shown includes this frame's movement.
 */
using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>Development drawing of the leg's positions, casts and root range.</summary>
public partial class IKStepper
{
    private static readonly Color DefaultColour = new(0.2f, 0.9f, 0.2f, 1f);
    private static readonly Color PredictionColour = new(1f, 0.3f, 0.2f, 1f);
    private static readonly Color LastResortColour = new(1f, 0.9f, 0.1f, 1f);
    private static readonly Color CastColour = new(0.5f, 0.5f, 1f, 1f);
    private static readonly Color RangeColour = new(0.9f, 0.4f, 0.9f, 1f);

    private void drawDebug()
    {
        var dev = Scene.Dev;
        if (!dev.Enabled)
        {
            return;
        }

        var size = debugIconScale * spider.getScale();
        dev.DrawPoint(getDefaultPosition(), size, DefaultColour);
        dev.DrawPoint(getLastResortPosition(), size, LastResortColour);
        dev.DrawPoint(prediction, size, PredictionColour);
        // Traces how the latest step was aimed: foot, foot at default height, overshoot, final
        // aim. With landingLead above 0 the final aim isn't computed from the overshoot, so the
        // last segment merely joins them.
        dev.DrawLine(lastEndEffectorPos, projPrediction, PredictionColour);
        dev.DrawLine(projPrediction, overshootPrediction, PredictionColour);
        dev.DrawLine(overshootPrediction, prediction, PredictionColour);

        foreach (var cast in casts.Values)
        {
            cast.draw(CastColour);
        }

        var body = spider.Transform;
        var pivot = rootJoint.getRotationPoint();
        // Both limits were stored in the body frame at creation, so the rays turn with the body,
        // not the hinge.
        dev.DrawRay(pivot, body.TransformDirection(minOrient) * chainLength, RangeColour);
        dev.DrawRay(pivot, body.TransformDirection(maxOrient) * chainLength, RangeColour);
        // Swing targets are ungrounded, so the line stays yellow until the foot lands on a
        // grounded one.
        dev.DrawLine(pivot, ikChain.getTarget().position, ikChain.getTarget().grounded ? DefaultColour : LastResortColour);
    }
}
