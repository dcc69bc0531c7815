using HeapHustle.Foundation;

namespace HeapHustle.Persistence;

/// <summary>The file operations of the save store, behind one seam so a failing disk can be simulated.</summary>
public interface ISaveFileSystem
{
    bool Exists(string path);
    byte[] ReadAllBytes(string path, long maxLength);
    /// <summary>Creates a new file (never one already there), writes it whole and makes sure it reached the disk.</summary>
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

    /// <summary>Regular files only (a FIFO or device is refused at once), never more than the cap.</summary>
    public byte[] ReadAllBytes(string path, long maxLength) => SafeFile.ReadCapped(path, maxLength);

    /// <summary>Creates the file new and exclusively: anything already at the name, a planted link too, makes it fail.</summary>
    public void WriteDurably(string path, ReadOnlySpan<byte> bytes) => SafeFile.WriteNew(path, bytes);

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);
}
