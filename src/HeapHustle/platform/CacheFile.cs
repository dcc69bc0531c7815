using System.Security.Cryptography;
using HeapHustle.Foundation;

namespace HeapHustle.Platform;

/// <summary>
/// Entries of the cache folder. Each one ends with a check value of its bytes, so a cut, flipped or planted entry
/// reads as missing and the caller makes it again: the cache is never trusted.
/// </summary>
public static class CacheFile
{
    const int CheckLength = 16; // the start of the SHA-256 of the payload

    /// <summary>The payload, or null when the entry is missing, not a plain file, larger than the cap or damaged.</summary>
    public static byte[]? Read(string path, long maxBytes)
    {
        try
        {
            // A link is not an entry this game wrote; a FIFO, device or folder is refused without blocking.
            if (!File.Exists(path) || new FileInfo(path).LinkTarget != null) return null;
            var bytes = SafeFile.ReadCapped(path, maxBytes + CheckLength);
            if (bytes.Length < CheckLength) return null;
            var payload = bytes.AsSpan(0, bytes.Length - CheckLength);
            var check = SHA256.HashData(payload).AsSpan(0, CheckLength);
            return check.SequenceEqual(bytes.AsSpan(bytes.Length - CheckLength)) ? payload.ToArray() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return null; }
    }

    /// <summary>Writes the entry whole or not at all: a fresh temporary file (never through a link) renamed over it.
    /// Not flushed to the disk: a torn entry after a power cut fails its check and is made again.</summary>
    public static void Write(string path, ReadOnlySpan<byte> payload)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = SafeFile.TempPathFor(path);
        try
        {
            using (var f = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(payload);
                f.Write(SHA256.HashData(payload).AsSpan(0, CheckLength));
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
