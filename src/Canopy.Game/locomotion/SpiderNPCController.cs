using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>
/// Steers a body by itself: a heading from slow Perlin noise in a frame that rolls with the
/// surface, and stretches of walking and standing from faster noise.
/// </summary>
public sealed class SpiderNPCController : Component
{
    private static readonly Color DirectionColour = new(1f, 0.9f, 0.2f);
    private static readonly Color RightColour = new(1f, 0.25f, 0.25f);
    private static readonly Color ForwardColour = new(0.25f, 0.45f, 1f);

    public bool showDebug;

    public Spider spider = null!;

    private float perlinDirectionStep = 0.07f;
    private float perlinSpeedStep = 0.5f;
    private float startValue;
    private Vector3 Z;
    private Vector3 X;
    private Vector3 Y;

    public override void OnCreate()
    {
        var services = Engine.Services;
        // Seeded from the run's seed rather than the clock, so a recorded run wanders the same way again.
        services.SeedRandom(services.Seed);
        startValue = services.Value();
        var t = Transform;
        Z = t.Forward;
        X = t.Right;
        Y = t.Up;
    }

    public override void OnPhysicsStep()
    {
        updateCoordinateSystem();
        var input = getRandomDirection() * getRandomBinaryValue(0f, 1f, 0.4f);
        spider.walk(input);
        spider.turn(input);
        if (showDebug)
        {
            Scene.Dev.DrawRay(spider.Transform.Position, input * (0.1f * spider.getScale()), DirectionColour, Time.FixedDeltaTime);
        }
    }

    public override void OnFrame()
    {
        if (!showDebug)
        {
            return;
        }

        var at = spider.Transform.Position;
        var length = 0.5f * spider.getScale();
        Scene.Dev.DrawRay(at, X * length, RightColour);
        Scene.Dev.DrawRay(at, Z * length, ForwardColour);
    }

    /// <summary>Rolls the wander frame onto the latest surface normal without drifting in heading.</summary>
    private void updateCoordinateSystem()
    {
        var n = spider.getGroundNormal();
        var q = MathX.FromToRotation(Y, n);
        X = MathX.SafeNormalize(MathX.ProjectOnPlane(Vector3.Transform(X, q), n));
        Z = MathX.SafeNormalize(MathX.ProjectOnPlane(Vector3.Transform(Z, q), n));
        Y = n;
    }

    private Vector3 getRandomDirection()
    {
        var t = NoiseTime();
        var v = 2f * (Engine.Services.PerlinNoise(t * perlinDirectionStep, startValue) - 0.5f);
        var h = 2f * (Engine.Services.PerlinNoise(t * perlinDirectionStep, startValue + 0.3f) - 0.5f);
        return MathX.SafeNormalize((X * h) + (Z * v));
    }

    private float getRandomBinaryValue(float min, float max, float threshold)
    {
        var p = Engine.Services.PerlinNoise(NoiseTime() * perlinSpeedStep, startValue + 0.6f);
        var bit = p < threshold ? 0f : 1f;
        return (bit * (max - min)) + min;
    }

    /// <summary>Game time as the physics step sees it (it advances step by step).</summary>
    private float NoiseTime() => (float)(Time.InPhysicsStep ? Time.FixedTime : Time.GameTime);
}
