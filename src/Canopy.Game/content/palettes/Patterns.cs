using Canopy.Engine.Rendering;
using Canopy.Engine.Services;

namespace Canopy.Game.Content;

/// <summary>
/// Painters for the palette's pattern area. Coordinates: u along the body (tail to nose, or
/// along a limb), v from the top of the back (0) to the belly (1).
/// </summary>
public static class Patterns
{
    /// <summary>Tiger-like stripes that thin out towards a pale belly.</summary>
    public static Func<float, float, Color32> Stripes(Color32 coat, Color32 stripe, Color32 belly, int count = 9, float width = 0.42f) => (u, v) =>
    {
        if (v > 0.78f)
        {
            return belly;
        }

        var wobble = 0.35f * MathF.Sin((v * 7f) + (u * 11f)) + (0.5f * N(u * 13f, v * 5f));
        var phase = Frac((u * count) + wobble);
        var w = width * (1f - (v * 0.9f));
        if (phase < w && v > 0.02f)
        {
            return stripe;
        }

        return v > 0.62f ? Mix(coat, belly, (v - 0.62f) / 0.16f) : coat;
    };

    /// <summary>Irregular polygon patches with pale borders (giraffe).</summary>
    public static Func<float, float, Color32> Patches(Color32 patch, Color32 border, Color32 belly, int seed = 7) => (u, v) =>
    {
        if (v > 0.85f)
        {
            return belly;
        }

        var (d1, d2) = Cells(u * 5f, v * 2.6f, seed);
        return d2 - d1 < 0.16f ? border : patch;
    };

    /// <summary>Big soft blobs of <paramref name="spot"/> on <paramref name="coat"/> (cow).</summary>
    public static Func<float, float, Color32> Blotches(Color32 coat, Color32 spot, float threshold = 0.12f, float scale = 3.2f) => (u, v) =>
        N((u * scale) + 3.1f, (v * scale * 0.7f) + 1.7f) > threshold ? spot : coat;

    /// <summary>Dark back fading to a light belly with a row of scutes (crocodile).</summary>
    public static Func<float, float, Color32> Scales(Color32 back, Color32 side, Color32 belly) => (u, v) =>
    {
        if (v > 0.7f)
        {
            return (int)(u * 40) % 2 == 0 ? belly : Mix(belly, side, 0.25f);
        }

        var c = v < 0.3f ? back : side;
        var chequer = ((int)(u * 48) + (int)(v * 12)) % 2 == 0;
        return chequer ? Mix(c, back, 0.35f) : c;
    };

    /// <summary>Bands around a long body (snake), with a paler underside.</summary>
    public static Func<float, float, Color32> Bands(Color32 coat, Color32 band, Color32 belly, int count = 14) => (u, v) =>
    {
        if (v > 0.8f)
        {
            return belly;
        }

        return Frac(u * count) < 0.28f ? band : coat;
    };

    /// <summary>White bark with dark dashes across it (birch).</summary>
    public static Func<float, float, Color32> BirchBark(Color32 bark, Color32 mark) => (u, v) =>
    {
        var n = N(u * 3f, v * 20f);
        var dash = Frac((v * 9f) + (0.3f * MathF.Sin(u * 20f))) < 0.12f && N(u * 8f, v * 9f) > -0.1f;
        return dash || n > 0.28f ? mark : bark;
    };

    public static Color32 Mix(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color32(
            (byte)(a.R + ((b.R - a.R) * t)),
            (byte)(a.G + ((b.G - a.G) * t)),
            (byte)(a.B + ((b.B - a.B) * t)),
            (byte)(a.A + ((b.A - a.A) * t)));
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>Noise centred on 0 (about −0.5..0.5).</summary>
    private static float N(float x, float y) => Perlin.Noise(x, y) - 0.5f;

    /// <summary>Distances to the nearest and second-nearest jittered cell point.</summary>
    private static (float, float) Cells(float x, float y, int seed)
    {
        var best = float.MaxValue;
        var second = float.MaxValue;
        var cx = (int)MathF.Floor(x);
        var cy = (int)MathF.Floor(y);
        for (var j = -1; j <= 1; j++)
        {
            for (var i = -1; i <= 1; i++)
            {
                var gx = cx + i;
                var gy = cy + j;
                var px = gx + Hash(gx, gy, seed);
                var py = gy + Hash(gy, gx, seed + 31);
                var d = MathF.Sqrt(((px - x) * (px - x)) + ((py - y) * (py - y)));
                if (d < best)
                {
                    second = best;
                    best = d;
                }
                else if (d < second)
                {
                    second = d;
                }
            }
        }

        return (best, second);
    }

    private static float Hash(int a, int b, int seed)
    {
        unchecked
        {
            var h = (uint)((a * 374761393) + (b * 668265263) + (seed * 2147483647));
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f * 0.8f + 0.1f;
        }
    }
}
