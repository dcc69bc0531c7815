/*
 * Converts float samples to 16-bit integers behind a fixed 44-byte header. The path overload
 * creates the folder and file, then hands over to the stream overload, which knows all sizes in
 * advance and so writes straight through without seeking.
 */
using System.Buffers.Binary;

namespace HeapHustle.Sound.Synth;

/// <summary>Writes clips as 16-bit PCM RIFF/WAVE files.</summary>
public static class WavWriter
{
    /// <summary>
    /// Replaces an existing file.
    /// </summary>
    public static void Write(string path, ClipData clip)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var fs = File.Create(path);
        Write(fs, clip);
    }

    /// <summary>
    /// Leaves the stream open for the caller.
    /// </summary>
    public static void Write(Stream stream, ClipData clip)
    {
        // Samples.Length already covers all channels, so Channels is not multiplied in.
        int dataBytes = clip.Samples.Length * 2;
        int blockAlign = clip.Channels * 2;
        var header = new byte[44];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        stream.Write(header);

        var data = new byte[dataBytes];
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            // Without the clamp, louder samples would overflow the short.
            float s = Math.Clamp(clip.Samples[i], -1f, 1f);
            // Full scale is symmetric: -1 becomes -32767.
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)Math.Round(s * 32767f));
        }
        stream.Write(data);
    }
}
