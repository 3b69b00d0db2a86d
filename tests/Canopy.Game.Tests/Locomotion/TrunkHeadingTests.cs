using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Locomotion;

/// <summary>Forward held into a trunk met off-centre: straight up its side, over its top and on along the heading.</summary>
public class TrunkHeadingTests
{
    private const float Radius = 0.8f;

    /// <summary>The level direction of a vector, in degrees from +z towards +x.</summary>
    private static float Azimuth(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(0.2f, 3f)]
    [InlineData(0.35f, 3f)]
    [InlineData(0f, 14f)]
    [InlineData(0.2f, 14f)]
    [InlineData(0.35f, 14f)]
    public void Forward_into_a_trunk_off_centre_climbs_without_winding_round_and_leaves_on_the_heading_it_came(float offset, float height)
    {
        var axis = new Vector2(offset * Radius, 4f);
        var w = new ClimbWorld(s => ForestProps.Trunk(s, "Trunk", new Vector3(axis.X, -Radius, axis.Y), Radius, height), groundSize: 120f);
        w.Push(1f);

        // While heading up the trunk's side, how far the squirrel's up turns round the trunk from where it first met the bark.
        float? firstSide = null;
        var wound = 0f;
        var top = 0f;
        for (var i = 0; i < 700; i++)
        {
            w.Step();
            top = MathF.Max(top, w.Position.Y);
            if (MathF.Abs(w.Up.Y) < 0.3f && w.Root.Forward.Y > 0.5f)
            {
                firstSide ??= Azimuth(w.Up);
                wound = MathF.Max(wound, MathF.Abs(MathX.DeltaAngle(firstSide.Value, Azimuth(w.Up))));
            }
        }

        Assert.True(top > height - Radius, $"never climbed over: highest {top:F2}");
        Assert.True(w.Up.Y > 0.99f && w.Position.Z > axis.Y + 5f, $"not on the ground beyond the trunk: {w.Position} up {w.Up}");
        Assert.NotNull(firstSide);
        Assert.True(wound < 10f, $"wound {wound:F0} degrees round the trunk");
        Assert.InRange(Azimuth(w.Root.Forward), -30f, 30f);
    }
}
