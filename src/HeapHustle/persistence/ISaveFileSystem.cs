namespace HeapHustle.Persistence;

/// <summary>The file operations of the save store, behind one seam so a failing disk can be simulated.</summary>
public interface ISaveFileSystem
{
    bool Exists(string path);
    byte[] ReadAllBytes(string path, long maxLength);
    /// <summary>Writes the whole file and makes sure it reached the disk before returning.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> bytes);
    /// <summary>Atomically puts <paramref name="source"/> in the place of <paramref name="destination"/>.</summary>
    void Replace(string source, string destination);
    void Move(string source, string destination);
    void Delete(string path);
}

/// <summary>The real disk.</summary>
public sealed class SaveFileSystem : ISaveFileSystem
{
    public static readonly SaveFileSystem Instance = new();

    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path, long maxLength)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.Length > maxLength)
            throw new InvalidDataException($"{Path.GetFileName(path)} is {fs.Length} bytes, far more than a save file holds.");
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);
}
