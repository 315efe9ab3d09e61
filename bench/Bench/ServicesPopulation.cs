/*
 * Fills the store in two stages. Load first draws the statistic values from a seeded generator,
 * then hands the same array and timestamp to one of two bulk writers, picked by whether a Postgres
 * database is named, so either database gets the same kind of rows. Both writers take ids from
 * AccountId and PlayerId and friend links from FriendsOf, which keeps the rows of the four tables
 * consistent with each other. They only insert, so the tables must exist beforehand. Tickets come
 * last, because they refer to the players just written.
 */
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Services.Security;
using Services.Storage;

namespace Bench;

/// <summary>
/// Fills a fresh store with a community: players with a "LongestRun" each and a fixed number of friends each (the
/// nearest ids on a ring, so every player has exactly that many), written in bulk straight into the store's tables,
/// and session tickets for a sample of them, through the store as the service writes them.
/// </summary>
public static class ServicesPopulation
{
    public const string Statistic = "LongestRun";

    /// <summary>
    /// A non-null postgres wins and sqliteFolder is then ignored; with postgres null, sqliteFolder
    /// must be set. The result holds the plain tickets, which a caller needs to present them, as
    /// the store is given only their hashes.
    /// </summary>
    public static IReadOnlyList<string> Load(IServicesStore store, string? sqliteFolder, string? postgres, int players, int friendsEach, int tickets, int seed = 7)
    {
        var random = new Random(seed);
        var values = new long[players];
        // The upper bound is exclusive, so values run from 0 to 19,999, and the same seed and
        // player count give the same values again.
        for (int i = 0; i < players; i++) values[i] = random.Next(0, 20_000);
        long at = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        if (postgres != null) LoadPostgres(postgres, players, friendsEach, values, at);
        else LoadSqlite(Path.Combine(sqliteFolder!, SqliteServicesStore.FileName), players, friendsEach, values, at);

        var issued = new List<string>(tickets);
        var expires = DateTimeOffset.UtcNow.AddDays(1);
        for (int n = 0; n < tickets; n++)
        {
            // Spreads the sample evenly over the ids: 10 tickets for 1,000 players go to players
            // 0, 100, 200 up to 900. The long product keeps large counts from overflowing, and
            // with more tickets than players some players get several.
            int i = (int)((long)n * players / tickets);
            var ticket = Tokens.NewSecret();
            store.AddToken(new TokenRecord(Tokens.HashOf(ticket), TokenKind.Ticket, PlayerId(i), Tokens.NewId(), expires));
            issued.Add(ticket);
        }
        return issued;
    }

    /// <summary>
    /// Sixteen hex digits padded with zeros, so 255 gives 00000000000000ff. The fixed width makes
    /// text order match numeric order.
    /// </summary>
    public static string AccountId(int i) => i.ToString("x16");
    public static string PlayerId(int i) => "p" + i.ToString("x15");

    /// <summary>
    /// Yields neighbours in pairs, one on each side: with 10 players and 4 friends, player 0 gets
    /// 1, 9, 2 and 8. friendsEach must be even for an exact count and smaller than players, or the
    /// two sides meet and repeat an id. The links are mutual, since each neighbour's own list leads
    /// back to i.
    /// </summary>
    private static IEnumerable<int> FriendsOf(int i, int players, int friendsEach)
    {
        int half = friendsEach / 2;
        for (int d = 1; d <= half; d++)
        {
            yield return (i + d) % players;
            // Adding players first keeps the remainder from going negative: player 0 at distance 1
            // of 10 becomes 9, not -1.
            yield return (i - d + players) % players;
        }
    }

    private static void LoadSqlite(string file, int players, int friendsEach, long[] values, long at)
    {
        using var connection = new SqliteConnection($"Data Source={file}");
        connection.Open();
        // One transaction spares SQLite a commit per row, and leaving early without Commit rolls
        // everything back. It must begin before the commands are made, because they take the
        // connection's current transaction when created.
        using var transaction = connection.BeginTransaction();
        using var account = Prepared(connection, "INSERT INTO accounts (id, name, name_key, password_hash, is_local, avatar, created_at) VALUES ($1, $2, $3, NULL, 0, 0, $4);", 4);
        // The second parameter is used twice, so the display name is the account id.
        using var player = Prepared(connection, "INSERT INTO players (player_id, social_id, display_name) VALUES ($1, $2, $2);", 2);
        using var statistic = Prepared(connection, "INSERT INTO statistics (player_id, name, value, reached_at) VALUES ($1, $2, $3, $4);", 4);
        using var friend = Prepared(connection, "INSERT INTO friends (account_id, friend_id, since) VALUES ($1, $2, $3);", 3);
        for (int i = 0; i < players; i++)
        {
            Run(account, AccountId(i), $"Driver{i}", $"DRIVER{i}", at);
            Run(player, PlayerId(i), AccountId(i));
            // Adding i gives every row its own reached_at, one millisecond after the previous
            // player's.
            Run(statistic, PlayerId(i), Statistic, values[i], at + i);
            foreach (int f in FriendsOf(i, players, friendsEach)) Run(friend, AccountId(i), AccountId(f), at);
        }
        transaction.Commit();
    }

    /// <summary>
    /// Names the parameters $1, $2 and so on, in the order Run fills them. The caller owns the
    /// command and disposes it.
    /// </summary>
    private static SqliteCommand Prepared(SqliteConnection connection, string sql, int parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        for (int p = 1; p <= parameters; p++) command.Parameters.Add(new SqliteParameter("$" + p, null));
        command.Prepare();
        return command;
    }

    /// <summary>
    /// Binds by position, so the arguments must follow the numbering in the command's SQL.
    /// </summary>
    private static void Run(SqliteCommand command, params object[] values)
    {
        for (int p = 0; p < values.Length; p++) command.Parameters[p].Value = values[p];
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Each import sits in its own block because the connection can't start another COPY while one
    /// is open. Disposing an import without Complete cancels it, so a failure drops that table's
    /// rows but keeps the tables already finished.
    /// </summary>
    private static void LoadPostgres(string database, int players, int friendsEach, long[] values, long at)
    {
        using var connection = new NpgsqlConnection(ServicesDatabase.ToConnectionString(database));
        connection.Open();
        // Binary COPY converts nothing: values must be written in the listed column order, with
        // the types the columns have.
        using (var import = connection.BeginBinaryImport("COPY accounts (id, name, name_key, is_local, avatar, created_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 0; i < players; i++)
            {
                import.StartRow();
                import.Write(AccountId(i), NpgsqlDbType.Text);
                import.Write($"Driver{i}", NpgsqlDbType.Text);
                import.Write($"DRIVER{i}", NpgsqlDbType.Text);
                import.Write(false, NpgsqlDbType.Boolean);
                import.Write(0, NpgsqlDbType.Integer);
                import.Write(at, NpgsqlDbType.Bigint);
            }
            import.Complete();
        }
        using (var import = connection.BeginBinaryImport("COPY players (player_id, social_id, display_name) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 0; i < players; i++)
            {
                import.StartRow();
                import.Write(PlayerId(i), NpgsqlDbType.Text);
                import.Write(AccountId(i), NpgsqlDbType.Text);
                import.Write(AccountId(i), NpgsqlDbType.Text);
            }
            import.Complete();
        }
        using (var import = connection.BeginBinaryImport("COPY statistics (player_id, name, value, reached_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 0; i < players; i++)
            {
                import.StartRow();
                import.Write(PlayerId(i), NpgsqlDbType.Text);
                import.Write(Statistic, NpgsqlDbType.Text);
                import.Write(values[i], NpgsqlDbType.Bigint);
                import.Write(at + i, NpgsqlDbType.Bigint);
            }
            import.Complete();
        }
        using (var import = connection.BeginBinaryImport("COPY friends (account_id, friend_id, since) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 0; i < players; i++)
                foreach (int f in FriendsOf(i, players, friendsEach))
                {
                    import.StartRow();
                    import.Write(AccountId(i), NpgsqlDbType.Text);
                    import.Write(AccountId(f), NpgsqlDbType.Text);
                    import.Write(at, NpgsqlDbType.Bigint);
                }
            import.Complete();
        }
        // Refreshes the planner's statistics at once; otherwise the first queries could be planned
        // as if the tables were still empty.
        using var analyse = new NpgsqlCommand("ANALYZE;", connection);
        analyse.ExecuteNonQuery();
    }
}
