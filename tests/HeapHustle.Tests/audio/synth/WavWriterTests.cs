/*
 * Checks WavWriter's output byte by byte: a 44-byte header followed by 16-bit little-endian PCM
 * samples. One test writes to memory and reads each header field at its fixed offset, and the
 * other writes to disk to check that missing folders are made.
 */
using System.Buffers.Binary;
using System.Text;
using HeapHustle.Sound.Synth;

namespace HeapHustle.Tests.Audio.Synth;

public class WavWriterTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void Header_and_samples_round_trip(int channels, int rate)
    {
        // Eight values divide evenly into mono or stereo frames, and 1.7 and -3 lie outside the -1
        // to 1 range to exercise clamping.
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 1.7f, -3f, 0.25f };
        var clip = new ClipData("t", rate, channels, samples, false);
        using var ms = new MemoryStream();
        WavWriter.Write(ms, clip);
        var b = ms.ToArray();

        Assert.Equal(44 + samples.Length * 2, b.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own field and the tag before it: 60 bytes in all give 52.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        // Bytes per second; both cases come to 88200.
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));

        // Out-of-range input is clamped, never wrapped round to the opposite sign.
        short[] expected = { 0, 16384, -16384, 32767, -32767, 32767, -32767, 8192 };
        // Scaling is by 32767 with rounding, so 0.5 gives 16383.5 and is stored as 16384, and -1
        // gives -32767, not -32768.
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + i * 2)));
    }

    [Fact]
    public void Write_to_a_path_creates_the_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hh-wav-" + Guid.NewGuid().ToString("N"), "sub");
        try
        {
            var path = Path.Combine(dir, "x.wav");
            WavWriter.Write(path, new ClipData("x", 44100, 1, new float[100], false));
            Assert.Equal(44 + 200, new FileInfo(path).Length);
        }
        finally
        {
            // Removes the unique parent folder, not just "sub", since the write created both
            // levels.
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
    }
}
