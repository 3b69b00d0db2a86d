using Canopy.Engine.Input;
using Canopy.Engine.Rendering;

namespace Canopy;

/// <summary>What the command line asked for. Null means "not given".</summary>
internal sealed class LaunchOptions
{
    public bool Headless { get; set; }

    public bool Help { get; set; }

    public bool Version { get; set; }

    public string? WriteIconPath { get; set; }

    public int? Frames { get; set; }

    public string? DataDir { get; set; }

    public int? Scene { get; set; }

    public int? Level { get; set; }

    public string? ReportPath { get; set; }

    public int? Seed { get; set; }

    /// <summary>Press the objective screen's play button after the first frame.</summary>
    public bool AutoPlay { get; set; }

    /// <summary>The input script file given with --input.</summary>
    public string? InputPath { get; set; }

    /// <summary>The input script, read and checked before the run starts.</summary>
    public InputScript? Input { get; set; }

    public string? ScreenshotPath { get; set; }

    public string? RecordPath { get; set; }

    /// <summary>Where --sound-out writes the run's sound.</summary>
    public string? SoundOut { get; set; }

    public string? ReplayPath { get; set; }

    /// <summary>Seed of the random-input player, when it plays.</summary>
    public int? Monkey { get; set; }

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Fullscreen { get; set; }

    public bool DevLines { get; set; }

    /// <summary>Render scale, shadow quality and view distance (--render-scale, --shadows, --view-distance, --no-shadows).</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.Default;

    public bool NoVsync { get; set; }

    /// <summary>Frame-rate cap of the window (--fps), standing over the stored one; 0 runs uncapped.</summary>
    public int? TargetFps { get; set; }

    public bool Gallery { get; set; }
}
