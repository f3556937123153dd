/*
 * Serves as one of the mixer's sinks. The constructor opens the file and puts down a header for
 * zero samples, each Write appends converted samples and raises the count, and Dispose rewrites
 * the header from that count.
 */
using System.Buffers.Binary;

namespace SkywayStunts.Engine.Audio;

/// <summary>
/// Writes the mixed sound to a 16-bit mono WAV file as it is made; the header gets its lengths when
/// the capture is disposed. Samples go through one byte buffer made up front.
/// </summary>
public sealed class WavCapture : IAudioSink, IDisposable
{
    private readonly FileStream _file;
    /// <summary>
    /// One second of sound at two bytes a sample, 88,200 bytes; Write splits a longer block into
    /// several passes.
    /// </summary>
    private readonly byte[] _bytes = new byte[AudioMixer.Rate * 2];
    private long _samples;

    public WavCapture(string path)
    {
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        // Takes up the first 44 bytes, so the samples land behind the header.
        WriteHeader();
    }

    public string Path { get; }

    public double Seconds => (double)_samples / AudioMixer.Rate;

    public void Write(ReadOnlySpan<float> samples)
    {
        while (samples.Length > 0)
        {
            int n = Math.Min(samples.Length, _bytes.Length / 2);
            // Clamping keeps the cast within 16 bits: 1.5 is stored as 32767 and -1 as -32767.
            for (int i = 0; i < n; i++)
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f));
            _file.Write(_bytes, 0, n * 2);
            _samples += n;
            samples = samples[n..];
        }
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[44];
        long data = _samples * 2;
        "RIFF"u8.CopyTo(h);
        // Counts the bytes after this field: 36 of header plus the data, so 88,236 for one second.
        // The cap stops a huge length from wrapping negative.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], (int)Math.Min(int.MaxValue, 36 + data));
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], AudioMixer.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], AudioMixer.Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], (int)Math.Min(int.MaxValue, data));
        _file.Write(h);
    }

    public void Dispose()
    {
        // Rewinding makes the second header overwrite the first byte for byte, leaving the samples
        // untouched.
        _file.Position = 0;
        WriteHeader();
        _file.Dispose();
    }
}
