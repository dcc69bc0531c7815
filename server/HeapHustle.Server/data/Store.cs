/*
 * Moves players, achievements, runs and leaderboard entries between SQL rows and the records
 * below. A run enters as pending through AddRun, Claim leases it to a worker as verifying, and
 * Complete ends it as verified or rejected. A verified score with a board also goes into the bests
 * table, which Rows and RankOf read to place players. The class holds no state but the database,
 * so what callers share lives in the tables, and each multi-step change relies on SQL conditions
 * rather than locks here.
 */
using System.Data.Common;

namespace HeapHustle.Server.Data;

public sealed record PlayerRow(string Id, byte[] TokenHash, string Name, long CreatedAt);
/// <summary>
/// The nullable fields stay null while a run waits. A run given up on in Claim gets a Reason but no
/// result fields, so read Status before relying on any of them.
/// </summary>
public sealed record RunRow(string Id, string PlayerId, long SubmittedAt, string Status, int? Score, double? HighestPoint,
    int? Strokes, int? Frames, string? BuildId, string? Mode, string? Reason, int Attempts, string? VerifiedBy);
/// <summary>
/// Attempts already counts the claim that produced this job, so a first claim carries 1, not 0.
/// </summary>
public sealed record Job(string RunId, byte[] Replay, int Attempts);
/// <summary>
/// Rank starts at 1, and At is when the best run was submitted, not when it was verified.
/// </summary>
public sealed record BoardRow(long Rank, string PlayerId, string Name, int Score, string RunId, long At);
/// <summary>What a verification found, as the server records it.</summary>
public sealed record Outcome(bool Verified, string? Reason, int? Score, double? HighestPoint, int? Strokes, int? Frames,
    string? BuildId, string? Mode, string? Board);

/// <summary>Every query of the server; each opens its own connection from the pool and uses parameters only.</summary>
public sealed class Store(Database db)
{
    public Database Db => db;
    /// <summary>
    /// Unix time in milliseconds, UTC. Claim compares a lease written by one process with the clock
    /// of another, so servers sharing a database need clocks that agree to well within the lease.
    /// </summary>
    public static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public void AddPlayer(string id, byte[] tokenHash, long at)
    {
        using var c = db.Open();
        c.Command("INSERT INTO players (id, token_hash, name, created_at) VALUES (@id, @h, '', @at)")
            .With("@id", id).With("@h", tokenHash).With("@at", at).ExecuteNonQuery();
    }

    /// <summary>
    /// Returns null for an unknown id. The name is an empty string, not null, until SetName stores
    /// one.
    /// </summary>
    public PlayerRow? Player(string id)
    {
        using var c = db.Open();
        using var r = c.Command("SELECT id, token_hash, name, created_at FROM players WHERE id = @id").With("@id", id).ExecuteReader();
        return r.Read() ? new PlayerRow(r.GetString(0), (byte[])r.GetValue(1), r.GetString(2), r.GetInt64(3)) : null;
    }

    public void SetName(string id, string name)
    {
        // An unknown id matches no row and passes without an error, as the row count is not looked
        // at.
        using var c = db.Open();
        c.Command("UPDATE players SET name = @n WHERE id = @id").With("@n", name).With("@id", id).ExecuteNonQuery();
    }

    /// <summary>Records an achievement once; later reports of it keep the first time.</summary>
    public void AddAchievement(string playerId, string achievement, long at)
    {
        using var c = db.Open();
        c.Command("INSERT INTO achievements (player_id, achievement, at) VALUES (@p, @a, @t) ON CONFLICT (player_id, achievement) DO NOTHING")
            .With("@p", playerId).With("@a", achievement).With("@t", at).ExecuteNonQuery();
    }

    public IReadOnlyList<(string Achievement, long At)> Achievements(string playerId)
    {
        using var c = db.Open();
        // Sorting by achievement after the time keeps the order stable when several were recorded
        // in the same millisecond.
        using var r = c.Command("SELECT achievement, at FROM achievements WHERE player_id = @p ORDER BY at, achievement").With("@p", playerId).ExecuteReader();
        var list = new List<(string, long)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetInt64(1)));
        return list;
    }

    /// <summary>
    /// Queues a run: status 'pending' with 0 attempts is what Claim looks for. The replay's length
    /// gets a column of its own, so it remains known after a rejection sets the replay to NULL.
    /// </summary>
    public void AddRun(string id, string playerId, byte[] replay, long at)
    {
        using var c = db.Open();
        c.Command("INSERT INTO runs (id, player_id, submitted_at, status, replay, replay_bytes, attempts) VALUES (@id, @p, @at, 'pending', @r, @n, 0)")
            .With("@id", id).With("@p", playerId).With("@at", at).With("@r", replay).With("@n", replay.Length).ExecuteNonQuery();
    }

    public RunRow? Run(string id)
    {
        using var c = db.Open();
        using var r = c.Command("""
            SELECT id, player_id, submitted_at, status, score, highest_point, strokes, frames, build_id, mode, reason, attempts, verified_by
            FROM runs WHERE id = @id
            """).With("@id", id).ExecuteReader();
        if (!r.Read()) return null;
        int? I(int i) => r.IsDBNull(i) ? null : Convert.ToInt32(r.GetValue(i));
        string? S(int i) => r.IsDBNull(i) ? null : r.GetString(i);
        return new RunRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3), I(4), r.IsDBNull(5) ? null : r.GetDouble(5),
            I(6), I(7), S(8), S(9), S(10), Convert.ToInt32(r.GetValue(11)), S(12));
    }

    /// <summary>The replay of a verified run (the only ones anyone may watch).</summary>
    public byte[]? VerifiedReplay(string id)
    {
        using var c = db.Open();
        // ExecuteScalar gives null for no matching row and DBNull for a NULL column; the cast with
        // "as" below turns both into null.
        var v = c.Command("SELECT replay FROM runs WHERE id = @id AND status = 'verified'").With("@id", id).ExecuteScalar();
        return v as byte[];
    }

    /// <summary>
    /// Claims the oldest waiting run for this worker, or a run whose claim has lapsed (its process died). The claim
    /// and the lease are one statement, so two workers in any processes never hold one run at once.
    /// </summary>
    public Job? Claim(string owner, TimeSpan lease, int maxAttempts)
    {
        using var c = db.Open();
        // Both statements use this one instant. With a later time in the second, a lease running
        // out between them could be claimed again without passing the attempts check.
        long now = Now();
        // A run that has crashed its verifiers too often is given up on rather than retried for ever.
        c.Command("""
            UPDATE runs SET status = 'rejected', reason = 'verification did not finish', replay = NULL, lease_owner = NULL, finished_at = @now
            WHERE status = 'verifying' AND lease_until < @now AND attempts >= @max
            """).With("@now", now).With("@max", maxAttempts).ExecuteNonQuery();
        // The subquery has no attempts limit of its own, so the update above must run first. With
        // maxAttempts 3, claims raise attempts to 1, 2 and 3; when the third lease lapses, 3 >= 3
        // rejects the run before this can pick it. A lease ending exactly at now still holds,
        // because the comparison is strict.
        using var r = c.Command($"""
            UPDATE runs SET status = 'verifying', lease_owner = @o, lease_until = @until, attempts = attempts + 1
            WHERE id = (SELECT id FROM runs
                        WHERE status = 'pending' OR (status = 'verifying' AND lease_until < @now)
                        ORDER BY submitted_at, id LIMIT 1 {db.SkipLocked})
            RETURNING id, replay, attempts
            """).With("@o", owner).With("@until", now + (long)lease.TotalMilliseconds).With("@now", now).ExecuteReader();
        if (!r.Read()) return null;
        return new Job(r.GetString(0), (byte[])r.GetValue(1), Convert.ToInt32(r.GetValue(2)));
    }

    /// <summary>
    /// Records a verification, only if this worker still holds the run; a verified score on a board becomes the
    /// player's best when it is higher, or equal and earlier.
    /// </summary>
    public bool Complete(string runId, string owner, Outcome o, long verifyMs)
    {
        using var c = db.Open();
        // The run's result and the player's best are committed together; an exception before
        // Commit rolls both back.
        using var tx = c.BeginTransaction();
        long now = Now();
        // The WHERE clause is the ownership check: n is 0 when the run was given up on or claimed
        // by another owner, and then nothing changes. The lease time is not tested, so a late
        // worker still succeeds if nobody has taken its run. A rejection drops the replay, while a
        // verified run keeps it for VerifiedReplay.
        int n = c.Command("""
            UPDATE runs SET status = @s, score = @score, highest_point = @hp, strokes = @st, frames = @f, build_id = @b, mode = @m,
                reason = @reason, lease_owner = NULL, lease_until = NULL, verified_by = @o, verify_ms = @ms, finished_at = @now,
                replay = CASE WHEN @s = 'rejected' THEN NULL ELSE replay END
            WHERE id = @id AND lease_owner = @o AND status = 'verifying'
            """, tx)
            .With("@s", o.Verified ? "verified" : "rejected").With("@score", o.Score).With("@hp", o.HighestPoint).With("@st", o.Strokes)
            .With("@f", o.Frames).With("@b", o.BuildId).With("@m", o.Mode).With("@reason", o.Reason).With("@o", owner)
            .With("@ms", verifyMs).With("@now", now).With("@id", runId).ExecuteNonQuery();
        // A verified run without a board, such as a two-player one, is recorded but not ranked.
        if (n == 1 && o.Verified && o.Board != null && o.Score is { } score)
        {
            // Time is taken from submitted_at so that the order of verification cannot decide a
            // tie. If runs of 500 submitted at 1000 and 2000 finish in reverse, the later one is
            // stored first, then replaced because 1000 < 2000.
            c.Command("""
                INSERT INTO bests (board, player_id, run_id, score, at)
                SELECT @board, player_id, id, @score, submitted_at FROM runs WHERE id = @id
                ON CONFLICT (board, player_id) DO UPDATE SET run_id = excluded.run_id, score = excluded.score, at = excluded.at
                WHERE excluded.score > bests.score OR (excluded.score = bests.score AND excluded.at < bests.at)
                """, tx).With("@board", o.Board).With("@score", score).With("@id", runId).ExecuteNonQuery();
        }
        tx.Commit();
        return n == 1;
    }

    /// <summary>
    /// RankOf spells out this same order as a condition; change both together or ranks will
    /// disagree with the listed rows. The player id settles equal scores and times, so paging is
    /// repeatable.
    /// </summary>
    const string BoardOrder = "b.score DESC, b.at, b.player_id";

    public IReadOnlyList<BoardRow> Top(string board, int count) => Rows(board, 0, count);

    /// <summary>
    /// Counts players rather than runs, since bests holds one row per board and player.
    /// </summary>
    public long Total(string board)
    {
        using var c = db.Open();
        return Convert.ToInt64(c.Command("SELECT COUNT(*) FROM bests WHERE board = @b").With("@b", board).ExecuteScalar());
    }

    /// <summary>The player's rank on the board (1 = best), or null when they have no verified score there.</summary>
    public long? RankOf(string board, string playerId)
    {
        using var c = db.Open();
        using var r = c.Command("SELECT score, at FROM bests WHERE board = @b AND player_id = @p").With("@b", board).With("@p", playerId).ExecuteReader();
        if (!r.Read()) return null;
        var score = Convert.ToInt32(r.GetValue(0));
        var at = r.GetInt64(1);
        // The next command uses the same connection, and some providers refuse that while a reader
        // is open.
        r.Close();
        // Counts the entries that sort before this one. With two higher scores and one equal but
        // earlier, the count is 3 and the rank 4.
        var ahead = c.Command("""
            SELECT COUNT(*) FROM bests
            WHERE board = @b AND (score > @s OR (score = @s AND (at < @at OR (at = @at AND player_id < @p))))
            """).With("@b", board).With("@s", score).With("@at", at).With("@p", playerId).ExecuteScalar();
        return Convert.ToInt64(ahead) + 1;
    }

    public IReadOnlyList<BoardRow> Rows(string board, long offset, int count)
    {
        using var c = db.Open();
        using var r = c.Command($"""
            SELECT b.player_id, p.name, b.score, b.run_id, b.at FROM bests b JOIN players p ON p.id = b.player_id
            WHERE b.board = @b ORDER BY {BoardOrder} LIMIT @n OFFSET @o
            """).With("@b", board).With("@n", count).With("@o", offset).ExecuteReader();
        var rows = new List<BoardRow>();
        // Ranks follow from the position: with offset 20 the first row is incremented to 21 before
        // use.
        long rank = offset;
        while (r.Read())
            rows.Add(new BoardRow(++rank, r.GetString(0), r.GetString(1), Convert.ToInt32(r.GetValue(2)), r.GetString(3), r.GetInt64(4)));
        return rows;
    }
}
