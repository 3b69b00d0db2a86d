/*
 * Checks where Spider places its visual body relative to the default centroid, under leg centroid,
 * leg normal and breathing adjustments. WithFeet settles a body and gives it legs whose feet stay
 * at chosen points, so the expected pose can be worked out by hand. Each test then switches on the
 * adjustments it needs, steps the world and reads the body's transform. Breathing is off except in
 * its own test, as the bob would shift the measured positions.
 */
using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game.Tests.Locomotion;

/// <summary>Where the visual body sits: the default centroid, the legs' centroid, the feet-plane tilt and the breathing bob.</summary>
public class VisualBodyTests
{
    /// <summary>A resting body with still leg chains whose feet sit at the given offsets from the visual body's rest point (or from the root).</summary>
    private static (ClimbWorld World, Vector3 RestPoint) WithFeet(bool fromRoot, params Vector3[] feet)
    {
        var w = new ClimbWorld();
        w.Squirrel.Controller.Enabled = false;
        w.Spider.breathing = false;
        w.Step(20);
        // Read only after the settling steps, because feet placed from an earlier centroid would
        // be off by however far the body sank.
        var rest = w.Spider.getDefaultCentroid();
        var legs = new IKChain[feet.Length];
        for (var i = 0; i < feet.Length; i++)
        {
            var foot = w.Host.Scene.CreateObject("Foot" + i);
            foot.Transform.Position = (fromRoot ? w.Position : rest) + feet[i];
            // With solving off and the end effector given directly, the foot stays where it was
            // put. Both are set before the chain is added to its object.
            var chain = new IKChain { deactivateSolving = true, endEffector = foot };
            w.Host.Scene.CreateObject("Leg" + i).AddComponent(chain);
            legs[i] = chain;
        }

        w.Spider.legs = legs;
        return (w, rest);
    }

    /// <summary>
    /// The four feet average (0.2, -0.2, 0) from the rest point. The normal weight of 0.5 halves
    /// the height to -0.1 and the tangent weight of 1 keeps the 0.2 sideways, which gives the
    /// expected offset.
    /// </summary>
    [Fact]
    public void The_legs_centroid_follows_the_feet_by_its_normal_and_tangent_shares()
    {
        var (w, rest) = WithFeet(false, new(0.1f, -0.2f, 0.2f), new(0.3f, -0.2f, 0.2f), new(0.1f, -0.2f, -0.2f), new(0.3f, -0.2f, -0.2f));
        w.Spider.legCentroidAdjustment = true;
        // A speed this high lets the body reach its target within the single step taken.
        w.Spider.legCentroidSpeed = 1000f;
        w.Spider.legCentroidNormalWeight = 0.5f;
        w.Spider.legCentroidTangentWeight = 1f;
        w.Step();

        var expected = rest + new Vector3(0.2f, -0.1f, 0f);
        Assert.True(Vector3.Distance(expected, w.Spider.body.Transform.Position) < 1e-4f, $"body at {w.Spider.body.Transform.Position}, expected {expected}");

        w.Spider.legCentroidAdjustment = false;
        w.Step();
        Assert.True(Vector3.Distance(rest, w.Spider.body.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Feet_on_a_slope_tilt_the_visual_body_back_towards_the_slope_without_rolling_it()
    {
        // Four feet on a plane through the root that rises 10 degrees forwards.
        var rise = MathF.Tan(10f * MathX.Deg2Rad) * 0.2f;
        var (w, _) = WithFeet(true, new(0.1f, rise, 0.2f), new(-0.1f, rise, 0.2f), new(0.1f, -rise, -0.2f), new(-0.1f, -rise, -0.2f));
        // Perpendicular to the slope direction (0, rise, 0.2), as the products 0.2 * rise and
        // -rise * 0.2 cancel. It leans towards -Z because the ground rises forwards.
        var slopeNormal = Vector3.Normalize(new Vector3(0, 0.2f, -rise));
        w.Spider.legNormalAdjustment = true;
        w.Spider.legNormalSpeed = 1000f;
        w.Spider.legNormalWeight = 0.25f;
        w.Step(3);

        var up = w.Spider.body.Transform.Up;
        Assert.True(up.Z < -0.1f, $"not tilted back: {up}");
        // The slope normal leans 10 degrees, so the body must lean at least 7.5: the weight of
        // 0.25 does not mean a quarter of the tilt.
        Assert.True(MathX.Angle(slopeNormal, up) < 2.5f, $"up {up}, slope normal {slopeNormal}");
        Assert.Equal(0f, up.X, 3);
    }

    [Fact]
    public void Missing_legs_are_reported_each_frame_and_the_body_stays_put()
    {
        var w = new ClimbWorld();
        w.Squirrel.Controller.Enabled = false;
        w.Spider.breathing = false;
        w.Step(10);
        var at = w.Spider.body.Transform.Position;
        w.Spider.legs = null!;
        w.Spider.legCentroidAdjustment = true;
        w.Spider.legNormalAdjustment = true;
        w.Spider.legNormalWeight = 1f;
        var errors = w.Host.Log.ErrorCount;

        w.Step(3);

        // Two adjustments are on for three frames, and each frame must add two errors, so 6 in
        // all.
        Assert.Equal(errors + 6, w.Host.Log.ErrorCount);
        Assert.Equal(at, w.Spider.body.Transform.Position);
        Assert.True(MathX.Angle(Vector3.UnitY, w.Spider.body.Transform.Up) < 1e-3f);
    }

    /// <summary>
    /// The lift runs from 0 to twice the magnitude times the collider radius, here 0.2 radii, and
    /// not to either side of the centroid.
    /// </summary>
    [Fact]
    public void Breathing_bobs_from_the_centroid_up_to_twice_the_magnitude()
    {
        var w = new ClimbWorld();
        w.Squirrel.Controller.Enabled = false;
        w.Spider.breathing = true;
        w.Spider.breathePeriod = 1f;
        w.Spider.breatheMagnitude = 0.1f;
        var rest = w.Spider.getDefaultCentroid().Y;
        var low = float.MaxValue;
        var high = float.MinValue;
        for (var i = 0; i < 100; i++)
        {
            w.Step();
            // Measured from the centroid of the same frame, so movement of the whole body does not
            // count as breathing.
            var lift = w.Spider.body.Transform.Position.Y - w.Spider.getDefaultCentroid().Y;
            low = MathF.Min(low, lift);
            high = MathF.Max(high, lift);
        }

        var top = 2f * 0.1f * w.Spider.getColliderRadius();
        Assert.InRange(low, -1e-4f, 0.01f * top);
        Assert.InRange(high, 0.98f * top, top + 1e-4f);
        Assert.True(MathF.Abs(rest - w.Spider.getDefaultCentroid().Y) < 0.01f);
    }
}
