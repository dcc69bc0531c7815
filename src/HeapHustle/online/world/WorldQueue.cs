using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using HeapHustle.Foundation;
using HeapHustle.Online.Desktop;

namespace HeapHustle.Online.World;

/// <summary>
/// Replays waiting to reach the world server, one file each in "world-queue/" in the data folder, so a run
/// played offline or before a crash is still sent later. Bounded: past <see cref="MaxFiles"/> the oldest go.
/// Only files named as this queue names them are ever read or removed.
/// </summary>
public sealed partial class WorldQueue(string folder)
{
    public const string FolderName = "world-queue";
    public const int MaxFiles = 20;

    public string Folder { get; } = Path.Combine(folder, FolderName);
    readonly object gate = new();

    [GeneratedRegex("^[0-9]{17}-[0-9a-f]{8}\\.replay$")]
    private static partial Regex FileName();

    public void Add(byte[] replay, DateTime utcNow)
    {
        if (replay.Length == 0 || replay.Length > WorldClient.MaxReplayBytes) return;
        lock (gate)
        {
            Directory.CreateDirectory(Folder);
            var name = utcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture) + "-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4)) + ".replay";
            SafeFile.WriteAtomic(Path.Combine(Folder, name), replay);
            var all = Files();
            for (int i = 0; i < all.Count - MaxFiles; i++) File.Delete(all[i]);
        }
    }

    /// <summary>The queued files, oldest first.</summary>
    public IReadOnlyList<string> Files()
    {
        lock (gate)
        {
            if (!Directory.Exists(Folder)) return [];
            return Directory.EnumerateFiles(Folder).Where(p => FileName().IsMatch(Path.GetFileName(p)))
                .Order(StringComparer.Ordinal).ToList();
        }
    }

    public byte[] Read(string path) => SafeFile.ReadCapped(path, WorldClient.MaxReplayBytes);

    public void Remove(string path)
    {
        lock (gate) File.Delete(path);
    }
}
