using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Canopy.Engine.Input;

namespace Canopy.Engine.Replay;

/// <summary>
/// Writes a recording as JSON Lines: the header object first, then one object per line carrying
/// a <c>frame</c> number and either <c>input</c> (the whole input of that frame, written only when
/// it or the frame time differs from the frame before) or <c>hash</c> (the state's hash with its
/// parts). See <see cref="ReplayFile"/> for the reading side.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    public const int FormatVersion = 1;

    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Stream stream;
    private readonly Utf8JsonWriter json;

    public ReplayWriter(Stream stream)
    {
        this.stream = stream;
        json = new Utf8JsonWriter(stream, Options);
    }

    /// <summary>Writes the header line: the format version, then whatever <paramref name="fields"/> adds.</summary>
    public void WriteHeader(Action<Utf8JsonWriter> fields)
    {
        json.WriteStartObject();
        json.WriteNumber("format", FormatVersion);
        fields(json);
        json.WriteEndObject();
        EndLine();
    }

    public void WriteInput(long frame, InputSnapshot input)
    {
        json.WriteStartObject();
        json.WriteNumber("frame", frame);
        json.WriteStartObject("input");
        json.WriteNumber("dt", input.FrameSeconds);
        WriteKeys("keys", input.Held);
        WriteKeys("taps", input.Taps);
        if (input.Axes.Count > 0)
        {
            json.WriteStartObject("axes");
            foreach (var (name, value) in input.Axes.OrderBy(static a => a.Key, StringComparer.Ordinal))
            {
                json.WriteNumber(name, value);
            }

            json.WriteEndObject();
        }

        json.WriteStartArray("pointer");
        json.WriteNumberValue(input.Pointer.X);
        json.WriteNumberValue(input.Pointer.Y);
        json.WriteEndArray();
        WriteFlag("down", input.PointerDown);
        WriteFlag("pressed", input.PointerPressed);
        WriteFlag("released", input.PointerReleased);
        if (input.Scroll != 0)
        {
            json.WriteNumber("scroll", input.Scroll);
        }

        if (!input.HasFocus)
        {
            json.WriteBoolean("focus", false);
        }

        if (input.Clicks.Count > 0)
        {
            json.WriteStartArray("clicks");
            foreach (var path in input.Clicks)
            {
                json.WriteStringValue(path);
            }

            json.WriteEndArray();
        }

        json.WriteEndObject();
        json.WriteEndObject();
        EndLine();
    }

    public void WriteHash(long frame, StateHash hash)
    {
        json.WriteStartObject();
        json.WriteNumber("frame", frame);
        json.WriteString("hash", hash.Total.ToString("x16", CultureInfo.InvariantCulture));
        json.WriteStartObject("parts");
        foreach (var part in hash.Parts)
        {
            json.WriteStartObject(part.Name);
            foreach (var value in part.Values)
            {
                json.WriteString(value.Name, Short(value.Hash));
            }

            json.WriteEndObject();
        }

        json.WriteEndObject();
        json.WriteEndObject();
        EndLine();
    }

    /// <summary>The 32-bit form of a value's hash kept in the file.</summary>
    public static string Short(ulong hash) => ((uint)(hash ^ (hash >> 32))).ToString("x8", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        json.Dispose();
        stream.Dispose();
    }

    private void WriteKeys(string name, bool[] keys)
    {
        if (Array.IndexOf(keys, true) < 0)
        {
            return;
        }

        json.WriteStartArray(name);
        for (var k = 0; k < keys.Length; k++)
        {
            if (keys[k])
            {
                json.WriteStringValue(((Key)k).ToString());
            }
        }

        json.WriteEndArray();
    }

    private void WriteFlag(string name, bool value)
    {
        if (value)
        {
            json.WriteBoolean(name, true);
        }
    }

    private void EndLine()
    {
        json.Flush();
        json.Reset();
        stream.WriteByte((byte)'\n');
    }
}
