/*
 * Passes each call to the real save file system unless a switch makes it fail. A failing write
 * leaves its partial file behind before it throws, so the code under test has to cope with the
 * remains.
 */
using HeapHustle.Persistence;

namespace HeapHustle.Tests.Persistence;

/// <summary>The real disk, except that a write stops with "disk full" after a given number of bytes, or the rename fails.</summary>
public sealed class FailingDisk : ISaveFileSystem
{
    /// <summary>
    /// Null lets writes through; 0 leaves an empty file and throws.
    /// </summary>
    public int? FailWriteAfter;
    public bool FailReplace;
    public bool FailMove;
    readonly ISaveFileSystem disk = SaveFileSystem.Instance;

    public bool Exists(string path) => disk.Exists(path);
    public byte[] ReadAllBytes(string path, long maxLength) => disk.ReadAllBytes(path, maxLength);
    public void Move(string source, string destination)
    {
        // Not an IOException, so a caller catching only that type misses it.
        if (FailMove) throw new UnauthorizedAccessException("Permission denied");
        disk.Move(source, destination);
    }
    public void Delete(string path) => disk.Delete(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        // With 10 bytes, a limit of 10 writes them all and still throws; 11 lets the write
        // succeed.
        if (FailWriteAfter is int n && n <= bytes.Length)
        {
            using (var fs = new FileStream(path, FileMode.Create)) fs.Write(bytes[..n]);
            throw new IOException("No space left on device");
        }
        disk.WriteDurably(path, bytes);
    }

    public void Replace(string source, string destination)
    {
        if (FailReplace) throw new IOException("Input/output error");
        disk.Replace(source, destination);
    }
}
