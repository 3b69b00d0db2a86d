using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.UI;

namespace Canopy.Engine.Replay;

/// <summary>
/// Plays a recording back. Before each frame the host asks <see cref="BeforeFrame"/> for the
/// frame's real seconds (which also makes the frame's recorded clicks); as an input pass in the
/// recorder's place it then replaces whatever the devices wrote with the recorded input, so the
/// window's own mouse and keyboard cannot disturb a replay. After each frame,
/// <see cref="CheckFrame"/> compares the state with the recorded hash of that frame, if any.
/// </summary>
public sealed class ReplayPlayback : IInputPass
{
    private readonly EngineLoop engine;
    private readonly ReplayFile file;
    private readonly Func<StateHash> hashState;
    private InputSnapshot current;
    private int nextInput;
    private int nextHash;

    public ReplayPlayback(EngineLoop engine, ReplayFile file, Func<StateHash> hashState)
    {
        this.engine = engine;
        this.file = file;
        this.hashState = hashState;
        current = file.InputAt(file.InputFrames[0]);
        engine.InputPasses.Insert(engine.InputPasses.IndexOf(engine.UIInput), this);
    }

    /// <summary>Hashes compared so far.</summary>
    public int HashesMatched { get; private set; }

    /// <summary>Whether every recorded frame has been played.</summary>
    public bool IsFinished(long framesRun) => framesRun >= file.FrameCount;

    /// <summary>
    /// Prepares frame <paramref name="frame"/> (1-based): makes its recorded clicks and returns its
    /// real seconds. Null with <paramref name="problem"/> set when a recorded click finds no button.
    /// </summary>
    public double? BeforeFrame(long frame, Scene scene, out string? problem)
    {
        problem = null;
        var frames = file.InputFrames;
        var fresh = nextInput < frames.Count && frames[nextInput] == frame;
        if (fresh)
        {
            current = file.InputAt(frames[nextInput++]);
            foreach (var path in current.Clicks)
            {
                var button = UIElementPath.Find(scene, path)?.GetComponent<Button>();
                if (button is null || !button.Click())
                {
                    problem = $"frame {frame}: the recorded click on {path} finds no shown button";
                    return null;
                }
            }
        }

        return current.FrameSeconds;
    }

    public void Feed(Scene scene, InputState input) => input.Restore(current);

    public void React(Scene scene, InputState input)
    {
    }

    /// <summary>After frame <paramref name="frame"/>: null when it matches (or has no hash), else one line naming the first difference.</summary>
    public string? CheckFrame(long frame)
    {
        if (nextHash >= file.Hashes.Count || file.Hashes[nextHash].Frame != frame)
        {
            return null;
        }

        var recorded = file.Hashes[nextHash++];
        var difference = recorded.FirstDifference(hashState());
        if (difference is not null)
        {
            var second = Math.Floor(engine.Time.UnscaledTime).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return $"frame {frame} (second {second}): {difference}";
        }

        HashesMatched++;
        return null;
    }
}
