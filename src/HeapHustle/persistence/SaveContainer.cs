using System.Buffers.Binary;

namespace HeapHustle.Persistence;

/// <summary>
/// The container around every save file and cloud copy: IV length, IV text, cipher length, cipher; little-endian.
/// Lengths are checked against the bytes that follow before anything is taken from them.
/// </summary>
internal static class SaveContainer
{
    public const int IvLength = 16;

    public static byte[] Build(ReadOnlySpan<byte> ivText, ReadOnlySpan<byte> cipher)
    {
        var file = new byte[4 + ivText.Length + 4 + cipher.Length];
        BinaryPrimitives.WriteInt32LittleEndian(file, ivText.Length);
        ivText.CopyTo(file.AsSpan(4));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4 + ivText.Length), cipher.Length);
        cipher.CopyTo(file.AsSpan(8 + ivText.Length));
        return file;
    }

    /// <summary>Finds the IV and the cipher inside <paramref name="file"/>; bytes after the cipher are ignored.</summary>
    public static (Range iv, Range cipher) Parse(ReadOnlySpan<byte> file)
    {
        int pos = 0;
        int n = ReadLength(file, ref pos, "IV");
        if (n != IvLength) throw new InvalidDataException($"The save container has an IV of {n} bytes, not {IvLength}.");
        var iv = new Range(pos, pos + n);
        pos += n;
        int m = ReadLength(file, ref pos, "cipher");
        if (m == 0 || m % 16 != 0) throw new InvalidDataException($"The save container has a cipher of {m} bytes, not a whole number of blocks.");
        return (iv, new Range(pos, pos + m));
    }

    static int ReadLength(ReadOnlySpan<byte> file, ref int pos, string what)
    {
        if (file.Length - pos < 4) throw new InvalidDataException($"The save container ends before the {what} length.");
        int len = BinaryPrimitives.ReadInt32LittleEndian(file[pos..]);
        pos += 4;
        if (len < 0 || len > file.Length - pos)
            throw new InvalidDataException($"The save container claims a {what} of {len} bytes but only {file.Length - pos} remain.");
        return len;
    }
}
