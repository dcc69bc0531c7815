/*
 * Exercises the verification queue, the leaderboard and the schema migrations directly through
 * Store and Database, with no HTTP server running. The queue tests follow one path: add a player
 * and a run, claim the run under an owner name, then complete it as that owner with an Outcome.
 * Each test creates its own database, so a claim can only return runs the test itself added. The
 * verdict tests at the end need no database; they check how a Verification from the game is turned
 * into such an Outcome.
 */
using System.Collections.Concurrent;
using HeapHustle.Server.Data;

namespace HeapHustle.Server.Tests;

/// <summary>The claimed-job table and the board, straight on the database, as several server processes use them.</summary>
public sealed class QueueTests
{
    /// <summary>
    /// The caller disposes Db. Name is returned as well so that a test can open a second Database
    /// on the same data.
    /// </summary>
    static (Store Store, Database Db, string Name) Fresh(string backend)
    {
        var name = Backends.NewDb(backend);
        var db = Backends.Open(name);
        Migrations.Apply(db);
        return (new Store(db), db, name);
    }

    /// <summary>
    /// A passing outcome on the "Normal" board in which only the score varies; the other values are
    /// filler for these tests.
    /// </summary>
    static Outcome Verified(int score) => new(true, null, score, 12.5, 3, 600, "b", "single", "Normal");

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public void Workers_on_separate_connections_claim_every_run_exactly_once(string backend)
    {
        var (store, db, name) = Fresh(backend);
        using var _ = db;
        store.AddPlayer("p", new byte[32], 1);
        // The single replay byte equals the run's index, so a worker can derive a score from the
        // job it was handed: r07 carries 7 and is completed with 7.
        for (int i = 0; i < 60; i++) store.AddRun("r" + i.ToString("D2"), "p", [(byte)i], 1000 + i);

        // Two "processes" (each its own database object and pool), four workers each, racing.
        using var other = Database.Parse(name);
        // Even-numbered workers use the first store and odd-numbered ones the second, so claims
        // compete both within one pool and across two.
        var stores = new[] { store, new Store(other) };
        var claimed = new ConcurrentBag<(string Run, string Owner)>();
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, w =>
        {
            var owner = "w" + w;
            // A null claim means nothing is left to take and ends this worker. The five-minute
            // claims are meant to outlast the test, so no run comes back through a lapse.
            while (stores[w % 2].Claim(owner, TimeSpan.FromMinutes(5), 3) is { } job)
            {
                claimed.Add((job.RunId, owner));
                Assert.True(stores[w % 2].Complete(job.RunId, owner, Verified(job.Replay[0]), 1));
            }
        });
        // Sixty claims with sixty distinct ids mean that no run was missed and none was handed out
        // twice; an attempt count of 1 on each row confirms it from the database side.
        Assert.Equal(60, claimed.Count);
        Assert.Equal(60, claimed.Select(c => c.Run).Distinct().Count());
        for (int i = 0; i < 60; i++) Assert.Equal(1, store.Run("r" + i.ToString("D2"))!.Attempts);
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public void A_lapsed_claim_passes_to_another_worker_and_the_first_cannot_record_over_it(string backend)
    {
        var (store, db, _) = Fresh(backend);
        using var _ = db;
        store.AddPlayer("p", new byte[32], 1);
        store.AddRun("r", "p", [7], 10);
        // A claim already lapsed: its process is taken to be gone.
        var first = store.Claim("dead", TimeSpan.FromSeconds(-1), 3)!;
        // The run is available again because the first claim's duration was negative, which ends
        // it at once without the test having to sleep. Taking it over raises the attempts from 1
        // to 2.
        var second = store.Claim("alive", TimeSpan.FromMinutes(5), 3)!;
        Assert.Equal(first.RunId, second.RunId);
        Assert.Equal(2, second.Attempts);
        // The only run is now held under a live claim, so there is nothing for a third worker.
        Assert.Null(store.Claim("third", TimeSpan.FromMinutes(5), 3));
        // Complete returns false for an owner that has lost its claim. The score of 999 would show
        // up below if that late result were written anyway.
        Assert.False(store.Complete("r", "dead", Verified(999), 1));
        Assert.True(store.Complete("r", "alive", Verified(7), 1));
        Assert.Equal(7, store.Run("r")!.Score);
        Assert.Equal("alive", store.Run("r")!.VerifiedBy);

        // A run whose verifiers keep dying is given up on with a reason, and its bytes are dropped.
        store.AddRun("crash", "p", [1], 20);
        // Three claims that lapse at once use up the limit of 3 passed to Claim.
        for (int i = 0; i < 3; i++) Assert.NotNull(store.Claim("w" + i, TimeSpan.FromSeconds(-1), 3));
        // The fourth claim hands out nothing, and by the time it returns the run has been marked
        // as rejected.
        Assert.Null(store.Claim("w4", TimeSpan.FromMinutes(5), 3));
        var crashed = store.Run("crash")!;
        Assert.Equal("rejected", crashed.Status);
        Assert.Equal("verification did not finish", crashed.Reason);
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public void The_board_keeps_each_players_best_with_ties_to_the_earlier_run(string backend)
    {
        var (store, db, _) = Fresh(backend);
        using var _ = db;
        foreach (var p in new[] { "ann", "bob", "cat", "dan" }) store.AddPlayer(p, new byte[32], 1);
        // Adds, claims and completes one run before the next is added. The queue therefore holds
        // only this run, and the id check guards against completing a different one.
        void Run(string id, string player, long at, Outcome o)
        {
            store.AddRun(id, player, [1], at);
            var job = store.Claim("w", TimeSpan.FromMinutes(5), 3)!;
            Assert.Equal(id, job.RunId);
            store.Complete(id, "w", o, 1);
        }
        Run("a1", "ann", 100, Verified(50));
        Run("a2", "ann", 200, Verified(40));   // lower: ann keeps 50
        Run("b1", "bob", 150, Verified(50));   // ties ann but later: below her
        Run("c1", "cat", 300, Verified(80));
        Run("c2", "cat", 400, Verified(80));   // equal and later: cat keeps c1
        Run("d1", "dan", 50, new Outcome(false, "tampered", null, null, null, 600, "b", "single", null));
        Run("d2", "dan", 60, Verified(99) with { Board = null }); // two-player: verified, not ranked

        var top = store.Top("Normal", 10);
        // Scores come first and submission time breaks ties: cat has 80, then ann's 50 from time
        // 100 stands above bob's 50 from time 150. Dan has one rejected run and one without a
        // board, so he is absent.
        Assert.Equal(["cat", "ann", "bob"], top.Select(r => r.PlayerId));
        Assert.Equal([1L, 2, 3], top.Select(r => r.Rank));
        Assert.Equal(["c1", "a1", "b1"], top.Select(r => r.RunId));
        Assert.Equal(3, store.Total("Normal"));
        Assert.Equal(3L, store.RankOf("Normal", "bob"));
        Assert.Null(store.RankOf("Normal", "dan"));
        // Skips one row and asks for up to five; only ranks 2 and 3 remain.
        Assert.Equal(["ann", "bob"], store.Rows("Normal", 1, 5).Select(r => r.PlayerId));
        // A rejected run's replay is not kept; a verified one can be watched.
        Assert.Null(store.VerifiedReplay("d1"));
        // Run a2 is not ann's best, yet its replay is still kept: being verified is enough.
        Assert.NotNull(store.VerifiedReplay("a2"));
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public void Migrations_run_once_and_a_newer_schema_is_refused(string backend)
    {
        using var db = Backends.Open(Backends.NewDb(backend));
        Migrations.Apply(db);
        // The second call must change nothing; the count for version 1 below would reveal a
        // migration recorded again.
        Migrations.Apply(db);
        using (var c = db.Open())
        {
            // ExecuteScalar returns whatever integer type the database driver uses, so both sides
            // are brought to long before comparing.
            Assert.Equal((long)Migrations.Latest(db), Convert.ToInt64(c.Command("SELECT MAX(version) FROM schema_migrations").ExecuteScalar()));
            Assert.Equal(1L, Convert.ToInt64(c.Command("SELECT COUNT(*) FROM schema_migrations WHERE version = 1").ExecuteScalar()));
            // Plants a version above the latest one known here, as a newer server would leave
            // behind. The connection is closed before Apply runs again.
            c.Command("INSERT INTO schema_migrations (version, applied_at) VALUES (999, 0)").ExecuteNonQuery();
        }
        var e = Assert.Throws<InvalidOperationException>(() => Migrations.Apply(db));
        Assert.Contains("999", e.Message);
    }
}

/// <summary>The game's verdicts as the server records them: only a match is verified, every other verdict says why.</summary>
public sealed class VerdictTests
{
    [Theory]
    [InlineData("matched", null, true, null)]
    [InlineData("mismatch", 812, false, "at frame 812")]
    [InlineData("otherBuild", null, false, "this server runs build B-SERVER")]
    [InlineData("tooLong", null, false, "longer than this server plays")]
    [InlineData("cancelled", null, false, "took longer to check than this server allows")]
    [InlineData("unreadable", null, false, "cannot be read: detail")]
    [InlineData("somethingNew", null, false, "somethingNew")]
    public void Only_a_match_is_verified_and_the_score_kept_is_the_servers(string status, int? frame, bool verified, string? reason)
    {
        // The input has a score of 77 whatever the status, so a null score in the outcome shows
        // that Judge drops it for rejected runs. The two build names differ so that the otherBuild
        // reason can be seen to name the server's build.
        var v = new HeapHustle.Server.Verify.Verification(status, "detail", 77, 12.5f, 4, 900, "B-REPLAY", "single", frame);
        var o = HeapHustle.Server.Verify.VerifierPool.Judge(v, "B-SERVER");
        Assert.Equal(verified, o.Verified);
        Assert.Equal(verified ? 77 : null, o.Score);
        Assert.Equal(verified ? "Normal" : null, o.Board);
        // A null reason is expected only for the match. The other rows check a fragment, and the
        // unknown status must appear in its own reason.
        if (reason == null) Assert.Null(o.Reason);
        else Assert.Contains(reason, o.Reason);
        // Two-player runs are verified but have no board.
        Assert.Null(HeapHustle.Server.Verify.VerifierPool.Judge(v with { Mode = "pvp" }, "B").Board);
    }
}
