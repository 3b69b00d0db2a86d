/*
 * Turns the engine's component hooks into journal entries of the form label.hook, such as
 * "m.destroy", so a test can compare their order as plain strings.
 */
using Canopy.Engine.Core;

namespace Canopy.Engine.Tests.Core;

/// <summary>A component that records every hook it gets into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "p";

    /// <summary>
    /// Counts OnFrame calls apart from the journal, so a test can check how many frames ran without
    /// searching strings.
    /// </summary>
    public int Frames { get; private set; }

    public override void OnCreate() => Journal.Add($"{Label}.create");

    public override void OnEnable() => Journal.Add($"{Label}.enable");

    public override void OnStart() => Journal.Add($"{Label}.start");

    public override void OnPhysicsStep() => Journal.Add($"{Label}.step");

    public override void OnFrame()
    {
        Frames++;
        Journal.Add($"{Label}.frame");
    }

    public override void OnLateFrame() => Journal.Add($"{Label}.late");

    public override void OnDisable() => Journal.Add($"{Label}.disable");

    public override void OnDestroy() => Journal.Add($"{Label}.destroy");
}
