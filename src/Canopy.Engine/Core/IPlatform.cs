using Canopy.Engine.Input;

namespace Canopy.Engine.Core;

/// <summary>
/// What the engine needs from the machine it runs on: input polled once per frame and the scene
/// drawn once per frame. The desktop window implements it; the headless host uses
/// <see cref="NullPlatform"/> or a scripted one.
/// </summary>
public interface IPlatform
{
    /// <summary>Writes this frame's device state into the input (between BeginFrame and CommitFrame).</summary>
    void PollInput(InputState input);

    /// <summary>Draws the scene and its UI. Headless platforms do nothing.</summary>
    void Render(Scene scene);
}

/// <summary>A platform that reads no devices and draws nothing.</summary>
public sealed class NullPlatform : IPlatform
{
    public static readonly NullPlatform Instance = new();

    public void PollInput(InputState input)
    {
    }

    public void Render(Scene scene)
    {
    }
}
