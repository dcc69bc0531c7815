using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace HeapHustle.Server.Data;

public enum DbKind { Sqlite, Postgres }

/// <summary>Opens connections to the one database every server process shares; the few dialect differences live here.</summary>
public sealed class Database : IDisposable
{
    public DbKind Kind { get; }
    readonly string connectionString;
    readonly NpgsqlDataSource? postgres;

    Database(DbKind kind, string connectionString)
    {
        Kind = kind;
        this.connectionString = connectionString;
        if (kind == DbKind.Postgres) postgres = NpgsqlDataSource.Create(connectionString);
    }

    /// <summary>Parses "sqlite:PATH" or "postgres:CONNECTION-STRING".</summary>
    public static Database Parse(string db)
    {
        if (db.StartsWith("sqlite:", StringComparison.Ordinal))
        {
            var path = Path.GetFullPath(db["sqlite:".Length..]);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var b = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true, DefaultTimeout = 30, ForeignKeys = true };
            return new Database(DbKind.Sqlite, b.ToString());
        }
        if (db.StartsWith("postgres:", StringComparison.Ordinal))
            return new Database(DbKind.Postgres, db["postgres:".Length..]);
        throw new ArgumentException("--db is sqlite:PATH or postgres:CONNECTION-STRING");
    }

    public DbConnection Open()
    {
        if (postgres != null) return postgres.OpenConnection();
        var c = new SqliteConnection(connectionString);
        c.Open();
        // Readers never wait for the writer; a writer waits its turn (the connection's timeout) instead of failing.
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000;";
        cmd.ExecuteNonQuery();
        return c;
    }

    public string Blob => Kind == DbKind.Postgres ? "BYTEA" : "BLOB";

    /// <summary>Row locking for the job claim: PostgreSQL skips rows another process holds; SQLite has one writer anyway.</summary>
    public string SkipLocked => Kind == DbKind.Postgres ? "FOR UPDATE SKIP LOCKED" : "";

    public void Dispose() => postgres?.Dispose();
}

internal static class DbExtensions
{
    public static DbCommand Command(this DbConnection c, string sql, DbTransaction? tx = null)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd;
    }

    public static DbCommand With(this DbCommand cmd, string name, object? value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value ?? DBNull.Value;
        cmd.Parameters.Add(p);
        return cmd;
    }
}
