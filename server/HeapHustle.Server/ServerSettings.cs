using System.Globalization;

namespace HeapHustle.Server;

/// <summary>
/// Every limit of the server, read from the command line (<c>--maxReplayBytes 2097152</c>), the environment
/// (<c>HEAPHUSTLE_maxReplayBytes</c>) or appsettings, with the defaults below.
/// </summary>
public sealed record ServerSettings
{
    /// <summary>"sqlite:PATH" or "postgres:CONNECTION-STRING".</summary>
    public string Db { get; init; } = "";
    /// <summary>
    /// The folder of the game build whose replays count (HeapHustle.dll and its libraries), e.g. the published
    /// linux-x64 folder the players download; empty: the copy built beside the server.
    /// </summary>
    public string GameFolder { get; init; } = "";
    /// <summary>A replay body larger than this is refused with 413.</summary>
    public int MaxReplayBytes { get; init; } = 2 * 1024 * 1024;
    /// <summary>A replay longer than this many frames is rejected unplayed past it.</summary>
    public int MaxFrames { get; init; } = 216_000;
    /// <summary>Wall-clock budget of one verification; past it the run is rejected.</summary>
    public double VerifySeconds { get; init; } = 60;
    /// <summary>Verifications running at once in this process; each holds a copy of the game (about 75 MiB).</summary>
    public int Workers { get; init; } = Math.Clamp(Environment.ProcessorCount, 1, 8);
    public int RunsPerPlayerPerMinute { get; init; } = 20;
    public int RunsPerAddressPerMinute { get; init; } = 120;
    public int PlayersPerAddressPerMinute { get; init; } = 10;
    public int MaxLeaderboardRows { get; init; } = 100;
    /// <summary>How often an idle worker looks for work another process queued.</summary>
    public double PollSeconds { get; init; } = 1;
    /// <summary>A run whose verification crashed this many times is rejected rather than retried forever.</summary>
    public int MaxAttempts { get; init; } = 3;

    public TimeSpan VerifyBudget => TimeSpan.FromSeconds(VerifySeconds);
    /// <summary>A claimed run whose process died becomes claimable again after this.</summary>
    public TimeSpan Lease => TimeSpan.FromSeconds(VerifySeconds * 2 + 30);

    public static ServerSettings From(IConfiguration c)
    {
        var d = new ServerSettings();
        int Int(string key, int def, int min, int max)
        {
            var v = c[key];
            if (v == null) return def;
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                throw new ArgumentException($"--{key} needs a whole number from {min} to {max}, not \"{v}\"");
            return n;
        }
        double Real(string key, double def, double min, double max)
        {
            var v = c[key];
            if (v == null) return def;
            // Written so that NaN fails too.
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !(n >= min && n <= max))
                throw new ArgumentException($"--{key} needs a number from {min} to {max}, not \"{v}\"");
            return n;
        }
        return new ServerSettings
        {
            Db = c["db"] is { Length: > 0 } db ? db : "sqlite:" + DefaultSqlitePath(),
            GameFolder = c["gameFolder"] is { Length: > 0 } g
                ? (File.Exists(Path.Combine(g, "HeapHustle.dll")) ? g : throw new ArgumentException($"--gameFolder has no HeapHustle.dll: \"{g}\""))
                : "",
            MaxReplayBytes = Int("maxReplayBytes", d.MaxReplayBytes, 1024, 64 * 1024 * 1024),
            MaxFrames = Int("maxFrames", d.MaxFrames, 60, 10_000_000),
            VerifySeconds = Real("verifySeconds", d.VerifySeconds, 0.1, 3600),
            Workers = Int("workers", d.Workers, 0, 256),
            RunsPerPlayerPerMinute = Int("runsPerPlayerPerMinute", d.RunsPerPlayerPerMinute, 1, 1_000_000),
            RunsPerAddressPerMinute = Int("runsPerAddressPerMinute", d.RunsPerAddressPerMinute, 1, 1_000_000),
            PlayersPerAddressPerMinute = Int("playersPerAddressPerMinute", d.PlayersPerAddressPerMinute, 1, 1_000_000),
            MaxLeaderboardRows = Int("maxLeaderboardRows", d.MaxLeaderboardRows, 1, 1000),
            PollSeconds = Real("pollSeconds", d.PollSeconds, 0.01, 60),
            MaxAttempts = Int("maxAttempts", d.MaxAttempts, 1, 100),
        };
    }

    /// <summary>The user's data folder, as the game uses for its own files.</summary>
    static string DefaultSqlitePath()
    {
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x
            ? x
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "HeapHustle", "world-server.db");
    }
}
