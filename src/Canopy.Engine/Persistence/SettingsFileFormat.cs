using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Canopy.Engine.Persistence;

/// <summary>
/// The settings file: a small indented JSON object.
/// <code>
/// {
///   "version": 1,
///   "ints": { "coins": 120, "levelload": 3 },
///   "floats": { "music": 0.75, "health": "NaN" }
/// }
/// </code>
/// Keys are JSON property names, so any text is escaped safely. Finite floats are written in their
/// shortest exactly round-tripping form; JSON has no NaN or infinities, so those are strings:
/// "NaN", "Infinity", "-Infinity", or "NaN:0x7FC00001" for a NaN with an unusual bit pattern.
/// Unknown fields are ignored, so a newer file still loads what this version understands.
/// </summary>
internal static class SettingsFileFormat
{
    public const int CurrentVersion = 1;

    private const string VersionField = "version";
    private const string IntsField = "ints";
    private const string FloatsField = "floats";
    private const string NaNPrefix = "NaN:0x";

    private static readonly byte[] Utf8ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private static readonly int CanonicalNaNBits = BitConverter.SingleToInt32Bits(float.NaN);

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps non-ASCII keys readable; quotes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Serialises the entries (expected sorted, so the file is stable between writes).</summary>
    public static byte[] Write(IReadOnlyList<SettingEntry> entries)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber(VersionField, CurrentVersion);

            writer.WriteStartObject(IntsField);
            foreach (var entry in entries)
            {
                if (entry.Kind == SettingKind.Int)
                {
                    writer.WriteNumber(entry.Key, entry.IntValue);
                }
            }

            writer.WriteEndObject();

            writer.WriteStartObject(FloatsField);
            foreach (var entry in entries)
            {
                if (entry.Kind == SettingKind.Float)
                {
                    WriteFloat(writer, entry.Key, entry.FloatValue);
                }
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a whole file into <paramref name="into"/>. On failure returns false with a short
    /// description of the first problem; <paramref name="into"/> may then hold a partial result.
    /// </summary>
    public static bool TryRead(byte[] bytes, Dictionary<string, SettingValue> into, out string problem)
    {
        try
        {
            // Some editors start a UTF-8 file with a byte order mark, which the JSON reader refuses.
            var text = bytes.AsMemory();
            if (text.Span.StartsWith(Utf8ByteOrderMark))
            {
                text = text[Utf8ByteOrderMark.Length..];
            }

            using var document = JsonDocument.Parse(text);
            return TryReadRoot(document.RootElement, into, out problem);
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message.TrimEnd('.');
            return false;
        }
        catch (InvalidOperationException e)
        {
            // Text that parses as JSON but cannot become a .NET string, e.g. an escaped lone surrogate.
            problem = "unreadable text: " + e.Message;
            return false;
        }
    }

    private static bool TryReadRoot(JsonElement root, Dictionary<string, SettingValue> into, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = "the top level is not a JSON object";
            return false;
        }

        if (!root.TryGetProperty(VersionField, out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var number) || number < 1)
        {
            problem = $"no valid \"{VersionField}\" field";
            return false;
        }

        foreach (var field in root.EnumerateObject())
        {
            var isInts = field.NameEquals(IntsField);
            if (!isInts && !field.NameEquals(FloatsField))
            {
                continue;
            }

            if (field.Value.ValueKind != JsonValueKind.Object)
            {
                problem = $"\"{field.Name}\" is not a JSON object";
                return false;
            }

            foreach (var setting in field.Value.EnumerateObject())
            {
                if (!(isInts ? TryReadInt(setting.Value, out var value) : TryReadFloat(setting.Value, out value)))
                {
                    problem = $"the value of \"{setting.Name}\" in \"{field.Name}\" is not {(isInts ? "a 32-bit integer" : "a float")}";
                    return false;
                }

                into[setting.Name] = value;
            }
        }

        problem = "";
        return true;
    }

    private static bool TryReadInt(JsonElement element, out SettingValue value)
    {
        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var number))
        {
            value = SettingValue.FromInt(number);
            return true;
        }

        value = default;
        return false;
    }

    private static bool TryReadFloat(JsonElement element, out SettingValue value)
    {
        value = default;
        if (element.ValueKind == JsonValueKind.Number)
        {
            if (!element.TryGetSingle(out var number))
            {
                return false;
            }

            value = SettingValue.FromFloat(number);
            return true;
        }

        if (element.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        var text = element.GetString();
        switch (text)
        {
            case "NaN":
                value = SettingValue.FromFloat(float.NaN);
                return true;
            case "Infinity":
                value = SettingValue.FromFloat(float.PositiveInfinity);
                return true;
            case "-Infinity":
                value = SettingValue.FromFloat(float.NegativeInfinity);
                return true;
        }

        if (text is not null && text.StartsWith(NaNPrefix, StringComparison.Ordinal)
            && int.TryParse(text.AsSpan(NaNPrefix.Length), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits)
            && float.IsNaN(BitConverter.Int32BitsToSingle(bits)))
        {
            value = new SettingValue(SettingKind.Float, bits);
            return true;
        }

        return false;
    }

    private static void WriteFloat(Utf8JsonWriter writer, string key, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumber(key, value);
        }
        else if (float.IsPositiveInfinity(value))
        {
            writer.WriteString(key, "Infinity");
        }
        else if (float.IsNegativeInfinity(value))
        {
            writer.WriteString(key, "-Infinity");
        }
        else
        {
            var bits = BitConverter.SingleToInt32Bits(value);
            writer.WriteString(key, bits == CanonicalNaNBits ? "NaN" : NaNPrefix + bits.ToString("X8", CultureInfo.InvariantCulture));
        }
    }
}
