using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Canopy.Engine.Input;

namespace Canopy.Engine.Replay;

/// <summary>
/// A recording read back whole (<see cref="ReplayWriter"/> writes it): the header, the input of
/// every frame that changed it, and the hashes. Anything that is not exactly that format, or of
/// another format version, is refused with one line saying why and where.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>
    /// Keyed by frame and kept sorted, so InputFrames comes out ascending. A second input line for
    /// the same frame replaces the first.
    /// </summary>
    private readonly SortedList<long, InputSnapshot> inputs = [];
    /// <summary>
    /// Kept in file order, which Parse holds to non-decreasing frames, so the last entry also gives
    /// FrameCount.
    /// </summary>
    private readonly List<HashLine> hashes = [];

    private ReplayFile(JsonElement header) => Header = header;

    /// <summary>The header object (its "format" already checked).</summary>
    public JsonElement Header { get; }

    public IReadOnlyList<HashLine> Hashes => hashes;

    /// <summary>The number of frames the recording ran (the frame of its last hash).</summary>
    public long FrameCount => hashes.Count == 0 ? 0 : hashes[^1].Frame;

    /// <summary>Input lines by frame; a frame without one repeats the last one before it.</summary>
    public IList<long> InputFrames => inputs.Keys;

    /// <summary>
    /// Needs a frame listed in InputFrames; a frame that merely repeats an earlier input has no
    /// entry, and the lookup throws. The stored snapshot itself is returned, not a copy.
    /// </summary>
    public InputSnapshot InputAt(long frame) => inputs[frame];

    public static ReplayFile Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"cannot read {path}: {e.Message}");
        }

        return Parse(lines, path);
    }

    public static ReplayFile Parse(IReadOnlyList<string> lines, string name)
    {
        if (lines.Count == 0 || string.IsNullOrWhiteSpace(lines[0]))
        {
            throw new ReplayFileException($"{name} is empty, not a replay");
        }

        var header = ParseLine(lines[0], name, 1);
        // The kind is tested first because TryGetProperty throws on anything but an object, and no
        // catch surrounds this line.
        if (header.ValueKind != JsonValueKind.Object || !header.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number)
        {
            throw new ReplayFileException($"{name} is not a replay (line 1 has no format version)");
        }

        // TryGetInt32 is false for a number such as 1.5, which is then refused like any other
        // version; the message quotes the raw text.
        if (!format.TryGetInt32(out var version) || version != ReplayWriter.FormatVersion)
        {
            throw new ReplayFileException($"{name} is a replay of format version {format.GetRawText()}; this game plays version {ReplayWriter.FormatVersion}");
        }

        var file = new ReplayFile(header);
        long last = 0;
        for (var i = 1; i < lines.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i]))
            {
                continue;
            }

            var line = i + 1;
            var element = ParseLine(lines[i], name, line);
            try
            {
                var frame = element.GetProperty("frame").GetInt64();
                // Equal frames are allowed because a frame may have both an input line and a hash
                // line: 1, 1, 5 passes, while 5 followed by 4 is refused.
                if (frame < 1 || frame < last)
                {
                    throw new ReplayFileException($"{name} line {line}: frame {frame} is out of order");
                }

                last = frame;
                if (element.TryGetProperty("input", out var input))
                {
                    file.inputs[frame] = ReadInput(input);
                }
                else if (element.TryGetProperty("hash", out var hash))
                {
                    file.hashes.Add(ReadHash(frame, hash.GetString()!, element.GetProperty("parts")));
                }
                else
                {
                    throw new ReplayFileException($"{name} line {line}: neither input nor hash");
                }
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
            {
                // Missing properties, wrong JSON kinds and unknown keys end up here. The
                // ReplayFileExceptions thrown inside the try do not match the filter, so they keep
                // their own message.
                throw new ReplayFileException($"{name} line {line} is damaged ({e.Message.TrimEnd('.')})");
            }
        }

        // Later frames fall back on an earlier input, so frame 1 must have one. Without a hash
        // FrameCount would be 0 and playback would count as finished before it began.
        if (file.inputs.Count == 0 || file.inputs.Keys[0] != 1 || file.hashes.Count == 0)
        {
            throw new ReplayFileException($"{name} is damaged: it has no input for frame 1 or no hash");
        }

        return file;
    }

    private static JsonElement ParseLine(string text, string name, int line)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            // The clone outlives the document, which is disposed on return; the header is kept for
            // the life of the file.
            return document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ReplayFileException($"{name} line {line} is damaged (not JSON: {e.Message.TrimEnd('.')})");
        }
    }

    private static InputSnapshot ReadInput(JsonElement input)
    {
        // The frame time and the pointer are required and throw when absent; the other properties
        // fall back to a default.
        var snapshot = new InputSnapshot { FrameSeconds = input.GetProperty("dt").GetDouble() };
        ReadKeys(input, "keys", snapshot.Held);
        ReadKeys(input, "taps", snapshot.Taps);
        if (input.TryGetProperty("axes", out var axes))
        {
            foreach (var axis in axes.EnumerateObject())
            {
                snapshot.Axes[axis.Name] = axis.Value.GetSingle();
            }
        }

        var pointer = input.GetProperty("pointer");
        snapshot.Pointer = new Vector2(pointer[0].GetSingle(), pointer[1].GetSingle());
        snapshot.PointerDown = Flag(input, "down", false);
        snapshot.PointerPressed = Flag(input, "pressed", false);
        snapshot.PointerReleased = Flag(input, "released", false);
        snapshot.HasFocus = Flag(input, "focus", true);
        snapshot.Scroll = input.TryGetProperty("scroll", out var scroll) ? scroll.GetSingle() : 0f;
        if (input.TryGetProperty("clicks", out var clicks))
        {
            foreach (var path in clicks.EnumerateArray())
            {
                snapshot.Clicks.Add(path.GetString()!);
            }
        }

        // Zero is accepted as a frame time; negative and non-finite values are not.
        if (!double.IsFinite(snapshot.FrameSeconds) || snapshot.FrameSeconds < 0)
        {
            throw new FormatException($"frame time {snapshot.FrameSeconds} is not a time");
        }

        return snapshot;
    }

    /// <summary>
    /// An absent list leaves the array as it is, all false in a new snapshot.
    /// </summary>
    private static void ReadKeys(JsonElement input, string name, bool[] into)
    {
        if (!input.TryGetProperty(name, out var keys))
        {
            return;
        }

        foreach (var key in keys.EnumerateArray())
        {
            var text = key.GetString();
            // TryParse also accepts digits, such as "9999", so IsDefined weeds out numbers that
            // name no key. Count is the arrays' length, so as an index it would fall just past the
            // end.
            if (!Enum.TryParse<Key>(text, ignoreCase: false, out var k) || k is Key.None or Key.Count || !Enum.IsDefined(k))
            {
                throw new FormatException($"unknown key '{text}'");
            }

            into[(int)k] = true;
        }
    }

    private static bool Flag(JsonElement input, string name, bool whenAbsent) =>
        input.TryGetProperty(name, out var v) ? v.GetBoolean() : whenAbsent;

    private static HashLine ReadHash(long frame, string total, JsonElement parts)
    {
        var read = new List<(string Part, List<(string Name, string Hash)> Values)>();
        foreach (var part in parts.EnumerateObject())
        {
            var values = new List<(string, string)>();
            foreach (var value in part.Value.EnumerateObject())
            {
                values.Add((value.Name, value.Value.GetString()!));
            }

            read.Add((part.Name, values));
        }

        // Parsed only to reject text that is not hexadecimal; the text itself is kept, since
        // FirstDifference compares strings.
        _ = ulong.Parse(total, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new HashLine(frame, total, read);
    }

    /// <summary>A recorded hash: the whole state's and each part's values' short hashes.</summary>
    public sealed record HashLine(long Frame, string Total, List<(string Part, List<(string Name, string Hash)> Values)> Parts)
    {
        /// <summary>The first difference from <paramref name="now"/>, as "part value" with this run's value, or null when they agree.</summary>
        public string? FirstDifference(StateHash now)
        {
            // The total is compared as 16 lower-case hex digits with leading zeros, so 255 becomes
            // "00000000000000ff". A match skips the search through the parts.
            if (now.Total.ToString("x16", CultureInfo.InvariantCulture) == Total)
            {
                return null;
            }

            foreach (var (partName, values) in Parts)
            {
                var part = now.Parts.FirstOrDefault(p => p.Name == partName);
                if (part is null)
                {
                    return $"{partName} is missing (it was there when recorded)";
                }

                foreach (var (valueName, hash) in values)
                {
                    var value = part.Values.FirstOrDefault(v => v.Name == valueName);
                    // When no value has that name, FirstOrDefault gives a default whose Name is
                    // null.
                    if (value.Name is null)
                    {
                        return $"{partName} has no {valueName} (it had when recorded)";
                    }

                    // Recorded value hashes are in short form, so the live hash is shortened the
                    // same way before comparing.
                    if (ReplayWriter.Short(value.Hash) != hash)
                    {
                        return $"{partName} {valueName} differs: now {value.Text}";
                    }
                }
            }

            // Reached only when every recorded value matched, so what is left to find is a part
            // the recording lacks.
            foreach (var part in now.Parts)
            {
                if (!Parts.Exists(p => p.Part == part.Name))
                {
                    return $"{part.Name} appeared (it was not there when recorded)";
                }
            }

            // The totals differ but no recorded value does, for instance when a known part has
            // gained a value.
            return "the state differs";
        }
    }
}
