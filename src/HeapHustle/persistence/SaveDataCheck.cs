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

    /// <summary>
    /// Only a tail of exactly four bytes is a check value, and only a mismatch there means damage. Any other tail
    /// (none, from an earlier build; or bytes a reader of the format ignores) is left alone, as the format says.
    /// </summary>
    public static void Verify(ReadOnlySpan<byte> record, ReadOnlySpan<byte> rest)
    {
        if (rest.Length != Length) return;
        Span<byte> expected = stackalloc byte[Length];
        Write(record, expected);
        if (!rest.SequenceEqual(expected))
            throw new InvalidDataException("The save record does not match its check value; the file is damaged.");
    }
}
