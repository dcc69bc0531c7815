/*
 * Brings the database schema up to the version this server knows, before anything else uses it.
 * Apply takes a lock, reads the highest recorded version, then runs each later step and records
 * it. All of that shares one transaction, so a failure part way leaves the schema as it was.
 */
using System.Data.Common;

namespace HeapHustle.Server.Data;

/// <summary>
/// Versioned schema changes, applied in order at start inside one transaction each. Several processes starting
/// at once on PostgreSQL take an advisory lock so that only one applies a version.
/// </summary>
public static class Migrations
{
    /// <summary>
    /// Servers with different values would not exclude each other while migrating.
    /// </summary>
    const long LockKey = 0x4865617048757374; // any constant shared by every server process

    /// <summary>
    /// A step's place in the list is its version: the first is version 1. Add new steps at the end
    /// only; a database that has recorded a version does not run it again, so editing or reordering
    /// old steps would leave it different from a new one.
    /// </summary>
    static IReadOnlyList<string> Steps(Database db) =>
    [
        $"""
        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            token_hash {db.Blob} NOT NULL,
            name TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE TABLE runs (
            id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            submitted_at BIGINT NOT NULL,
            status TEXT NOT NULL,
            replay {db.Blob},
            replay_bytes INTEGER NOT NULL,
            score INTEGER,
            highest_point DOUBLE PRECISION,
            strokes INTEGER,
            frames INTEGER,
            build_id TEXT,
            mode TEXT,
            reason TEXT,
            lease_owner TEXT,
            lease_until BIGINT,
            attempts INTEGER NOT NULL,
            verified_by TEXT,
            verify_ms INTEGER,
            finished_at BIGINT);
        CREATE INDEX runs_queue ON runs (status, submitted_at);
        CREATE INDEX runs_player ON runs (player_id);
        CREATE TABLE bests (
            board TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players(id),
            run_id TEXT NOT NULL REFERENCES runs(id),
            score INTEGER NOT NULL,
            at BIGINT NOT NULL,
            PRIMARY KEY (board, player_id));
        CREATE INDEX bests_rank ON bests (board, score DESC, at, player_id);
        CREATE TABLE achievements (
            player_id TEXT NOT NULL REFERENCES players(id),
            achievement TEXT NOT NULL,
            at BIGINT NOT NULL,
            PRIMARY KEY (player_id, achievement));
        """,
    ];

    public static int Latest(Database db) => Steps(db).Count;

    public static void Apply(Database db)
    {
        using var c = db.Open();
        using var tx = c.BeginTransaction();
        if (db.Kind == DbKind.Postgres)
            c.Command("SELECT pg_advisory_xact_lock(@k)", tx).With("@k", LockKey).ExecuteNonQuery();
        // (SQLite: the transaction begins IMMEDIATE, holding the one write lock from here on.)
        c.Command("CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)", tx).ExecuteNonQuery();
        // An empty table counts as version 0, so a new database runs the whole list. The lock is
        // already held, so a process that waited for it sees what the other one committed.
        var current = Convert.ToInt32(c.Command("SELECT COALESCE(MAX(version), 0) FROM schema_migrations", tx).ExecuteScalar());
        var steps = Steps(db);
        if (current > steps.Count)
            throw new InvalidOperationException($"The database is at schema version {current}, newer than this server ({steps.Count}).");
        // With current at 0 and one step, v is 1 and runs steps[0]; with current at 1 the loop
        // does nothing.
        for (int v = current + 1; v <= steps.Count; v++)
        {
            Exec(c, tx, steps[v - 1]);
            c.Command("INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @t)", tx)
                .With("@v", v).With("@t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()).ExecuteNonQuery();
        }
        // Makes the steps and their version rows visible together and releases the lock. An
        // exception before this point rolls everything back when tx is disposed.
        tx.Commit();
    }

    static void Exec(DbConnection c, DbTransaction tx, string script)
    {
        // Splits at each semicolon without parsing SQL, so a step must not hold one inside a
        // string literal, comment or trigger body.
        foreach (var statement in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            c.Command(statement, tx).ExecuteNonQuery();
    }
}
