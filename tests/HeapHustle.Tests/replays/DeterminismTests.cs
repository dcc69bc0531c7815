using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using HeapHustle.Replays;

namespace HeapHustle.Tests.Replays;

/// <summary>
/// Runs recorded by the built-in player in one process and played again in a fresh one: the game's state at the
/// end must be the same. Each recording process plays one run or more (later runs start after earlier ones, so
/// the test also shows a run does not depend on what came before it), with adverts that always fill so runs
/// that fall into the sea are continued with a video.
/// </summary>
public sealed class DeterminismTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("hh-determinism-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>Everything in a dump that belongs to the run, not to the program around it.</summary>
    static string RunState(string dumpPath)
    {
        var o = JsonNode.Parse(File.ReadAllText(dumpPath))!.AsObject();
        o.Remove("frame");        // frames since the program started: start-up takes as long as it takes
        o.Remove("fullScreenAd"); // an advert on screen is the program's, a replay shows none
        o.Remove("stats");        // what the frames cost: measured, not played
        return o.ToJsonString();
    }

    [Fact]
    public void Fifty_recorded_runs_end_in_the_same_state_when_replayed_in_a_fresh_process()
    {
        const int processes = 50;
        var jobs = Enumerable.Range(0, processes).Select(i => (seed: 1000 + i * 7919, pvp: i % 3 == 2, frames: 700 + (i * 389) % 1500)).ToArray();
        var failures = new ConcurrentBag<string>();
        var replays = new ConcurrentBag<(string file, Replay replay)>();
        var finalRuns = new ConcurrentBag<(string file, string dump)>();

        GameProcess.Parallel(jobs, job =>
        {
            var dir = Path.Combine(root, $"rec-{job.seed}");
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"adFillRate\": 1, \"adLoadDelay\": 0.2, \"adRewardSeconds\": 1, \"gameServices\": false}");
            var dump = Path.Combine(root, $"rec-{job.seed}.json");
            var rec = GameProcess.Run("--headless", "--autoplay", "--mode", job.pvp ? "pvp" : "single", "--seed", job.seed.ToString(),
                "--frames", job.frames.ToString(), "--data-dir", dir, "--dump-state", dump);
            if (rec.ExitCode != 0) { failures.Add($"recording {job.seed} exited {rec.ExitCode}: {rec.Error}"); return; }
            foreach (var file in Directory.GetFiles(Path.Combine(dir, ReplayStore.FolderName), "run-*"))
            {
                var replay = ReplayFormat.Read(File.ReadAllBytes(file));
                replays.Add((file, replay));
                if (replay.Outcome.End == ReplayEnd.Quit) finalRuns.Add((file, dump));
            }
        });
        Assert.Empty(failures);

        // The run in progress when each recording stopped: its replay ends in the state the program ended in.
        GameProcess.Parallel(finalRuns, run =>
        {
            var dump = run.file + ".replayed.json";
            var r = GameProcess.Run("--headless", "--replay", run.file, "--dump-state", dump);
            if (r.ExitCode != 0) failures.Add($"replay of {Path.GetFileName(run.file)} exited {r.ExitCode}: {r.Error}");
            else if (RunState(dump) != RunState(run.dump)) failures.Add($"{Path.GetFileName(run.file)}: recorded {RunState(run.dump)}\nreplayed {RunState(dump)}");
        });
        // Every run, also those that ended with a retry: re-simulated, every check value matches.
        GameProcess.Parallel(replays.Where(r => r.replay.Outcome.End != ReplayEnd.Quit), run =>
        {
            var r = GameProcess.Run("--verify", run.file);
            if (r.ExitCode != 0) failures.Add($"--verify {Path.GetFileName(run.file)} exited {r.ExitCode}: {r.Output}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));

        // A recording may stop between a retry and the next run; then there is no run in progress to compare.
        Assert.True(finalRuns.Count >= processes * 9 / 10, $"{finalRuns.Count} runs in progress at the end");
        Assert.True(replays.Count >= 50, $"{replays.Count} runs");
        Assert.True(replays.Any(r => r.replay.IsPvP), string.Join(", ", replays.Select(r => Path.GetFileName(r.file))));
        Assert.Contains(replays, r => !r.replay.IsPvP);
        Assert.Contains(replays, r => r.replay.Events.Any(e => e.Kind is ReplayEventKind.ContinueAfterVideo or ReplayEventKind.ContinueForCoins));
        Assert.Contains(replays, r => r.replay.Outcome.End == ReplayEnd.Retry);
    }
}
