using System.Security.Cryptography;

namespace HeapHustle.Persistence;

/// <summary>
/// A check value written after the record inside the encrypted plaintext. The cipher alone cannot tell a flipped bit
/// from a real value; this can. Readers of earlier builds stop after the record and never see it, and files
/// without it (written by those builds) still load.
/// </summary>
internal static class SaveDataCheck
{
    // Not a multiple of a pen entry (8 bytes), so a damaged entry count can never swallow it exactly;
    // small enough that a fresh record still fits the same cipher blocks as before.
    public const int Length = 4;

    public static void Write(ReadOnlySpan<byte> record, Span<byte> dst)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(record, hash);
        hash[..Length].CopyTo(dst);
    }

    /// <summary>Accepts nothing after the record (an earlier build's file) or exactly the matching check value.</summary>
    public static void Verify(ReadOnlySpan<byte> record, ReadOnlySpan<byte> rest)
    {
        if (rest.Length == 0) return;
        if (rest.Length != Length)
            throw new InvalidDataException($"The save record is followed by {rest.Length} unexpected bytes; the file is damaged.");
        Span<byte> expected = stackalloc byte[Length];
        Write(record, expected);
        if (!rest.SequenceEqual(expected))
            throw new InvalidDataException("The save record does not match its check value; the file is damaged.");
    }
}
