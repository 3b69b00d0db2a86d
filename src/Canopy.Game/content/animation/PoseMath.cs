namespace Canopy.Game.Content;

/// <summary>Small curve helpers shared by the pose functions.</summary>
internal static class PoseMath
{
    public const float Tau = MathF.PI * 2f;

    /// <summary>0 → 1 over <paramref name="seconds"/> with an eased start and end.</summary>
    public static float Ramp(float t, float seconds)
    {
        var x = Math.Clamp(t / seconds, 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    /// <summary>Fraction of the way through a cycle of <paramref name="period"/> seconds.</summary>
    public static float Cycle(float t, float period) => (t / period) - MathF.Floor(t / period);

    /// <summary>A pulse 0 → 1 → 0 over the part of the cycle from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static float Pulse(float c, float start, float end)
    {
        if (c <= start || c >= end)
        {
            return 0f;
        }

        return MathF.Sin(MathF.PI * (c - start) / (end - start));
    }

    public static float Positive(float x) => x > 0f ? x : 0f;
}
