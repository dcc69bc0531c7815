using System.Globalization;
using System.Text.Json;
using HeapHustle.Foundation;
using HeapHustle.Platform;

namespace HeapHustle.Online.Desktop;

/// <summary>One entry of a leaderboard: a score and when it was reported.</summary>
/// <param name="Run">Which run of this launch set it (not stored): a continued run raises its own row.</param>
public sealed record LeaderboardEntry(long Score, DateTime TimeUtc, int? Run = null);

/// <summary>How far an achievement has come; unlocked at 100.</summary>
public sealed record AchievementState(double Progress, bool Unlocked, DateTime? UnlockedUtc);

/// <summary>
/// The local player of the desktop game services, kept in "profile.json" in the data folder: this machine's id
/// for the cloud folder, the best scores of each leaderboard and the state of each achievement. Every change is
/// written at once, whole, through a temporary file.
/// </summary>
public sealed class LocalProfile
{
    public const string FileName = "profile.json";
    /// <summary>How many of the best scores a leaderboard keeps.</summary>
    public const int LeaderboardSize = 10;
    const long MaxFileBytes = 1 << 20;

    readonly string path;
    readonly Dictionary<string, List<LeaderboardEntry>> leaderboards = new(StringComparer.Ordinal);
    readonly Dictionary<string, AchievementState> achievements = new(StringComparer.Ordinal);

    public string DeviceId { get; private set; } = "";

    LocalProfile(string path) => this.path = path;

    /// <summary>Reads the profile of <paramref name="folder"/>; a missing one starts empty, an unreadable one is kept aside first.</summary>
    public static LocalProfile Load(string folder)
    {
        var profile = new LocalProfile(Path.Combine(folder, FileName));
        bool fresh = true;
        if (File.Exists(profile.path))
        {
            try { profile.Read(SafeFile.ReadCapped(profile.path, MaxFileBytes)); fresh = false; }
            catch (Exception e)
            {
                profile.leaderboards.Clear();
                profile.achievements.Clear();
                var aside = profile.path + ".unreadable-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                try { File.Move(profile.path, aside, overwrite: false); }
                catch (Exception moveError) { aside = $"(not kept aside: {moveError.Message})"; }
                Log.Warning($"[LocalProfile] {FileName} is unreadable ({e.Message}); starting a new profile, the old one is {aside}");
            }
        }
        if (!CloudFolder.IsValidDeviceId(profile.DeviceId))
        {
            profile.DeviceId = CloudFolder.NewDeviceId();
            fresh = true;
        }
        if (fresh) profile.TrySave();
        return profile;
    }

    void Read(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a profile");
        if (root.TryGetProperty("deviceId", out var d) && d.ValueKind == JsonValueKind.String) DeviceId = d.GetString()!;
        if (root.TryGetProperty("leaderboards", out var boards) && boards.ValueKind == JsonValueKind.Object)
            foreach (var board in boards.EnumerateObject())
            {
                var list = new List<LeaderboardEntry>();
                foreach (var e in board.Value.EnumerateArray())
                    list.Add(new LeaderboardEntry(e.GetProperty("score").GetInt64(), ReadTime(e.GetProperty("time"))));
                leaderboards[board.Name] = Ranked(list);
            }
        if (root.TryGetProperty("achievements", out var ach) && ach.ValueKind == JsonValueKind.Object)
            foreach (var a in ach.EnumerateObject())
            {
                var progress = a.Value.GetProperty("progress").GetDouble();
                var unlocked = a.Value.GetProperty("unlocked").GetBoolean();
                DateTime? at = a.Value.TryGetProperty("unlockedUtc", out var t) && t.ValueKind == JsonValueKind.String ? ReadTime(t) : null;
                achievements[a.Name] = new AchievementState(progress, unlocked, at);
            }
    }

    static DateTime ReadTime(JsonElement e) =>
        DateTime.Parse(e.GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime();

    static List<LeaderboardEntry> Ranked(IEnumerable<LeaderboardEntry> entries) =>
        entries.OrderByDescending(e => e.Score).ThenBy(e => e.TimeUtc).Take(LeaderboardSize).ToList();

    /// <summary>The best scores of a leaderboard, best first.</summary>
    public IReadOnlyList<LeaderboardEntry> Scores(string leaderboardId) =>
        leaderboards.TryGetValue(leaderboardId, out var list) ? list : [];

    public long? BestScore(string leaderboardId) => Scores(leaderboardId) is { Count: > 0 } s ? s[0].Score : null;

    public AchievementState Achievement(string achievementId) =>
        achievements.TryGetValue(achievementId, out var a) ? a : new AchievementState(0, false, null);

    /// <summary>Records a score; true when it made the board. A score already on the board is not entered twice.</summary>
    public bool ReportScore(string leaderboardId, long score, DateTime nowUtc, int? run = null)
    {
        var list = leaderboards.TryGetValue(leaderboardId, out var l) ? l : new List<LeaderboardEntry>();
        if (list.Any(e => e.Score == score)) return false;
        // One run, one row: a run continued after a fall reports again, and its final score replaces the first.
        if (run != null && list.FindIndex(e => e.Run == run) is var mine and >= 0)
        {
            if (score <= list[mine].Score) return false;
            list[mine] = new LeaderboardEntry(score, nowUtc, run);
            leaderboards[leaderboardId] = Ranked(list);
            TrySave();
            return true;
        }
        if (list.Count >= LeaderboardSize && score <= list[^1].Score) return false;
        list.Add(new LeaderboardEntry(score, nowUtc, run));
        leaderboards[leaderboardId] = Ranked(list);
        TrySave();
        return true;
    }

    /// <summary>Raises an achievement's progress (never lowers it); true when this report unlocked it.</summary>
    public bool ReportProgress(string achievementId, double progress, DateTime nowUtc)
    {
        if (double.IsNaN(progress)) return false;
        var before = Achievement(achievementId);
        var now = Math.Clamp(Math.Max(before.Progress, progress), 0, 100);
        bool unlocks = !before.Unlocked && now >= 100;
        if (now == before.Progress && !unlocks) return false;
        achievements[achievementId] = new AchievementState(now, before.Unlocked || unlocks, unlocks ? nowUtc : before.UnlockedUtc);
        TrySave();
        return unlocks;
    }

    /// <summary>Writes the profile; a failure is logged and the game goes on with what it holds in memory.</summary>
    void TrySave()
    {
        try { SafeFile.WriteAtomic(path, Serialize()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[LocalProfile] {FileName} could not be written: {e.Message}");
        }
    }

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("deviceId", DeviceId);
            w.WriteStartObject("leaderboards");
            foreach (var (id, list) in leaderboards.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartArray(id);
                foreach (var e in list)
                {
                    w.WriteStartObject();
                    w.WriteNumber("score", e.Score);
                    w.WriteString("time", e.TimeUtc.ToString("O", CultureInfo.InvariantCulture));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteStartObject("achievements");
            foreach (var (id, a) in achievements.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(id);
                w.WriteNumber("progress", a.Progress);
                w.WriteBoolean("unlocked", a.Unlocked);
                if (a.UnlockedUtc is { } at) w.WriteString("unlockedUtc", at.ToString("O", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
