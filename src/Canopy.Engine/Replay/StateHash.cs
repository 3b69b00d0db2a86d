using System.Globalization;
using System.Numerics;

namespace Canopy.Engine.Replay;

/// <summary>
/// A hash of the simulation's state, kept per part ("squirrel", one per creature, "clock",
/// "progress") and per named value inside a part, so two runs that differ can say where. Values
/// are hashed by their exact bits (FNV-1a, 64-bit); a short text of each value is kept beside its
/// hash so a difference can show what this run has.
/// </summary>
public sealed class StateHash
{
    private readonly List<Part> parts = [];

    public IReadOnlyList<Part> Parts => parts;

    /// <summary>The hash over every part and value, in order.</summary>
    public ulong Total
    {
        get
        {
            var h = Fnv.Start;
            foreach (var part in parts)
            {
                h = Fnv.Add(h, part.Name);
                foreach (var value in part.Values)
                {
                    h = Fnv.Add(h, value.Name);
                    h = Fnv.Add(h, value.Hash);
                }
            }

            return h;
        }
    }

    /// <summary>Starts a part; names repeated in one hash get "#2", "#3"… in order.</summary>
    public Part Begin(string name)
    {
        var unique = name;
        for (var n = 2; parts.Exists(p => p.Name == unique); n++)
        {
            unique = $"{name}#{n.ToString(CultureInfo.InvariantCulture)}";
        }

        var part = new Part(unique);
        parts.Add(part);
        return part;
    }

    /// <summary>One part of the state: named values, each with the hash of its exact bits.</summary>
    public sealed class Part(string name)
    {
        private readonly List<Value> values = [];

        public string Name { get; } = name;

        public IReadOnlyList<Value> Values => values;

        public Part Add(string name, float value) =>
            Add(name, Fnv.Add(Fnv.Start, BitConverter.SingleToUInt32Bits(value)), Text(value));

        public Part Add(string name, double value) =>
            Add(name, Fnv.Add(Fnv.Start, BitConverter.DoubleToUInt64Bits(value)), value.ToString("R", CultureInfo.InvariantCulture));

        public Part Add(string name, int value) =>
            Add(name, Fnv.Add(Fnv.Start, (uint)value), value.ToString(CultureInfo.InvariantCulture));

        public Part Add(string name, bool value) => Add(name, value ? 1 : 0);

        public Part Add(string name, Vector3 value) =>
            Add(name, Bits(Bits(Bits(Fnv.Start, value.X), value.Y), value.Z), $"({Text(value.X)}, {Text(value.Y)}, {Text(value.Z)})");

        public Part Add(string name, Quaternion value) =>
            Add(name, Bits(Bits(Bits(Bits(Fnv.Start, value.X), value.Y), value.Z), value.W), $"({Text(value.X)}, {Text(value.Y)}, {Text(value.Z)}, {Text(value.W)})");

        /// <summary>A value whose hash was computed elsewhere (e.g. read back from a recording).</summary>
        public Part Add(string name, ulong hash, string text)
        {
            values.Add(new Value(name, hash, text));
            return this;
        }

        private static ulong Bits(ulong h, float v) => Fnv.Add(h, BitConverter.SingleToUInt32Bits(v));

        private static string Text(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    }

    public readonly record struct Value(string Name, ulong Hash, string Text);

    private static class Fnv
    {
        public const ulong Start = 14695981039346656037UL;
        private const ulong Prime = 1099511628211UL;

        public static ulong Add(ulong h, uint bits)
        {
            for (var i = 0; i < 4; i++)
            {
                h = (h ^ ((bits >> (8 * i)) & 0xFF)) * Prime;
            }

            return h;
        }

        public static ulong Add(ulong h, ulong bits) => Add(Add(h, (uint)bits), (uint)(bits >> 32));

        public static ulong Add(ulong h, string text)
        {
            foreach (var c in text)
            {
                h = Add(h, (uint)c);
            }

            return h;
        }
    }
}
