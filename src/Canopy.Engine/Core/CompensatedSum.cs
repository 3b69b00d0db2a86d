namespace Canopy.Engine.Core;

/// <summary>
/// A running sum of doubles that carries the rounding error of each addition forward (Neumaier's
/// compensated summation), so adding a frame time a million times is exact to the last bit or so
/// instead of drifting by the rounding of every step.
/// </summary>
public struct CompensatedSum
{
    private double sum;
    private double compensation;

    public readonly double Value => sum + compensation;

    public void Add(double value)
    {
        var t = sum + value;
        compensation += Math.Abs(sum) >= Math.Abs(value) ? (sum - t) + value : (value - t) + sum;
        sum = t;
    }
}
