using System.Text.Json;
using Canopy.Engine.Core;
using Canopy.Game;

namespace Canopy;

/// <summary>How the player's squirrel stood at exit: feet planted then, and the largest planted-foot slide and sink of the run, in centimetres.</summary>
internal readonly record struct FeetReport(int Planted, int Total, float MaxSlideCm, float MaxSinkCm)
{
    /// <summary>The player's foot measurements, or null when the scene has no squirrel on procedural legs.</summary>
    public static FeetReport? Capture(Scene? scene)
    {
        if (scene?.FindFirst<FootWatch>() is not { } watch)
        {
            return null;
        }

        return new FeetReport(watch.Planted, watch.Total, watch.MaxSlide * 100f, watch.MaxSink * 100f);
    }

    public static void Write(Utf8JsonWriter json, FeetReport? feet)
    {
        if (feet is not { } f)
        {
            json.WriteNull("feet");
            return;
        }

        json.WriteStartObject("feet");
        json.WriteNumber("planted", f.Planted);
        json.WriteNumber("total", f.Total);
        json.WriteNumber("maxSlideCm", MathF.Round(f.MaxSlideCm, 3));
        json.WriteNumber("maxSinkCm", MathF.Round(f.MaxSinkCm, 3));
        json.WriteEndObject();
    }
}
