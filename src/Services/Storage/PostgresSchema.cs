using Npgsql;

namespace Services.Storage;

/// <summary>
/// The PostgreSQL schema, created and brought up to date by the service at start. Each migration runs in one
/// transaction with the version row, under a lock every instance takes, so instances starting together migrate once;
/// one that fails rolls back whole, leaving the schema as it was for the services already running on it.
/// </summary>
internal static class PostgresSchema
{
    // The lock's key: any fixed number the instances share.
    private const long MigrationLock = 0x43617247616D65;

    /// <summary>Migration n brings the schema from version n to n + 1.</summary>
    internal static readonly string[] Migrations =
    [
        """
        CREATE TABLE accounts (
            id TEXT PRIMARY KEY, name TEXT NOT NULL, name_key TEXT NOT NULL UNIQUE, password_hash TEXT,
            is_local BOOLEAN NOT NULL, avatar INTEGER NOT NULL DEFAULT 0, picture BYTEA, created_at BIGINT NOT NULL);
        CREATE TABLE tokens (
            hash TEXT PRIMARY KEY, kind INTEGER NOT NULL, subject TEXT NOT NULL, session_id TEXT NOT NULL,
            expires_at BIGINT NOT NULL);
        CREATE INDEX tokens_session ON tokens (session_id);
        CREATE INDEX tokens_expiry ON tokens (expires_at);
        CREATE TABLE attempts (key TEXT NOT NULL, at BIGINT NOT NULL);
        CREATE INDEX attempts_key ON attempts (key, at);
        CREATE TABLE friends (
            account_id TEXT NOT NULL, friend_id TEXT NOT NULL, since BIGINT NOT NULL, PRIMARY KEY (account_id, friend_id));
        CREATE TABLE invites (
            code TEXT PRIMARY KEY, owner_id TEXT NOT NULL, expires_at BIGINT NOT NULL, used_by TEXT, used_at BIGINT);
        CREATE TABLE shares (
            post_id TEXT PRIMARY KEY, owner_id TEXT NOT NULL, link TEXT NOT NULL, title TEXT NOT NULL,
            description TEXT NOT NULL, picture TEXT NOT NULL, at BIGINT NOT NULL);
        CREATE TABLE players (player_id TEXT PRIMARY KEY, social_id TEXT NOT NULL UNIQUE, display_name TEXT);
        CREATE TABLE statistics (
            player_id TEXT NOT NULL, name TEXT NOT NULL, value BIGINT NOT NULL, reached_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, name));
        """,
    ];

    public static int CurrentVersion => Migrations.Length;

    public static void Migrate(NpgsqlDataSource source, Action<string>? log, IReadOnlyList<string>? migrations = null)
    {
        migrations ??= Migrations;
        using var connection = source.OpenConnection();
        using var transaction = connection.BeginTransaction();
        // The lock first: even "IF NOT EXISTS" fails when two instances create the version table at the same moment.
        Run(connection, "SELECT pg_advisory_xact_lock($1);", MigrationLock);
        Run(connection, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);");
        int version;
        using (var read = new NpgsqlCommand("SELECT version FROM schema_version LIMIT 1;", connection))
            version = read.ExecuteScalar() is int v ? v : 0;
        if (version > migrations.Count)
            throw new InvalidOperationException($"The database was written by a newer service (schema {version}, this one knows {migrations.Count}).");
        if (version == migrations.Count) { transaction.Commit(); return; }
        int from = version;
        try
        {
            for (; version < migrations.Count; version++)
                using (var step = new NpgsqlCommand(migrations[version], connection)) step.ExecuteNonQuery();
            Run(connection, "DELETE FROM schema_version;");
            Run(connection, "INSERT INTO schema_version (version) VALUES ($1);", version);
            transaction.Commit();
        }
        catch (PostgresException e)
        {
            transaction.Rollback();
            throw new InvalidOperationException(
                $"The database schema could not be brought from version {from} to {migrations.Count} (step {version + 1}: {e.MessageText}); it is left at version {from}.", e);
        }
        log?.Invoke(from == 0 ? $"Created the database schema (version {version})." : $"Brought the database schema from version {from} to {version}.");
    }

    private static void Run(NpgsqlConnection connection, string sql, params object[] values)
    {
        using var command = new NpgsqlCommand(sql, connection);
        foreach (var value in values) command.Parameters.Add(new NpgsqlParameter { Value = value });
        command.ExecuteNonQuery();
    }
}
