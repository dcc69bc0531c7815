using System.Security.Cryptography;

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
            var info = new FileInfo(path);
            // A link, a folder, a FIFO or a device (length 0) is not an entry this game wrote; nothing is opened.
            if (!info.Exists || info.LinkTarget != null || info.Length < CheckLength || info.Length > maxBytes + CheckLength) return null;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < CheckLength) return null;
            var payload = bytes.AsSpan(0, bytes.Length - CheckLength);
            var check = SHA256.HashData(payload).AsSpan(0, CheckLength);
            return check.SequenceEqual(bytes.AsSpan(bytes.Length - CheckLength)) ? payload.ToArray() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Writes the entry whole or not at all: a fresh temporary file (never through a link) renamed over it.</summary>
    public static void Write(string path, ReadOnlySpan<byte> payload)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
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
