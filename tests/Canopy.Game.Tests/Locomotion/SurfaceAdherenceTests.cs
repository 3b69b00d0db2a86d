/*
 * Drives the squirrel with held input on simulated ground, walls and trunks, and checks where its
 * body ends up and which way its up axis points. Each test builds a ClimbWorld, sets the forward
 * input with Push, which stays in force until changed, and steps until the body settles, climbs or
 * lands. The spider's collider and normals are then compared with the known geometry of the
 * surface.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Locomotion;

/// <summary>The body on real physics: resting, walking, climbing walls and trunks, letting go.</summary>
public class SurfaceAdherenceTests
{
    private static float Degrees(Vector3 a, Vector3 b) => MathX.Angle(a, b);

    /// <summary>Surface gap of the capsule above flat ground at y = 0.</summary>
    private static float GapAboveGround(ClimbWorld w) => w.Spider.getColliderCenter().Y - w.Spider.getColliderRadius();

    [Fact]
    public void Dropped_on_flat_ground_it_settles_within_the_gravity_off_distance_then_walks_and_runs_straight()
    {
        // It starts 0.6 above its resting height, so it has to fall before it can settle.
        var w = new ClimbWorld(start: new Vector3(0, ClimbingSquirrel.RestHeight + 0.6f, 0));
        w.Step(150);

        Assert.InRange(GapAboveGround(w), -0.02f, w.Spider.getGravityOffDistance());
        Assert.True(Degrees(Vector3.UnitY, w.Up) < 2f, $"up {w.Up}");
        Assert.False(w.Spider.getIsMoving());
        Assert.True(w.Spider.Idle);

        var start = w.Position;
        w.Push(1f);
        w.Step(100);
        var walked = w.Position - start;
        // Z is left out because it is the walking direction; sideways and vertical drift must stay
        // near zero.
        Assert.True(MathF.Abs(walked.X) < 0.01f && MathF.Abs(walked.Y) < 0.02f, $"drifted {walked}");
        // After 100 steps the damped velocity has levelled out at the full walking step.
        Assert.Equal(w.Spider.walkSpeed * 0.0004f, w.Spider.getCurrentVelocityPerFixedFrame().Length(), 4);
        Assert.True(w.Spider.getIsMoving());

        w.Host.Hold(Key.LeftShift);
        w.Step(60);
        Assert.Equal(w.Spider.runSpeed * 0.0004f, w.Spider.getCurrentVelocityPerFixedFrame().Z, 4);
        Assert.InRange(GapAboveGround(w), -0.02f, w.Spider.getGravityOffDistance());
    }

    [Fact]
    public void A_wall_ahead_turns_the_up_axis_at_the_forward_rate_while_the_floor_is_under_it_and_the_body_climbs()
    {
        // The wall's face is at z = 0.42, within the forward probe of a body resting at the origin.
        var w = new ClimbWorld(s => ForestProps.Wall(s, "Wall", new Vector3(0, 3f, 0.72f), new Vector3(6f, 6f, 0.6f), 0f));
        var wallNormal = -Vector3.UnitZ;
        // The part of the remaining angle closed in one 0.02 s step. A share of 0.1, for example,
        // would take 90 degrees to 81 and then to 72.9, so the turn slows as it nears the wall's
        // normal.
        var share = w.Spider.forwardNormalAdjustSpeed * 0.02f;

        var angle = Degrees(w.Up, wallNormal);
        Assert.Equal(90f, angle, 2);
        for (var i = 0; i < 4; i++)
        {
            var up = w.Up;
            w.Step();
            Assert.Equal(wallNormal.Z, w.Spider.getGroundNormal().Z, 4);
            // The last normal is the up axis as it was before this step, hence the copy taken
            // first.
            Assert.Equal(up, w.Spider.getLastNormal());
            var next = Degrees(w.Up, wallNormal);
            Assert.Equal(angle * (1f - share), next, 1);
            angle = next;
        }

        w.Push(1f);
        // The wall reaches y = 6, so a body at 3 is still on its face and not over the top.
        Assert.True(w.Host.StepUntil(() => w.Position.Y > 3f, 150), $"did not climb: {w.Position}");
        Assert.True(Degrees(w.Up, wallNormal) < 3f, $"up {w.Up}");
        Assert.InRange(w.Position.Z, 0.42f - w.Spider.getColliderRadius() - 0.12f, 0.42f);
    }

    [Fact]
    public void Forward_at_a_trunk_carries_the_body_up_it_and_space_lets_go_so_it_rights_itself_and_falls()
    {
        var trunkAxis = new Vector2(0, 3.5f);
        const float trunkRadius = 0.8f;
        var w = new ClimbWorld(s => ForestProps.Trunk(s, "Trunk", new Vector3(trunkAxis.X, -trunkRadius, trunkAxis.Y), trunkRadius, 14f));
        w.Push(1f);
        Assert.True(w.Host.StepUntil(() => w.Position.Y > 5f, 400), $"never climbed: {w.Position}");

        // The level vector from the trunk's axis to the body is the bark's outward normal there.
        // Its length less both radii is the gap between body and bark.
        var radial = new Vector3(w.Position.X - trunkAxis.X, 0, w.Position.Z - trunkAxis.Y);
        Assert.InRange(radial.Length() - trunkRadius - w.Spider.getColliderRadius(), -0.1f, 0.1f);
        Assert.True(Degrees(w.Up, radial) < 5f, $"up {w.Up} radial {radial}");

        // Forward is released first so that the fall is not mixed with climbing input.
        w.Push(0f);
        w.Host.Hold(Key.Space);
        w.Step(2);
        // With the grip let go, the ground normal falls back to world up, and the body rights
        // itself towards that while falling.
        Assert.Equal(Vector3.UnitY, w.Spider.getGroundNormal());
        var height = w.Position.Y;
        w.Step(40);
        Assert.True(w.Position.Y < height - 1f, "did not fall");
        Assert.True(Degrees(w.Up, Vector3.UnitY) < 10f, $"not upright: {w.Up}");

        Assert.True(w.Host.StepUntil(() => w.Position.Y < ClimbingSquirrel.RestHeight + 0.05f, 300), "never landed");
    }
}
