namespace Canopy.Engine.Services;

/// <summary>
/// Device and application services the game asks for: vibration, random numbers, noise and the
/// wall clock. The desktop backend attaches its handlers (camera shake and gamepad rumble for
/// vibration); headless, vibration is only counted.
/// </summary>
public sealed class DeviceServices
{
    private Random random;

    public DeviceServices()
    {
        Seed = Random.Shared.Next();
        random = new Random(Seed);
    }

    /// <summary>Called on every vibration request; the window shakes the camera and rumbles a gamepad.</summary>
    public event Action? Vibrated;

    public int VibrationCount { get; private set; }

    /// <summary>Wall-clock source; tests replace it.</summary>
    public Func<DateTime> Clock { get; set; } = static () => DateTime.Now;

    public DateTime Now => Clock();

    public void Vibrate()
    {
        VibrationCount++;
        Vibrated?.Invoke();
    }

    /// <summary>The run's seed: the last one given to <see cref="SeedRandom"/>, or one drawn at start.</summary>
    public int Seed { get; private set; }

    /// <summary>Reseeds the shared random generator.</summary>
    public void SeedRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>A float in 0..1 inclusive of both ends.</summary>
    public float Value() => (float)(random.Next(0, 1 << 24) / (double)((1 << 24) - 1));

    /// <summary>A float between min and max, both ends possible.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value());

    /// <summary>An int in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A uniformly random point inside a sphere of the given radius.</summary>
    public System.Numerics.Vector3 InsideUnitSphere(float radius = 1f)
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v * radius;
            }
        }
    }

    /// <summary>Two-dimensional Perlin noise, about 0..1.</summary>
    public float PerlinNoise(float x, float y) => Perlin.Noise(x, y);
}
