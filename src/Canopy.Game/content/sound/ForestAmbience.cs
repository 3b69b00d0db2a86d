using System.Numerics;
using Canopy.Engine.Audio;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>
/// The forest's ambience around the squirrel: wind that grows the higher it climbs above the
/// ground, distant birds everywhere (a little fainter by the water, whose noise covers them), and
/// running water that swells near the pond, the stream and the east pool. Three looping voices
/// whose volumes ease towards the place's mix each frame (about a second to settle), on real
/// time, so the forest still breathes behind a paused screen.
/// </summary>
public sealed class ForestAmbience : Component
{
    /// <summary>Metres from the water's edge at which its sound has faded out.</summary>
    public const float WaterReach = 22f;

    public Transform listener = null!;

    /// <summary>The ground's height under a point (x, z).</summary>
    public Func<float, float, float> groundHeight = null!;

    /// <summary>Metres from a point (x, z) to the nearest water's edge; the play forest's by default.</summary>
    public Func<float, float, float> waterDistance = WaterDistance;

    public AudioSource wind = null!;

    public AudioSource birds = null!;

    public AudioSource water = null!;

    /// <summary>Per-second rate of the ease towards the place's mix.</summary>
    public float ease = 2.5f;

    public override void OnFrame()
    {
        var p = listener.Position;
        var target = Mix(p.Y - groundHeight(p.X, p.Z), waterDistance(p.X, p.Z));
        var k = 1f - MathF.Exp(-ease * Time.UnscaledDeltaTime);
        wind.Volume += (target.X - wind.Volume) * k;
        birds.Volume += (target.Y - birds.Volume) * k;
        water.Volume += (target.Z - water.Volume) * k;
    }

    /// <summary>The wind, birds and water volumes for a listener at <paramref name="p"/>, <paramref name="height"/> metres above the ground.</summary>
    public static Vector3 Mix(Vector3 p, float height) => Mix(height, WaterDistance(p.X, p.Z));

    /// <summary>The wind, birds and water volumes <paramref name="height"/> metres above the ground and <paramref name="toWater"/> metres from water.</summary>
    public static Vector3 Mix(float height, float toWater)
    {
        var near = 1f - Math.Clamp(toWater / WaterReach, 0f, 1f);
        var waterVolume = 0.55f * near * near;
        var windVolume = 0.16f + (0.34f * Math.Clamp(height / 12f, 0f, 1f));
        var birdVolume = 0.32f * (1f - (0.4f * near));
        return new Vector3(windVolume, birdVolume, waterVolume);
    }

    /// <summary>Metres from the nearest water's edge (0 on or in the water).</summary>
    public static float WaterDistance(float x, float z)
    {
        var stream = ForestPlan.Stream.Distance(x, z) - ForestPlan.StreamHalfWidth;
        var pond = EllipseDistance(ForestPlan.Pond, x, z);
        var pool = EllipseDistance(ForestPlan.EastPool, x, z);
        return MathF.Max(0f, MathF.Min(stream, MathF.Min(pond, pool)));
    }

    // Close enough for a sound: the radial excess scaled by the smaller radius.
    private static float EllipseDistance(Ellipse e, float x, float z) => (e.Norm(x, z) - 1f) * MathF.Min(e.Radii.X, e.Radii.Y);
}
