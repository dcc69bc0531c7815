namespace HeapHustle.Persistence;

/// <summary>A save file that could not be read or decoded; the game goes on with the fresh record.</summary>
public sealed class SaveFileUnreadableException : IOException
{
    public string FilePath { get; }
    /// <summary>Where the unreadable bytes were kept, or null when the file stayed where it was.</summary>
    public string? KeptAs { get; }

    public SaveFileUnreadableException(string filePath, string? keptAs, Exception inner)
        : base(Describe(filePath, keptAs, inner), inner)
    {
        FilePath = filePath;
        KeptAs = keptAs;
    }

    static string Describe(string filePath, string? keptAs, Exception inner)
    {
        var name = Path.GetFileName(filePath);
        var where = keptAs != null ? $"; kept as {Path.GetFileName(keptAs)}" : "";
        return $"[SaveDataManager] {name} is unreadable ({inner.Message}){where}; starting with a fresh record.";
    }
}
