namespace Canopy.Game;

/// <summary>
/// A lift profile over a step: keyed values at times (normally 0..1), eased between neighbouring
/// keys so the foot leaves and lands without a jolt. Before the first key and after the last the
/// end values hold; a curve without keys is 0 everywhere.
/// </summary>
public sealed class StepCurve
{
    private readonly float[] times;
    private readonly float[] values;

    /// <summary>Keys as (time, value) pairs; they are sorted by time.</summary>
    public StepCurve(params (float Time, float Value)[] keys)
    {
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        times = [.. sorted.Select(k => k.Time)];
        values = [.. sorted.Select(k => k.Value)];
    }

    /// <summary>Rises from 0 to 1 at mid-step and back to 0.</summary>
    public static StepCurve Arch() => new((0f, 0f), (0.5f, 1f), (1f, 0f));

    /// <summary>The same value all the way.</summary>
    public static StepCurve Constant(float value) => new((0f, value), (1f, value));

    public float Evaluate(float time)
    {
        var n = times.Length;
        if (n == 0)
        {
            return 0f;
        }

        if (time <= times[0])
        {
            return values[0];
        }

        for (var i = 1; i < n; i++)
        {
            if (time <= times[i])
            {
                var span = times[i] - times[i - 1];
                var u = span > 0f ? (time - times[i - 1]) / span : 1f;
                var eased = u * u * (3f - (2f * u));
                return values[i - 1] + ((values[i] - values[i - 1]) * eased);
            }
        }

        return values[n - 1];
    }
}
