using Npgsql;
using Services.Storage;

using TestServers;

namespace Services.Tests;

/// <summary>What only the PostgreSQL store has: its address forms and the schema it migrates at start.</summary>
[Trait("Category", "Postgres")]
public sealed class PostgresStoreTests
{
    [Theory]
    [InlineData("postgres://game:s3cret@db.example:5433/cargame", "db.example", 5433, "game", "s3cret", "cargame")]
    [InlineData("postgresql://game@127.0.0.1/cargame?sslmode=disable", "127.0.0.1", 5432, "game", null, "cargame")]
    [InlineData("postgres://us%40er:p%3Ass@h/d%20b", "h", 5432, "us@er", "p:ss", "d b")]
    [InlineData("Host=h;Port=6000;Username=u;Password=p;Database=d", "h", 6000, "u", "p", "d")]
    public void Addresses_and_connection_strings_name_the_same_database(string given, string host, int port, string user, string? password, string database)
    {
        var built = new NpgsqlConnectionStringBuilder(ServicesDatabase.ToConnectionString(given));
        Assert.Equal((host, port, user, password, database), (built.Host, built.Port, built.Username, built.Password, built.Database));
    }

    [Theory]
    [InlineData("postgres://user:hunter2@/nohost")]
    [InlineData("postgres://user:hunter2@h/d?nonsense_option=1")]
    [InlineData("Flavour=strawberry;Password=hunter2")]
    public void A_bad_address_is_one_line_without_its_password(string given)
    {
        var e = Assert.Throws<ArgumentException>(() => ServicesDatabase.ToConnectionString(given));
        Assert.DoesNotContain("hunter2", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_log_names_the_database_but_never_the_password()
    {
        var options = new ServicesOptions { DataDirectory = "/tmp", Database = "postgres://game:hunter2@127.0.0.1:5999/cargame" };
        Assert.Equal("PostgreSQL database 'cargame' on 127.0.0.1:5999", ServicesDatabase.Describe(options));
    }

    [Fact]
    public void A_fresh_database_gets_the_schema_once_and_a_second_start_changes_nothing()
    {
        var database = PostgresCluster.Instance.NewDatabase();
        var lines = new List<string>();
        using (new PostgresServicesStore(ServicesDatabase.ToConnectionString(database), lines.Add)) { }
        using (new PostgresServicesStore(ServicesDatabase.ToConnectionString(database), lines.Add)) { }
        Assert.Equal([$"Created the database schema (version {PostgresSchema.CurrentVersion})."], lines);
        Assert.Equal(PostgresSchema.CurrentVersion, SchemaVersion(database));
    }

    [Fact]
    public void A_migration_that_fails_leaves_the_old_schema_working_and_says_why_in_one_line()
    {
        var database = PostgresCluster.Instance.NewDatabase();
        var connection = ServicesDatabase.ToConnectionString(database);
        using (var store = new PostgresServicesStore(connection))
            Assert.True(store.CreateAccount(new Account("a1", "Ada", null, IsLocal: true), DateTimeOffset.UnixEpoch));
        var broken = PostgresSchema.Migrations
            .Append("ALTER TABLE accounts ADD COLUMN country TEXT; ALTER TABLE no_such_table ADD COLUMN x INT;").ToArray();

        using var source = NpgsqlDataSource.Create(connection);
        var e = Assert.Throws<InvalidOperationException>(() => PostgresSchema.Migrate(source, null, broken));

        Assert.Equal($"The database schema could not be brought from version 1 to 2 (step 2: relation \"no_such_table\" does not exist); it is left at version 1.", e.Message);
        Assert.Equal(1, SchemaVersion(database));
        // The half-done step is undone with it, and the service of version 1 still runs on the database.
        using var command = source.CreateCommand("SELECT COUNT(*) FROM information_schema.columns WHERE table_name = 'accounts' AND column_name = 'country';");
        Assert.Equal(0L, command.ExecuteScalar());
        using var again = new PostgresServicesStore(connection);
        Assert.Equal("Ada", again.FindAccount("a1")?.Name);
    }

    [Fact]
    public void A_database_of_a_newer_service_is_refused()
    {
        var database = PostgresCluster.Instance.NewDatabase();
        using (new PostgresServicesStore(ServicesDatabase.ToConnectionString(database))) { }
        using (var source = NpgsqlDataSource.Create(ServicesDatabase.ToConnectionString(database)))
        using (var bump = source.CreateCommand("UPDATE schema_version SET version = 99;")) bump.ExecuteNonQuery();
        var e = Assert.Throws<InvalidOperationException>(() => new PostgresServicesStore(ServicesDatabase.ToConnectionString(database)));
        Assert.Contains("newer service (schema 99", e.Message);
    }

    [Fact]
    public void Instances_starting_together_migrate_once()
    {
        var database = PostgresCluster.Instance.NewDatabase();
        var lines = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, 6, _ => { using var store = new PostgresServicesStore(ServicesDatabase.ToConnectionString(database), lines.Add); });
        Assert.Single(lines);
        Assert.Equal(PostgresSchema.CurrentVersion, SchemaVersion(database));
    }

    private static int SchemaVersion(string database)
    {
        using var source = NpgsqlDataSource.Create(ServicesDatabase.ToConnectionString(database));
        using var command = source.CreateCommand("SELECT version FROM schema_version;");
        return (int)command.ExecuteScalar()!;
    }
}
