namespace HeapHustle.Online.Desktop;

/// <summary>Whole-file writes that never leave a torn file: written beside the target, flushed, then renamed over it.</summary>
internal static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>All bytes of a file no longer than <paramref name="maxLength"/>; a longer one is refused unread.</summary>
    public static byte[] ReadBounded(string path, long maxLength)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.Length > maxLength) throw new InvalidDataException($"{Path.GetFileName(path)} is {fs.Length} bytes, more than it can hold.");
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        return bytes;
    }
}
