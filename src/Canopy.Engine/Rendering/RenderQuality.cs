using System.Globalization;

namespace Canopy.Engine.Rendering;

/// <summary>How the sun's shadows are drawn: not at all, a small cheap map, or a finer filtered one.</summary>
public enum ShadowQuality
{
    Off = 0,
    Low = 1,
    High = 2,
}

/// <summary>How far the camera sees, as a share of what each camera asks for.</summary>
public enum ViewDistance
{
    Near = 0,
    Normal = 1,
    Far = 2,
}

/// <summary>
/// The player's drawing choices, as plain values a window reads each frame and an options
/// screen can show: the share of the window's pixels drawn in 3D, the shadow quality and the view
/// distance. Values out of range are clamped, so a stored or typed value never breaks drawing.
/// </summary>
public sealed record RenderQuality
{
    public const float MinimumScale = 0.5f;
    public const float MaximumScale = 1f;

    private readonly float renderScale = 1f;

    /// <summary>Everything at its best: full resolution, fine shadows, the normal view.</summary>
    public static RenderQuality Default { get; } = new();

    /// <summary>For slow machines: three quarters of the pixels, the small shadow map, the near view.</summary>
    public static RenderQuality Low { get; } = new() { RenderScale = 0.75f, Shadows = ShadowQuality.Low, ViewDistance = ViewDistance.Near };

    /// <summary>Share of the window's width and height the 3D scene is drawn at (0.5–1; the UI is always sharp).</summary>
    public float RenderScale
    {
        get => renderScale;
        init => renderScale = float.IsFinite(value) ? Math.Clamp(value, MinimumScale, MaximumScale) : MaximumScale;
    }

    public ShadowQuality Shadows { get; init; } = ShadowQuality.High;

    public ViewDistance ViewDistance { get; init; } = ViewDistance.Normal;

    /// <summary>How much of a camera's far distance is drawn: near 0.6, normal 1, far 1.35.</summary>
    public float ViewScale => ViewDistance switch
    {
        ViewDistance.Near => 0.6f,
        ViewDistance.Far => 1.35f,
        _ => 1f,
    };

    /// <summary>Reads a shadow quality name (off, low, high; any case), or null when it is none of them.</summary>
    public static ShadowQuality? ParseShadows(string text) => text.Trim().ToLowerInvariant() switch
    {
        "off" => ShadowQuality.Off,
        "low" => ShadowQuality.Low,
        "high" => ShadowQuality.High,
        _ => null,
    };

    /// <summary>Reads a view distance name (near, normal, far; any case), or null when it is none of them.</summary>
    public static ViewDistance? ParseViewDistance(string text) => text.Trim().ToLowerInvariant() switch
    {
        "near" => ViewDistance.Near,
        "normal" => ViewDistance.Normal,
        "far" => ViewDistance.Far,
        _ => null,
    };

    /// <summary>Reads a render scale such as "0.75", clamped to 0.5–1, or null when it is no number.</summary>
    public static float? ParseScale(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? Math.Clamp(v, MinimumScale, MaximumScale) : null;
}
