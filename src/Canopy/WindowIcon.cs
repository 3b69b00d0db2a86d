using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Canopy;

/// <summary>
/// The game's icon, drawn in code: a brown acorn with its cap on a leaf-green disc. The window
/// shows it, and <c>--write-icon FILE</c> saves it as the PNG the Linux desktop entry points at.
/// </summary>
internal static class WindowIcon
{
    public const int Size = 64;

    /// <summary>RGBA pixels, row by row from the top, <paramref name="size"/> × <paramref name="size"/>.</summary>
    public static byte[] Pixels(int size = Size)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Centre-relative coordinates in -1..1, y up; 3×3 samples per pixel smooth the edges.
                var sum = Vector4.Zero;
                for (var sy = 0; sy < 3; sy++)
                {
                    for (var sx = 0; sx < 3; sx++)
                    {
                        var u = (((x + ((sx + 0.5f) / 3f)) / size) * 2f) - 1f;
                        var v = 1f - (((y + ((sy + 0.5f) / 3f)) / size) * 2f);
                        sum += Sample(u, v);
                    }
                }

                var c = sum / 9f;
                var i = ((y * size) + x) * 4;
                var a = c.W;
                px[i] = To8(a > 0 ? c.X / a : 0);
                px[i + 1] = To8(a > 0 ? c.Y / a : 0);
                px[i + 2] = To8(a > 0 ? c.Z / a : 0);
                px[i + 3] = To8(a);
            }
        }

        return px;
    }

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] Png(int size = Size)
    {
        var pixels = Pixels(size);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < size; y++)
            {
                z.WriteByte(0);
                z.Write(pixels, y * size * 4, size * 4);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    // Premultiplied colour of one point: the disc, then the acorn's body, cap and stalk over it.
    private static Vector4 Sample(float u, float v)
    {
        var colour = Vector4.Zero;
        if ((u * u) + (v * v) <= 0.96f * 0.96f)
        {
            colour = new Vector4(0.34f, 0.6f, 0.3f, 1f);
        }

        var bodyX = u / 0.46f;
        var bodyY = (v + 0.18f) / 0.56f;
        if ((bodyX * bodyX) + (bodyY * bodyY) <= 1f && v < 0.12f)
        {
            var shade = 0.85f + (0.15f * (1f - Math.Clamp((u + 0.4f) * 1.2f, 0f, 1f)));
            colour = new Vector4(0.72f * shade, 0.45f * shade, 0.2f * shade, 1f);
        }

        var capX = u / 0.56f;
        var capY = (v - 0.12f) / 0.3f;
        if ((capX * capX) + (capY * capY) <= 1f && v >= 0.02f)
        {
            colour = new Vector4(0.42f, 0.27f, 0.13f, 1f);
        }

        if (MathF.Abs(u - 0.04f) < 0.06f && v > 0.36f && v < 0.62f)
        {
            colour = new Vector4(0.3f, 0.19f, 0.09f, 1f);
        }

        return colour;
    }

    // The PNG chunk checksum (CRC-32, reflected polynomial 0xEDB88320).
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }

    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++)
        {
            typed[i] = (byte)type[i];
        }

        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        s.Write(word);
    }
}
