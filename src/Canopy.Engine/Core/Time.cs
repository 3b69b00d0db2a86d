namespace Canopy.Engine.Core;

/// <summary>
/// The engine's clocks. <see cref="DeltaTime"/> is the scaled frame time (the fixed step while a
/// physics step runs); <see cref="GameTime"/> advances by scaled time and stands still at time
/// scale 0; the unscaled clocks always run. Frame times arrive and are summed in double precision,
/// with compensated sums, so the clocks stay exact over any length of run; the float views are rounded from them.
/// </summary>
public sealed class Time
{
    private float timeScale = 1f;

    /// <summary>Length of one physics step in seconds of game time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame time fed to the simulation; longer frames are cut so catch-up cannot spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 0.2f;

    /// <summary>Most physics steps run in one frame.</summary>
    public int MaximumStepsPerFrame { get; set; } = 8;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Scaled seconds of this frame, or the fixed step inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, wherever it is read.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary><see cref="FrameDeltaTime"/> in full precision, for clocks summed over a whole run.</summary>
    public double FrameDeltaSeconds { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real seconds this frame was given, exactly as passed to the engine.</summary>
    public double UnscaledDeltaSeconds { get; private set; }

    private CompensatedSum gameTime;
    private CompensatedSum unscaledTime;
    private CompensatedSum fixedTime;

    /// <summary>Seconds of game time since the engine started.</summary>
    public double GameTime => gameTime.Value;

    /// <summary>Game time as a float, for game code that wants plain seconds.</summary>
    public float Seconds => (float)GameTime;

    public double UnscaledTime => unscaledTime.Value;

    /// <summary>Number of the current frame, starting at 1 for the first frame run.</summary>
    public long FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Game time the physics simulation has reached.</summary>
    public double FixedTime => fixedTime.Value;

    private double accumulator;

    /// <summary>Advances the clocks for a new frame and returns how many physics steps it owes.</summary>
    internal int BeginFrame(double unscaledDelta)
    {
        if (!double.IsFinite(unscaledDelta) || unscaledDelta < 0)
        {
            unscaledDelta = 0;
        }

        FrameCount++;
        UnscaledDeltaSeconds = unscaledDelta;
        UnscaledDeltaTime = (float)unscaledDelta;
        unscaledTime.Add(unscaledDelta);
        FrameDeltaSeconds = Math.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        FrameDeltaTime = (float)FrameDeltaSeconds;
        gameTime.Add(FrameDeltaSeconds);

        accumulator += FrameDeltaSeconds;
        var steps = 0;
        while (accumulator >= FixedDeltaTime - 1e-9 && steps < MaximumStepsPerFrame)
        {
            accumulator -= FixedDeltaTime;
            steps++;
        }

        if (steps == MaximumStepsPerFrame && accumulator > FixedDeltaTime)
        {
            // Drop what cannot be caught up.
            accumulator = 0;
        }

        return steps;
    }

    internal void CompleteFixedStep() => fixedTime.Add(FixedDeltaTime);
}
