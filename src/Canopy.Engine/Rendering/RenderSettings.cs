using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Engine.Rendering;

/// <summary>A scene's light and fog. Fog colour components above 1 are presented clamped.</summary>
public sealed class RenderSettings
{
    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.62f, 0.72f, 0.82f);

    /// <summary>Distance where fog starts and where it is complete.</summary>
    public float FogStart { get; set; } = 8f;

    public float FogEnd { get; set; } = 60f;

    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    public Color SunColor { get; set; } = new(1f, 0.95f, 0.85f);

    public Color Ambient { get; set; } = new(0.42f, 0.46f, 0.52f);

    public Color SkyTop { get; set; } = new(0.35f, 0.58f, 0.92f);

    public Color SkyHorizon { get; set; } = new(0.75f, 0.86f, 0.95f);

    /// <summary>Distance fog that is always on (atmosphere), independent of the game's fog switch.</summary>
    public float HazeStart { get; set; } = 60f;

    public float HazeEnd { get; set; } = 220f;
}
