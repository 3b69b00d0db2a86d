using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Engine.Raylib.TestScenes;

/// <summary>Circles a point at a fixed distance and height, always looking at it.</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 30f;

    public float Height { get; set; } = 12f;

    /// <summary>Degrees per second of game time (0 holds still).</summary>
    public float DegreesPerSecond { get; set; } = 6f;

    public float AngleDegrees { get; set; }

    public override void OnStart() => Place();

    public override void OnLateFrame()
    {
        AngleDegrees += DegreesPerSecond * Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        var a = AngleDegrees * MathF.PI / 180f;
        Transform.Position = Center + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Center + new Vector3(0, 2, 0));
    }
}
