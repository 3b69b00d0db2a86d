using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.UI;

namespace Canopy.Engine.Replay;

/// <summary>
/// Records a run. As an input pass placed just before the UI's, it captures each frame's input
/// after the devices and any input script wrote it and before the UI and on-screen controls
/// turn it into clicks and stick values, which they do again the same way on replay. Clicks the
/// host makes itself (<see cref="Click"/>) are recorded by element path with the next frame.
/// At the end of each frame it writes the state's hash whenever the real clock passed a whole
/// second, and <see cref="Finish"/> writes one for the last frame.
/// </summary>
public sealed class ReplayRecorder : IInputPass
{
    private readonly EngineLoop engine;
    private readonly ReplayWriter writer;
    private readonly Func<StateHash> hashState;
    private readonly InputSnapshot current = new();
    private readonly InputSnapshot previous = new();
    private readonly List<string> pendingClicks = [];
    private long lastHashedFrame;
    private double nextSecond = 1;

    public ReplayRecorder(EngineLoop engine, ReplayWriter writer, Func<StateHash> hashState)
    {
        this.engine = engine;
        this.writer = writer;
        this.hashState = hashState;
        engine.InputPasses.Insert(engine.InputPasses.IndexOf(engine.UIInput), this);
        engine.FrameEnded += EndFrame;
    }

    /// <summary>Clicks <paramref name="button"/> now, between frames, and records the click with the next frame.</summary>
    public bool Click(Button button)
    {
        var path = UIElementPath.Of(button.Object);
        if (!button.Click())
        {
            return false;
        }

        pendingClicks.Add(path);
        return true;
    }

    public void Feed(Scene scene, InputState input)
    {
        var frame = engine.Time.FrameCount;
        input.Capture(current);
        current.FrameSeconds = engine.Time.UnscaledDeltaSeconds;
        current.Clicks.Clear();
        current.Clicks.AddRange(pendingClicks);
        pendingClicks.Clear();
        if (frame == 1 || !current.SameAs(previous))
        {
            writer.WriteInput(frame, current);
        }

        current.CopyTo(previous);
    }

    public void React(Scene scene, InputState input)
    {
    }

    private void EndFrame()
    {
        var now = engine.Time.UnscaledTime;
        if (now >= nextSecond)
        {
            nextSecond = Math.Floor(now) + 1;
            Hash();
        }
    }

    /// <summary>Call once when the run ends: the last frame is always hashed, so a replay checks the end state; recording stops.</summary>
    public void Finish()
    {
        engine.FrameEnded -= EndFrame;
        engine.InputPasses.Remove(this);
        if (engine.Time.FrameCount > 0 && lastHashedFrame != engine.Time.FrameCount)
        {
            Hash();
        }
    }

    private void Hash()
    {
        lastHashedFrame = engine.Time.FrameCount;
        writer.WriteHash(lastHashedFrame, hashState());
    }
}
