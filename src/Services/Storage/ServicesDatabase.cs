using Npgsql;

namespace Services.Storage;

/// <summary>
/// Which store a service runs on: SQLite in its data folder (one machine, the default), or the PostgreSQL database a
/// connection string names (several instances over one database). The string is a secret: only
/// <see cref="Describe"/> goes into a log.
/// </summary>
public static class ServicesDatabase
{
    /// <summary>Where the standalone service reads a connection string when no --database is given.</summary>
    public const string EnvironmentVariable = "CARGAME_SERVICES_DATABASE";

    public static IServicesStore Open(ServicesOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.Database)) return new SqliteServicesStore(options.DataDirectory, createNow: !options.CreateStoreOnFirstUse);
        // A shared database is migrated before the instance serves anyone, whatever CreateStoreOnFirstUse says.
        return new PostgresServicesStore(ToConnectionString(options.Database), options.Log);
    }

    /// <summary>
    /// A postgres:// (or postgresql://) address, user:password@host:port/database?option=value, or the driver's own
    /// Key=Value;… form, as the driver's connection string. Throws ArgumentException with a line that holds no password.
    /// </summary>
    public static string ToConnectionString(string database)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(database);
        var text = database.Trim();
        if (!text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) && !text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
        {
            try { return new NpgsqlConnectionStringBuilder(text).ConnectionString; }
            catch (Exception e) when (e is ArgumentException or FormatException or KeyNotFoundException)
            {
                throw new ArgumentException("the database is neither a postgres:// address nor a connection string (Host=…;Database=…)");
            }
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
            throw new ArgumentException("the postgres:// address has no host");
        var builder = new NpgsqlConnectionStringBuilder { Host = uri.Host };
        if (!uri.IsDefaultPort && uri.Port > 0) builder.Port = uri.Port;
        var databaseName = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (databaseName.Length > 0) builder.Database = databaseName;
        if (uri.UserInfo.Length > 0)
        {
            var parts = uri.UserInfo.Split(':', 2);
            builder.Username = Uri.UnescapeDataString(parts[0]);
            if (parts.Length == 2) builder.Password = Uri.UnescapeDataString(parts[1]);
        }
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            var key = Uri.UnescapeDataString(kv[0]);
            var value = kv.Length == 2 ? Uri.UnescapeDataString(kv[1]) : "";
            // libpq's name for it; a socket folder goes in as the host.
            if (key.Equals("sslmode", StringComparison.OrdinalIgnoreCase)) key = "SSL Mode";
            if (key.Equals("host", StringComparison.OrdinalIgnoreCase)) { builder.Host = value; continue; }
            try { builder[key] = value; }
            catch (Exception e) when (e is ArgumentException or FormatException or KeyNotFoundException)
            {
                throw new ArgumentException($"the postgres:// address has an option the driver does not know: '{key}'");
            }
        }
        return builder.ConnectionString;
    }

    /// <summary>The store for a log line: the file, or host, port and database without user or password.</summary>
    public static string Describe(ServicesOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.Database)) return Path.Combine(options.DataDirectory, SqliteServicesStore.FileName);
        var builder = new NpgsqlConnectionStringBuilder(ToConnectionString(options.Database));
        return $"PostgreSQL database '{builder.Database ?? builder.Username}' on {builder.Host}:{builder.Port}";
    }
}
