using System.IO.Compression;

namespace HeapHustle.Replays;

/// <summary>
/// Inflates deflated bytes that must make exactly the expected content and end exactly where the bytes end.
/// The runtime's inflater reads ahead and never says where the deflated data stopped, so the last
/// <see cref="FineTail"/> bytes are handed to it one at a time: it stops asking once the data is complete, and
/// what it has not asked for is left over. Bytes left over earlier are left over even with the coarse reads.
/// </summary>
internal static class ExactInflate
{
    public enum Result { Exact, Short, Longer, Trailing }

    const int FineTail = 8 << 10;

    /// <summary>Fills <paramref name="into"/> from the deflated bytes <paramref name="data"/>[<paramref name="offset"/>..].</summary>
    /// <exception cref="InvalidDataException">The bytes are not deflated data.</exception>
    public static Result Into(byte[] data, int offset, byte[] into)
    {
        var source = new Feed(data, offset, Math.Max(offset, data.Length - FineTail));
        using var z = new DeflateStream(source, CompressionMode.Decompress);
        int got = 0;
        while (got < into.Length)
        {
            int n = z.Read(into, got, into.Length - got);
            if (n == 0) return Result.Short;
            got += n;
        }
        // One more read lets the inflater reach the end of the data (or show there is more content).
        if (z.Read(stackalloc byte[1]) != 0) return Result.Longer;
        return source.Position < data.Length ? Result.Trailing : Result.Exact;
    }

    /// <summary>The bytes in reads of any size up to <c>fineFrom</c>, then one byte a read.</summary>
    sealed class Feed(byte[] data, int start, int fineFrom) : Stream
    {
        int at = start;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int n = Math.Min(buffer.Length, at < fineFrom ? fineFrom - at : Math.Min(1, data.Length - at));
            data.AsSpan(at, n).CopyTo(buffer);
            at += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => data.Length;
        public override long Position { get => at; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
