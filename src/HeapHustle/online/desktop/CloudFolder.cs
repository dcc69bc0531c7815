using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;
using HeapHustle.Foundation;

namespace HeapHustle.Online.Desktop;

/// <summary>What a cloud-folder request came to; <see cref="Error"/> says why when it failed.</summary>
internal sealed record CloudResult(SavedGameRequestStatus Status, SavedGame? Game, string? Error = null)
{
    public static CloudResult Fail(SavedGameRequestStatus status, string error) => new(status, null, error);
}

/// <summary>
/// Saved games kept in a folder, which may be one a sync tool shares between machines. Every machine writes
/// only its own version of a saved game, "&lt;name&gt;.&lt;device&gt;.json" (bytes and metadata in one file, written
/// whole and renamed into place), so a sync tool never has two writers of one file. Opening picks the version
/// with the longest played time; the next commit replaces every version the open saw.
/// Safe to call from a worker thread: it holds no state but its settings.
/// </summary>
internal sealed partial class CloudFolder
{
    /// <summary>A saved game is a save file of a few hundred bytes; a version file far larger is not one.</summary>
    public const long MaxVersionFileBytes = 1 << 20;
    const int Format = 1;

    public string Folder { get; }
    /// <summary>Create the folder when it is missing (the default folder); a configured folder must already exist.</summary>
    public bool CreateIfMissing { get; }
    public string DeviceId { get; }

    public CloudFolder(string folder, bool createIfMissing, string deviceId)
    {
        if (!IsValidDeviceId(deviceId)) throw new ArgumentException("Not a device id.", nameof(deviceId));
        Folder = Path.GetFullPath(folder);
        CreateIfMissing = createIfMissing;
        DeviceId = deviceId;
    }

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._-]{0,63}$")]
    private static partial Regex NamePattern();

    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex DevicePattern();

    /// <summary>
    /// A saved-game name is one plain file name: letters, digits, '.', '_' and '-', starting with a letter or
    /// digit, never "..": it can never reach outside the cloud folder.
    /// </summary>
    public static bool IsValidName(string? name) =>
        name != null && NamePattern().IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);

    public static bool IsValidDeviceId(string? id) => id != null && DevicePattern().IsMatch(id);

    public static string NewDeviceId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    string VersionPath(string name, string device)
    {
        var path = Path.GetFullPath(Path.Combine(Folder, name + "." + device + ".json"));
        // The name rules already keep it inside; this is the last word on it.
        if (!string.Equals(Path.GetDirectoryName(path), Folder.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
            throw new InvalidOperationException("A saved game must stay in the cloud folder.");
        return path;
    }

    string? CheckFolder()
    {
        if (Directory.Exists(Folder)) return null;
        if (!CreateIfMissing) return $"The cloud folder {Folder} does not exist.";
        try { Directory.CreateDirectory(Folder); return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"The cloud folder {Folder} cannot be created: {e.Message}"; }
    }

    sealed record Version(string Path, string Device, SavedGameMetadata Metadata, byte[] Data);

    public CloudResult Open(string name)
    {
        if (!IsValidName(name)) return CloudResult.Fail(SavedGameRequestStatus.BadInputError, $"\"{name}\" is not a saved-game name.");
        if (CheckFolder() is { } missing) return CloudResult.Fail(SavedGameRequestStatus.InternalError, missing);
        var versions = new List<Version>();
        IEnumerable<string> files;
        try { files = Directory.EnumerateFiles(Folder, "*.json").ToArray(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CloudResult.Fail(SavedGameRequestStatus.InternalError, $"The cloud folder {Folder} cannot be listed: {e.Message}");
        }
        var prefix = name + ".";
        foreach (var path in files)
        {
            var file = System.IO.Path.GetFileName(path);
            if (!file.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var device = file[prefix.Length..^".json".Length];
            // Another saved game whose name begins with this one, or a sync tool's copy: not a version of this one.
            if (!IsValidDeviceId(device)) continue;
            try { versions.Add(ReadVersion(path, name, device)); }
            catch (Exception e)
            {
                // One bad copy (half synced, damaged, a FIFO) must not turn cloud saving off: the others decide.
                // It is not in the snapshot either, so a commit never deletes what it could not read.
                Platform.Log.Warning($"[CloudFolder] Skipping {file}, which cannot be read: {e.Message}");
            }
        }
        if (versions.Count == 0) return new CloudResult(SavedGameRequestStatus.Success, new SavedGame(name, null, [], []));
        var kept = versions
            .OrderByDescending(v => v.Metadata.TotalTimePlayed)
            .ThenByDescending(v => v.Metadata.LastModifiedUtc)
            .ThenBy(v => v.Device, StringComparer.Ordinal)
            .First();
        // A commit on this snapshot replaces every version in it, the kept one too when another machine wrote it.
        var seen = versions.Select(v => v.Path).ToArray();
        return new CloudResult(SavedGameRequestStatus.Success, new SavedGame(name, kept.Metadata, kept.Data, seen));
    }

    static Version ReadVersion(string path, string name, string device)
    {
        var bytes = SafeFile.ReadCapped(path, MaxVersionFileBytes);
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{System.IO.Path.GetFileName(path)} is not a saved game.");
        if (root.GetProperty("format").GetInt32() != Format) throw new InvalidDataException($"{System.IO.Path.GetFileName(path)} has a format this game cannot read.");
        if (root.GetProperty("name").GetString() != name) throw new InvalidDataException($"{System.IO.Path.GetFileName(path)} belongs to another saved game.");
        var data = Convert.FromBase64String(root.GetProperty("data").GetString() ?? "");
        if (data.Length != root.GetProperty("length").GetInt32()
            || !string.Equals(Convert.ToHexStringLower(SHA256.HashData(data)), root.GetProperty("sha256").GetString(), StringComparison.Ordinal))
            throw new InvalidDataException($"{System.IO.Path.GetFileName(path)} is damaged: its bytes do not match their checksum.");
        var played = TimeSpan.FromMilliseconds(root.GetProperty("playedTimeMs").GetInt64());
        if (played < TimeSpan.Zero) throw new InvalidDataException($"{System.IO.Path.GetFileName(path)} has a negative played time.");
        var modified = DateTime.Parse(root.GetProperty("modifiedUtc").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime();
        var meta = new SavedGameMetadata(name, root.GetProperty("description").GetString() ?? "", played, modified);
        return new Version(path, device, meta, data);
    }

    public CloudResult Commit(SavedGame game, SavedGameMetadataUpdate update, byte[] data, DateTime nowUtc)
    {
        if (!IsValidName(game.Name)) return CloudResult.Fail(SavedGameRequestStatus.BadInputError, $"\"{game.Name}\" is not a saved-game name.");
        if (CheckFolder() is { } missing) return CloudResult.Fail(SavedGameRequestStatus.InternalError, missing);
        var path = VersionPath(game.Name, DeviceId);
        var played = update.PlayedTime < TimeSpan.Zero ? TimeSpan.Zero : update.PlayedTime;
        try
        {
            SafeFile.WriteAtomic(path, Serialize(game.Name, update.Description, played, nowUtc, data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CloudResult.Fail(SavedGameRequestStatus.InternalError, $"The saved game {game.Name} cannot be written: {e.Message}");
        }
        string? warning = null;
        foreach (var old in game.Replaces)
        {
            if (string.Equals(old, path, StringComparison.Ordinal)) continue;
            try { File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { warning = $"An older version of {game.Name} stays: {e.Message}"; }
        }
        var meta = new SavedGameMetadata(game.Name, update.Description, played, nowUtc);
        return new CloudResult(SavedGameRequestStatus.Success, new SavedGame(game.Name, meta, data, []), warning);
    }

    static byte[] Serialize(string name, string description, TimeSpan played, DateTime nowUtc, byte[] data)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteString("name", name);
            w.WriteString("description", description);
            w.WriteNumber("playedTimeMs", (long)played.TotalMilliseconds);
            w.WriteString("modifiedUtc", nowUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            w.WriteNumber("length", data.Length);
            w.WriteString("sha256", Convert.ToHexStringLower(SHA256.HashData(data)));
            w.WriteString("data", Convert.ToBase64String(data));
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
