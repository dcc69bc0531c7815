using HeapHustle.Server.Data;
using Npgsql;

namespace HeapHustle.Server.Tests;

/// <summary>
/// Fresh databases for a test: a new SQLite file, or a new database on the PostgreSQL cluster named by
/// HEAPHUSTLE_TEST_POSTGRES (test.sh starts a throwaway one). Theories over <see cref="All"/> run on both.
/// </summary>
public static class Backends
{
    public static string? PostgresConnection => Environment.GetEnvironmentVariable("HEAPHUSTLE_TEST_POSTGRES") is { Length: > 0 } s ? s : null;

    public static TheoryData<string> All
    {
        get
        {
            var d = new TheoryData<string> { "sqlite" };
            if (PostgresConnection != null) d.Add("postgres");
            return d;
        }
    }

    static readonly string Root = Path.Combine(Path.GetTempPath(), "heaphustle-server-tests-" + Environment.ProcessId);

    public static string NewDb(string kind)
    {
        var name = "hh_" + Guid.NewGuid().ToString("N")[..16];
        if (kind == "sqlite")
        {
            Directory.CreateDirectory(Root);
            return "sqlite:" + Path.Combine(Root, name + ".db");
        }
        var cs = PostgresConnection ?? throw new InvalidOperationException("HEAPHUSTLE_TEST_POSTGRES is not set; ./test.sh starts a cluster");
        using (var c = new NpgsqlConnection(cs))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE DATABASE " + name; // a name made here, never from input
            cmd.ExecuteNonQuery();
        }
        return "postgres:" + new NpgsqlConnectionStringBuilder(cs) { Database = name }.ConnectionString;
    }

    public static Database Open(string db) => Database.Parse(db);
}

/// <summary>A fact that needs the PostgreSQL cluster test.sh starts.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Backends.PostgresConnection == null) Skip = "needs HEAPHUSTLE_TEST_POSTGRES (./test.sh starts a throwaway cluster)";
        else if (!GameReplays.HasVerifier) Skip = GameReplays.NoVerifier;
    }
}

/// <summary>A theory over both databases that needs the game's replay verifier.</summary>
public sealed class VerifierTheoryAttribute : TheoryAttribute
{
    public VerifierTheoryAttribute()
    {
        if (!GameReplays.HasVerifier) Skip = GameReplays.NoVerifier;
    }
}
