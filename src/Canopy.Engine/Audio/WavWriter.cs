/*
 * Streams float samples to disk as 16-bit mono. The constructor writes a header with a data size
 * of zero to reserve its place, Write appends after it and counts samples, and Dispose goes back
 * to put in the real sizes. Until Dispose runs, the header still declares no data.
 */
namespace Canopy.Engine.Audio;

/// <summary>
/// Writes mono 16-bit PCM to a WAV file as it comes; the header's sizes are filled in when the
/// writer is disposed. Reuses one byte buffer, so writing a frame's samples allocates nothing.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly FileStream file;
    private byte[] bytes = new byte[8192];
    private long samplesWritten;
    private bool disposed;

    public WavWriter(string path, int sampleRate)
    {
        SampleRate = sampleRate;
        // The full path is taken first so that a bare file name also yields a directory.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader(0);
    }

    public int SampleRate { get; }

    public long SamplesWritten => samplesWritten;

    /// <summary>Appends samples in −1..1 (values outside are clamped).</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        // The buffer only grows, so it may hold stale bytes past this call's samples; the file
        // write below must pass its own length.
        if (bytes.Length < samples.Length * 2)
        {
            bytes = new byte[samples.Length * 2];
        }

        for (var i = 0; i < samples.Length; i++)
        {
            // Scaling by 32767 keeps both ends in range: 1 becomes 32767 and -1 becomes -32767.
            // The low byte goes first, as WAV requires.
            var v = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            bytes[2 * i] = (byte)v;
            bytes[(2 * i) + 1] = (byte)(v >> 8);
        }

        file.Write(bytes, 0, samples.Length * 2);
        samplesWritten += samples.Length;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        file.Position = 0;
        WriteHeader(samplesWritten * 2);
        file.Dispose();
    }

    private void WriteHeader(long dataBytes)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        // The cap leaves room for the addition below, which would otherwise wrap past 32 bits. For
        // 44100 samples data is 88200 and the RIFF size 88236, which leaves out the file's first 8
        // bytes.
        var data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        Text(h, 0, "RIFF");
        BitConverter.TryWriteBytes(h[4..], data + 36);
        Text(h, 8, "WAVE");
        Text(h, 12, "fmt ");
        BitConverter.TryWriteBytes(h[16..], 16);
        // The casts set the field width: a short fills two bytes, an int four.
        BitConverter.TryWriteBytes(h[20..], (short)1);
        BitConverter.TryWriteBytes(h[22..], (short)1);
        BitConverter.TryWriteBytes(h[24..], SampleRate);
        BitConverter.TryWriteBytes(h[28..], SampleRate * 2);
        BitConverter.TryWriteBytes(h[32..], (short)2);
        BitConverter.TryWriteBytes(h[34..], (short)16);
        Text(h, 36, "data");
        BitConverter.TryWriteBytes(h[40..], data);
        file.Write(h);
    }

    /// <summary>
    /// Needs at least four characters, hence the trailing space in the format tag.
    /// </summary>
    private static void Text(Span<byte> h, int at, string s)
    {
        for (var i = 0; i < 4; i++)
        {
            h[at + i] = (byte)s[i];
        }
    }
}
