namespace Canopy.Engine.Core;

/// <summary>
/// Pictures of the window taken on request: game code asks for one with <see cref="Request"/>,
/// and the platform writes the frame being drawn (scene and shown UI, at the window's size) to
/// the file once that frame's drawing is done, then reports how it went. Headless there is no
/// picture to take (<see cref="Available"/> false).
/// </summary>
public sealed class ScreenCaptures
{
    /// <summary>Set by a platform that can take pictures (the window).</summary>
    public bool Available { get; set; }

    /// <summary>The file the next drawn frame goes to, until the platform takes it.</summary>
    public string? Pending { get; private set; }

    /// <summary>Asks for the frame drawn at the end of this frame to be written to <paramref name="path"/> (PNG).</summary>
    public void Request(string path)
    {
        Pending = path;
        Done = false;
        Error = null;
    }

    /// <summary>True once the last request was served (see <see cref="Error"/>).</summary>
    public bool Done { get; private set; }

    /// <summary>Why the last request failed; null when it worked.</summary>
    public string? Error { get; private set; }

    /// <summary>Platform: the pending picture was written (or not, with the reason).</summary>
    public void Complete(string? error)
    {
        Pending = null;
        Done = true;
        Error = error;
    }
}
