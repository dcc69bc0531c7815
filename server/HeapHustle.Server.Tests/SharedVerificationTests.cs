/*
 * Starts two server processes on one PostgreSQL database and checks that they divide a batch of
 * replays between them. Runs are submitted to the servers in turn and then polled through both
 * until each is verified. The test finally reads the runs table itself, since the attempt count
 * and the worker name stored there show how often a run was claimed and by which process.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using HeapHustle.Server.Data;

namespace HeapHustle.Server.Tests;

/// <summary>Two server processes on one PostgreSQL database share the verification work and never do a run twice.</summary>
public sealed class SharedVerificationTests
{
    /// <summary>A server process of its own on the shared database, with a client for it.</summary>
    sealed class SharedServer : IDisposable
    {
        readonly Testing.ServerProcess process;
        public readonly HttpClient Http;

        /// <summary>
        /// Returns once the process has printed its address, so requests can follow at once. The
        /// per-minute limits are raised to 1000 because the test sends all its runs as one player
        /// from one address.
        /// </summary>
        public SharedServer(string db)
        {
            process = new Testing.ServerProcess(Path.Combine(AppContext.BaseDirectory, "HeapHustle.Server.dll"),
                ["--urls", "http://127.0.0.1:0", "--db", db, "--workers", "2", "--pollSeconds", "0.05",
                 "--runsPerPlayerPerMinute", "1000", "--runsPerAddressPerMinute", "1000"]);
            Http = new HttpClient { BaseAddress = process.Address, Timeout = TimeSpan.FromMinutes(2) };
        }

        public void Dispose()
        {
            // The client is closed before the process it talks to is killed.
            Http.Dispose();
            process.Dispose();
        }
    }

    [PostgresFact]
    public async Task Two_processes_share_the_queue_and_verify_each_run_once()
    {
        var db = Backends.NewDb("postgres");
        // Both get the same connection string; b is started only after a is listening.
        using var a = new SharedServer(db);
        using var b = new SharedServer(db);
        var servers = new[] { a, b };
        using var reg = await a.Http.PostAsync("/api/v1/players", null);
        var player = (await reg.Content.ReadFromJsonAsync<LiveServer.Player>())!;
        // Three recordings serve sixteen submissions, so the same bytes are sent several times and
        // each submission must still become a run of its own.
        var files = new[] { 1, 2, 3 }.Select(GameReplays.Autoplay).Select(File.ReadAllBytes).ToArray();

        const int Runs = 16;
        var ids = new List<string>();
        for (int i = 0; i < Runs; i++)
        {
            // Half the submissions to each process; the token made by one is good on the other.
            var m = new HttpRequestMessage(HttpMethod.Post, "/api/v1/runs") { Content = new ByteArrayContent(files[i % files.Length]) };
            m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
            // Even submissions go to a and odd ones to b, eight each.
            using var r = await servers[i % 2].Http.SendAsync(m);
            Assert.Equal(202, (int)r.StatusCode);
            ids.Add(JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("runId").GetString()!);
        }
        foreach (var id in ids)
            for (int look = 0; ; look++)
            {
                // Looks alternate between the servers, so a run must be visible on both, whichever
                // one accepted or verified it.
                var run = JsonDocument.Parse(await servers[look % 2].Http.GetStringAsync("/api/v1/runs/" + id)).RootElement;
                if (run.GetProperty("status").GetString() == "verified") break;
                // A rejected run fails the test here at once instead of being polled until the
                // limit.
                Assert.Equal("pending", run.GetProperty("status").GetString());
                // The limit applies to each run separately: 3000 waits of 50 ms are at least 150
                // seconds.
                Assert.True(look < 3000, "a run stayed pending");
                await Task.Delay(50);
            }

        using var database = Backends.Open(db);
        using var c = database.Open();
        using var rows = c.Command("SELECT attempts, verified_by FROM runs").ExecuteReader();
        var owners = new List<string>();
        while (rows.Read())
        {
            // An attempt count above 1 would mean the run had been claimed again.
            Assert.Equal(1, rows.GetInt32(0));
            owners.Add(rows.GetString(1));
        }
        Assert.Equal(Runs, owners.Count);
        // Each process names its workers "machine:pid:random/worker": both processes did some of the work.
        var processes = owners.Select(o => o[..o.LastIndexOf('/')]).Distinct().ToList();
        // Worker names that differ only after the last slash fold into one process. If one process
        // had done all sixteen runs, this count would be 1.
        Assert.Equal(2, processes.Count);
    }
}
