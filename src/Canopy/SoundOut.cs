using Canopy.Engine.Audio;
using Canopy.Engine.Core;

namespace Canopy;

/// <summary>--sound-out: what the run plays, mixed in software into a WAV file as the run goes.</summary>
internal static class SoundOut
{
    /// <summary>Starts the recording into the engine's current audio device, or prints why it cannot (null).</summary>
    public static SoundRecorder? Start(LaunchOptions options, EngineLoop engine, TextWriter stderr)
    {
        if (options.SoundOut is not { } path)
        {
            return null;
        }

        try
        {
            return SoundRecorder.Attach(engine, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            stderr.WriteLine($"canopy: cannot write the sound to {path}: {e.Message}");
            return null;
        }
    }
}
