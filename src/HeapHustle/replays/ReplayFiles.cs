using HeapHustle.Foundation;

namespace HeapHustle.Replays;

/// <summary>
/// Reading and writing replay files through the game's safe file primitives: only a regular file is read (a
/// FIFO or device is refused at once, never waited on) and never more than the format's cap; a file is written
/// to a new temporary name and renamed, so a crash leaves no torn replay.
/// </summary>
public static class ReplayFiles
{
    public const string Extension = ".hhreplay";

    /// <summary>The file's bytes; <see cref="IOException"/> (or a subclass) with a plain message when it cannot be read.</summary>
    public static byte[] Read(string path, long maxBytes = ReplayFormat.MaxFileBytes)
    {
        if (Directory.Exists(path)) throw new IOException($"\"{path}\" is a folder, not a replay file");
        try { return SafeFile.ReadCapped(path, maxBytes); }
        catch (InvalidDataException e) { throw new IOException(e.Message); }
    }

    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes) => SafeFile.WriteAtomic(path, bytes);
}
