using System.Diagnostics;
using HeapHustle.Server.Api;
using HeapHustle.Server.Data;

namespace HeapHustle.Server.Verify;

/// <summary>
/// A fixed number of worker threads, each with its own copy of the game, that take submitted runs from the
/// database's queue, re-simulate them and record what they found. Work is claimed through the database, so any
/// number of server processes on one database share it; a submission here only wakes an idle worker sooner.
/// </summary>
public sealed class VerifierPool : IHostedService, IDisposable
{
    readonly Store store;
    readonly ServerSettings settings;
    readonly ILogger<VerifierPool> log;
    readonly SemaphoreSlim wake = new(0, int.MaxValue);
    readonly CancellationTokenSource stop = new();
    readonly List<Thread> threads = [];
    readonly string processId = Tokens.NewProcessId();
    long verified, rejected;

    /// <summary>The game's build id, or null while no copy of the game could be loaded.</summary>
    public string? BuildId { get; private set; }
    public string? Unavailable { get; private set; }
    public long Verified => Interlocked.Read(ref verified);
    public long Rejected => Interlocked.Read(ref rejected);

    public VerifierPool(Store store, ServerSettings settings, ILogger<VerifierPool> log)
    {
        this.store = store;
        this.settings = settings;
        this.log = log;
        try
        {
            using var probe = new GameEngine(settings.GameFolder);
            BuildId = probe.BuildId;
        }
        catch (Exception e)
        {
            Unavailable = e.Message;
            log.LogError("Runs cannot be verified: {Reason}", e.Message);
        }
    }

    public void Nudge() => wake.Release();

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (BuildId == null) return Task.CompletedTask;
        for (int i = 0; i < settings.Workers; i++)
        {
            var owner = processId + "/" + i;
            var t = new Thread(() => Work(owner)) { IsBackground = true, Name = "verifier " + i };
            threads.Add(t);
            t.Start();
        }
        log.LogInformation("{Workers} verifiers for build {BuildId}", settings.Workers, BuildId);
        return Task.CompletedTask;
    }

    void Work(string owner)
    {
        GameEngine? engine = null;
        var ct = stop.Token;
        while (!ct.IsCancellationRequested)
        {
            Job? job;
            try { job = store.Claim(owner, settings.Lease, settings.MaxAttempts); }
            catch (Exception e)
            {
                log.LogWarning("Claiming a run failed: {Message}", e.Message);
                job = null;
            }
            if (job == null)
            {
                try { wake.Wait(TimeSpan.FromSeconds(settings.PollSeconds), ct); } catch (OperationCanceledException) { break; }
                continue;
            }
            var watch = Stopwatch.StartNew();
            Outcome outcome;
            try
            {
                engine ??= new GameEngine(settings.GameFolder);
                using var budget = CancellationTokenSource.CreateLinkedTokenSource(ct);
                budget.CancelAfter(settings.VerifyBudget);
                outcome = Judge(engine.Verify(job.Replay, settings.MaxFrames, budget.Token), engine.BuildId);
            }
            catch (Exception e)
            {
                // The copy of the game may be left in any state: throw it away and load a fresh one for the next run.
                log.LogError("Verifying run {RunId} failed: {Error}", job.RunId, e.ToString());
                engine?.Dispose();
                engine = null;
                outcome = new Outcome(false, "the verifier failed on this replay", null, null, null, null, null, null, null);
            }
            if (ct.IsCancellationRequested) break; // shutting down: the lease lapses and another worker takes the run
            try
            {
                if (store.Complete(job.RunId, owner, outcome, watch.ElapsedMilliseconds))
                {
                    if (outcome.Verified) Interlocked.Increment(ref verified);
                    else Interlocked.Increment(ref rejected);
                }
            }
            catch (Exception e) { log.LogWarning("Recording run {RunId} failed: {Message}", job.RunId, e.Message); }
        }
        engine?.Dispose();
    }

    /// <summary>Turns the game's report into the server's verdict; the score kept is the one the server computed.</summary>
    internal static Outcome Judge(Verification v, string serverBuild)
    {
        string? reason = v.Status switch
        {
            "matched" => null,
            "mismatch" => v.MismatchFrame is { } f ? $"the replay does not match its own record at frame {f}" : "the replay does not match its own record",
            "otherBuild" => $"the replay is from build {v.BuildId}; this server runs build {serverBuild}",
            "tooLong" => "the replay is longer than this server plays",
            "cancelled" => "the replay took longer to check than this server allows",
            "unreadable" => "the replay cannot be read" + (v.Reason is { Length: > 0 } r ? ": " + r : ""),
            _ => "the verifier answered " + v.Status,
        };
        if (reason != null && v.Reason is { Length: > 0 } detail && v.Status is "mismatch" or "tooLong") reason += " (" + detail + ")";
        bool ok = reason == null;
        return new Outcome(ok, reason, ok ? v.Score : null, ok ? v.HighestPoint : null, ok ? v.StrokesUsed : null, v.Frames,
            v.BuildId, v.Mode, ok ? BoardOf(v.Mode) : null);
    }

    /// <summary>Only single play has a leaderboard; two-player runs are verified and watchable but not ranked.</summary>
    static string? BoardOf(string mode) => mode.Equals("single", StringComparison.OrdinalIgnoreCase) || mode.Equals("Normal", StringComparison.OrdinalIgnoreCase) ? "Normal" : null;

    public Task StopAsync(CancellationToken cancellationToken)
    {
        stop.Cancel();
        foreach (var t in threads) t.Join(TimeSpan.FromSeconds(10));
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        stop.Dispose();
        wake.Dispose();
    }
}
