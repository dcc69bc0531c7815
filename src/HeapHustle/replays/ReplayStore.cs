using System.Globalization;
using HeapHustle.Platform;

namespace HeapHustle.Replays;

/// <summary>
/// The replays kept in the data folder's <c>replays/</c>: the last 20 runs, the best run and every run that set a
/// new record; older ones are pruned when a run is added. Names sort by time:
/// <c>run-&lt;utc time&gt;-&lt;mode&gt;-&lt;score&gt;[-record].hhreplay</c>, and <c>best.hhreplay</c> is a copy of the best.
/// </summary>
public static class ReplayStore
{
    public const string FolderName = "replays";
    public const string BestName = "best" + ReplayFiles.Extension;
    public const int KeepLast = 20;

    public static string Folder => Path.Combine(Device.PersistentDataPath, FolderName);
    public static string BestPath => Path.Combine(Folder, BestName);

    /// <summary>The file of the run that ended last in this program, once it was written.</summary>
    public static string? LastWritten { get; private set; }

    internal static void Reset() => LastWritten = null;

    /// <summary>Keeps a finished run; a failure is logged once and play goes on.</summary>
    public static void Keep(Replay replay)
    {
        if (replay.Frames.Count == 0) return;
        try
        {
            var bytes = ReplayFormat.Write(replay);
            if (bytes.Length > ReplayFormat.MaxFileBytes) { Log.Warning("[Replays] a run too long to keep was not written"); return; }
            var folder = Folder;
            Directory.CreateDirectory(folder);
            bool record = IsNewRecord(replay);
            var path = Path.Combine(folder, FileName(replay, record));
            ReplayFiles.WriteAtomic(path, bytes);
            LastWritten = path;
            if (!replay.IsPvP && (record || BestScore(folder) < replay.Outcome.Score)) ReplayFiles.WriteAtomic(BestPath, bytes);
            Prune(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Replays] the run's replay could not be written: {e.Message}");
        }
    }

    static bool IsNewRecord(Replay replay)
    {
        if (replay.IsPvP) return false;
        try
        {
            var before = Persistence.SaveDataFormat.Deserialize(replay.SaveRecord);
            return replay.Outcome.Score > before.bestScore;
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidDataException) { return false; }
    }

    static string FileName(Replay r, bool record)
    {
        var when = DateTimeOffset.FromUnixTimeSeconds(r.StartedUnixSeconds).UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = $"run-{when}-{r.Seed & 0xFFFF:x4}-{r.Mode}-{r.Outcome.Score}{(record ? "-record" : "")}";
        return name + ReplayFiles.Extension;
    }

    /// <summary>The best replay's score, or −1 without a readable one.</summary>
    static int BestScore(string folder)
    {
        try { return ReplayFormat.Read(ReplayFiles.Read(Path.Combine(folder, BestName))).Outcome.Score; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException or ReplayTooLongException) { return -1; }
    }

    /// <summary>Keeps the newest runs and the record runs; removes the rest.</summary>
    static void Prune(string folder)
    {
        var runs = Directory.GetFiles(folder, "run-*" + ReplayFiles.Extension);
        Array.Sort(runs, StringComparer.Ordinal);
        for (int i = 0; i < runs.Length - KeepLast; i++)
        {
            if (Path.GetFileNameWithoutExtension(runs[i]).EndsWith("-record", StringComparison.Ordinal)) continue;
            try { File.Delete(runs[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"[Replays] could not prune {Path.GetFileName(runs[i])}: {e.Message}"); }
        }
    }
}
