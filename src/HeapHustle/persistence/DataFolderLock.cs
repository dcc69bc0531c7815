using HeapHustle.Foundation;
using HeapHustle.Platform;

namespace HeapHustle.Persistence;

/// <summary>
/// One game per data folder: an advisory lock on "HeapHustle.lock" in the folder, held for the life of the
/// process. Two games on one folder would each overwrite the other's record (the last writer wins).
/// </summary>
public static class DataFolderLock
{
    public const string FileName = "HeapHustle.lock";
    /// <summary>The exit status of a start that found the folder held by another game.</summary>
    public const int AlreadyRunningExitCode = 4;

    public enum Result { Held, HeldElsewhere, Unavailable }

    static FileStream? held;
    static string? heldFolder;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. <see cref="Result.HeldElsewhere"/>: another process has it.
    /// <see cref="Result.Unavailable"/>: the lock file cannot be made (a read-only folder that has none): the game
    /// runs unlocked, since it cannot write there anyway.
    /// </summary>
    public static Result Acquire(string folder)
    {
        folder = Path.GetFullPath(folder);
        if (held != null && heldFolder == folder) return Result.Held;
        Release();
        var path = Path.Combine(folder, FileName);
        try
        {
            var stream = SafeFile.TryLock(path);
            if (stream == null) return Result.HeldElsewhere;
            held = stream;
            heldFolder = folder;
            return Result.Held;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[DataFolderLock] {FileName} cannot be used ({e.Message}); running without the one-game lock.");
            return Result.Unavailable;
        }
    }

    /// <summary>Lets go of the lock (the process's end does it too).</summary>
    public static void Release()
    {
        held?.Dispose();
        held = null;
        heldFolder = null;
    }
}
