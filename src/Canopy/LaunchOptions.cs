namespace Canopy;

/// <summary>What the command line asked for. Null means "not given".</summary>
internal sealed class LaunchOptions
{
    public bool Headless { get; set; }

    public bool Help { get; set; }

    public int? Frames { get; set; }

    public string? DataDir { get; set; }

    public int? Scene { get; set; }

    public int? Level { get; set; }

    public string? ReportPath { get; set; }

    public int? Seed { get; set; }

    /// <summary>Press the objective screen's play button after the first frame.</summary>
    public bool AutoPlay { get; set; }
}
