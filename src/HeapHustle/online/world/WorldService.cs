using HeapHustle.Foundation;
using HeapHustle.Online.Desktop;
using HeapHustle.Platform;

namespace HeapHustle.Online.World;

/// <summary>
/// The game's side of the world leaderboard, alive while "worldServer" is set. All talk with the server runs
/// on worker threads: the sender registers once, then sends each queued replay, backing off (5 s doubling to
/// 5 min) while the server is out of reach; looks at the board and replay downloads are tasks the frame loop
/// reads once they are done. Nothing a frame does ever waits on the network.
/// </summary>
public sealed class WorldService : IDisposable
{
    public const string ReplayFolderName = "world-replays";
    const int KeptDownloads = 10;
    public const int BoardRows = 10;

    static WorldService? current;

    readonly string folder;
    readonly WorldClient client;
    readonly WorldQueue queue;
    readonly SemaphoreSlim wake = new(0, int.MaxValue);
    readonly CancellationTokenSource stop = new();
    readonly Task sender;
    WorldAccount? account;
    readonly object registering = new();
    // Read on the main thread when the service starts; the sender sets it on the server once per start.
    readonly string displayName;
    bool nameSent;

    /// <summary>The first wait after a failed send; tests make it short.</summary>
    internal static TimeSpan BackoffStart = TimeSpan.FromSeconds(5);
    internal static readonly TimeSpan BackoffMax = TimeSpan.FromMinutes(5);

    public Uri Server => client.Server;
    public WorldQueue Queue => queue;
    /// <summary>True once the server has been reached and not failed since.</summary>
    public bool Online { get; private set; }
    public string? PlayerId => Volatile.Read(ref account)?.PlayerId;

    WorldService(Uri server, string folder)
    {
        this.folder = folder;
        client = new WorldClient(server);
        queue = new WorldQueue(folder);
        account = WorldAccount.Load(folder, server);
        displayName = WorldServerSettings.DisplayName;
        sender = Task.Run(SendLoop);
    }

    /// <summary>The service for the current "worldServer" setting, or null when the game is offline.</summary>
    public static WorldService? Current
    {
        get
        {
            var server = WorldServerSettings.Server;
            if (server == null || !GameServicesSettings.Available)
            {
                if (current != null) ResetForTests();
                return null;
            }
            if (current == null || current.Server != server || current.folder != Device.PersistentDataPath)
            {
                current?.Dispose();
                current = new WorldService(server, Device.PersistentDataPath);
            }
            return current;
        }
    }

    internal static void ResetForTests()
    {
        current?.Dispose();
        current = null;
    }

    /// <summary>
    /// Sends a finished run to the server: only single play has a world board, so a two-player run stays local.
    /// The replay is encoded and queued off the frame loop.
    /// </summary>
    public void SubmitRun(Replays.Replay run)
    {
        if (run.IsPvP || run.Frames.Count == 0) return;
        Enqueue(() => Replays.ReplayFormat.Write(run));
    }

    /// <summary>Queues a replay file's bytes for the server.</summary>
    public void Submit(byte[] replay) => Enqueue(() => replay);

    void Enqueue(Func<byte[]> bytes)
    {
        var now = DateTime.UtcNow;
        Task.Run(() =>
        {
            try { queue.Add(bytes(), now); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"[World] A replay could not be queued: {e.Message}"); }
            wake.Release();
        });
    }

    public void ReportAchievement(string name) => ReportAchievements([name]);

    /// <summary>Reports achievements (the server keeps each once, so reporting one again is harmless); best effort.</summary>
    public void ReportAchievements(IReadOnlyList<string> names)
    {
        if (names.Count == 0) return;
        Task.Run(() =>
        {
            try
            {
                if (EnsureAccount() is not { } a) return;
                foreach (var name in names) client.ReportAchievement(a, name);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        });
    }

    /// <summary>
    /// Looks at the board on a worker thread; the task's result (null: offline) is read by the frame loop once it is
    /// done. Never through <see cref="ServiceAnswers"/>: headless runs do that work inline, and the network must never
    /// hold a frame.
    /// </summary>
    public Task<WorldBoard?> Board() => Task.Run(() =>
    {
        try
        {
            var board = client.Board(Volatile.Read(ref account), BoardRows);
            Online = true;
            return board;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or System.Text.Json.JsonException or InvalidOperationException or KeyNotFoundException or ObjectDisposedException)
        {
            Online = false;
            return (WorldBoard?)null;
        }
    });

    /// <summary>Fetches a listed run's replay into the data folder on a worker thread; the result is its path, or null.</summary>
    public Task<string?> Download(string runId) => Task.Run(() =>
    {
        if (!WorldClient.IsId(runId)) return null;
        try
        {
            if (client.Replay(runId) is not { } bytes) return null;
            var dir = Path.Combine(folder, ReplayFolderName);
            Directory.CreateDirectory(dir);
            // The id is 32 hex digits, checked above: the file stays in this folder.
            var path = Path.Combine(dir, runId + Replays.ReplayFiles.Extension);
            SafeFile.WriteAtomic(path, bytes);
            foreach (var old in new DirectoryInfo(dir).GetFiles("*" + Replays.ReplayFiles.Extension).OrderByDescending(f => f.LastWriteTimeUtc).Skip(KeptDownloads))
                old.Delete();
            return path;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return (string?)null;
        }
    });

    /// <summary>The account, registering first when there is none; one registration at a time across workers.</summary>
    WorldAccount? EnsureAccount()
    {
        if (Volatile.Read(ref account) is { } a) return a;
        lock (registering)
        {
            if (Volatile.Read(ref account) is { } other) return other;
            var fresh = client.Register();
            if (fresh == null) return null;
            fresh.Save(folder);
            Volatile.Write(ref account, fresh);
            Log.Info($"[World] Registered with {client.Server} as player {fresh.PlayerId}");
            return fresh;
        }
    }

    async Task SendLoop()
    {
        var ct = stop.Token;
        var backoff = BackoffStart;
        while (!ct.IsCancellationRequested)
        {
            bool failed = false;
            try
            {
                if (EnsureAccount() is not { } a) failed = true;
                else if (!nameSent && displayName.Length > 0)
                {
                    switch (client.SetName(a, displayName))
                    {
                        case SubmitOutcome.Accepted: nameSent = true; continue;
                        case SubmitOutcome.Refused:
                            Log.Warning("[World] The server refused the name in worldName (at most 24 characters, no control characters)");
                            nameSent = true;
                            continue;
                        case SubmitOutcome.Unauthorized: Volatile.Write(ref account, null); failed = true; break;
                        default: failed = true; break;
                    }
                }
                else if (queue.Files() is { Count: > 0 } files)
                {
                    var path = files[0];
                    switch (client.Submit(a, queue.Read(path)))
                    {
                        case SubmitOutcome.Accepted:
                            queue.Remove(path);
                            break;
                        case SubmitOutcome.Refused:
                            Log.Warning($"[World] The server refused a replay for good; it is dropped ({Path.GetFileName(path)})");
                            queue.Remove(path);
                            break;
                        case SubmitOutcome.Unauthorized:
                            // The server no longer knows this player (a new database): register again.
                            Volatile.Write(ref account, null);
                            failed = true;
                            break;
                        default:
                            failed = true;
                            break;
                    }
                    if (!failed) { Online = true; backoff = BackoffStart; continue; }
                }
                else
                {
                    Online = true;
                    backoff = BackoffStart;
                    await wake.WaitAsync(ct);
                    continue;
                }
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested) { break; }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or UnauthorizedAccessException
                                          or System.Text.Json.JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException or ObjectDisposedException)
            {
                if (ct.IsCancellationRequested) break;
                failed = true;
            }
            if (failed)
            {
                Online = false;
                try { await Task.Delay(backoff, ct); } catch (OperationCanceledException) { break; }
                backoff = TimeSpan.FromTicks(Math.Min(backoff.Ticks * 2, BackoffMax.Ticks));
            }
        }
    }

    public void Dispose()
    {
        // Never waits for the sender: a request in flight ends with the client, and the loop with the token.
        stop.Cancel();
        wake.Release();
        sender.ContinueWith(_ => client.Dispose(), TaskScheduler.Default);
    }
}
