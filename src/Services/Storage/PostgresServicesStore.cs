using Npgsql;
using NpgsqlTypes;

namespace Services.Storage;

/// <summary>
/// The store in a PostgreSQL database, for a service that runs as several instances: everything two instances must
/// agree on (accounts, tokens, invites, login attempts, statistics) lives here, none of it in a process. A pooled
/// connection per call; every value goes in as a parameter.
/// </summary>
public sealed class PostgresServicesStore : IServicesStore
{
    private readonly NpgsqlDataSource _source;

    public PostgresServicesStore(string connectionString, Action<string>? log = null)
    {
        _source = NpgsqlDataSource.Create(connectionString);
        try { PostgresSchema.Migrate(_source, log); }
        catch { _source.Dispose(); throw; }
    }

    public bool CreateAccount(Account account, DateTimeOffset at)
    {
        int added = Execute("""
            INSERT INTO accounts (id, name, name_key, password_hash, is_local, avatar, created_at)
            VALUES ($1, $2, $3, $4, $5, $6, $7) ON CONFLICT DO NOTHING;
            """, account.Id, account.Name, SqliteServicesStore.NameKey(account.Name), account.PasswordHash, account.IsLocal,
            account.Avatar, at.ToUnixTimeMilliseconds());
        return added == 1;
    }

    public Account? FindAccountByName(string name) =>
        QueryAccounts("SELECT id, name, password_hash, is_local, avatar FROM accounts WHERE name_key = $1;", SqliteServicesStore.NameKey(name)).FirstOrDefault();

    public Account? FindAccount(string id) =>
        QueryAccounts("SELECT id, name, password_hash, is_local, avatar FROM accounts WHERE id = $1;", id).FirstOrDefault();

    public bool RenameAccount(string id, string name)
    {
        try
        {
            Execute("UPDATE accounts SET name = $2, name_key = $3 WHERE id = $1;", id, name, SqliteServicesStore.NameKey(name));
            return true;
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
        {
            return false;
        }
    }

    public void SetAvatar(string id, int avatar) => Execute("UPDATE accounts SET avatar = $2, picture = NULL WHERE id = $1;", id, avatar);

    public void SetPicture(string id, byte[] png) => Execute("UPDATE accounts SET picture = $2 WHERE id = $1;", id, png);

    public byte[]? Picture(string id)
    {
        using var command = Command("SELECT picture FROM accounts WHERE id = $1;", id);
        return command.ExecuteScalar() as byte[];
    }

    public void AddToken(TokenRecord token) =>
        Execute("INSERT INTO tokens (hash, kind, subject, session_id, expires_at) VALUES ($1, $2, $3, $4, $5);",
            token.Hash, (int)token.Kind, token.Subject, token.SessionId, token.Expires.ToUnixTimeMilliseconds());

    public TokenRecord? FindToken(string hash, TokenKind kind, DateTimeOffset now) =>
        QueryToken("SELECT hash, kind, subject, session_id, expires_at FROM tokens WHERE hash = $1 AND kind = $2 AND expires_at > $3;", hash, kind, now);

    public TokenRecord? SpendToken(string hash, TokenKind kind, DateTimeOffset now) =>
        QueryToken("DELETE FROM tokens WHERE hash = $1 AND kind = $2 AND expires_at > $3 RETURNING hash, kind, subject, session_id, expires_at;", hash, kind, now);

    public void RevokeSession(string sessionId) => Execute("DELETE FROM tokens WHERE session_id = $1;", sessionId);

    public void RemoveExpiredTokens(DateTimeOffset now) => Execute("DELETE FROM tokens WHERE expires_at <= $1;", now.ToUnixTimeMilliseconds());

    public void RecordAttempt(string key, DateTimeOffset at) => Execute("INSERT INTO attempts (key, at) VALUES ($1, $2);", key, at.ToUnixTimeMilliseconds());

    public int CountAttempts(string key, DateTimeOffset since)
    {
        // Old attempts go as they are counted, so the table holds only the current window.
        Execute("DELETE FROM attempts WHERE key = $1 AND at < $2;", key, since.ToUnixTimeMilliseconds());
        using var command = Command("SELECT COUNT(*) FROM attempts WHERE key = $1;", key);
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ClearAttempts(string key) => Execute("DELETE FROM attempts WHERE key = $1;", key);

    public void AddFriendship(string a, string b, DateTimeOffset at) =>
        // Both directions in one statement: one round trip, and never half a friendship.
        Execute("INSERT INTO friends (account_id, friend_id, since) VALUES ($1, $2, $3), ($2, $1, $3) ON CONFLICT DO NOTHING;",
            a, b, at.ToUnixTimeMilliseconds());

    public bool AreFriends(string a, string b)
    {
        using var command = Command("SELECT 1 FROM friends WHERE account_id = $1 AND friend_id = $2;", a, b);
        return command.ExecuteScalar() != null;
    }

    public IReadOnlyList<Account> Friends(string id) => QueryAccounts("""
        SELECT a.id, a.name, a.password_hash, a.is_local, a.avatar FROM friends f JOIN accounts a ON a.id = f.friend_id
        WHERE f.account_id = $1 ORDER BY f.since, a.id;
        """, id);

    public void AddInvite(string code, string ownerId, DateTimeOffset expires) =>
        Execute("INSERT INTO invites (code, owner_id, expires_at) VALUES ($1, $2, $3);", code, ownerId, expires.ToUnixTimeMilliseconds());

    public InviteRedemption RedeemInvite(string code, string redeemerId, DateTimeOffset now)
    {
        using var connection = _source.OpenConnection();
        using var transaction = connection.BeginTransaction();
        // The claim is one conditional update: of two instances redeeming the same code at once, one row changes.
        string? owner;
        using (var claim = Command(connection, """
            UPDATE invites SET used_by = $2, used_at = $3
            WHERE code = $1 AND used_by IS NULL AND owner_id <> $2 AND expires_at > $3 RETURNING owner_id;
            """, code, redeemerId, now.ToUnixTimeMilliseconds()))
            owner = claim.ExecuteScalar() as string;
        if (owner != null)
        {
            using (var befriend = Command(connection,
                "INSERT INTO friends (account_id, friend_id, since) VALUES ($1, $2, $3), ($2, $1, $3) ON CONFLICT DO NOTHING;",
                owner, redeemerId, now.ToUnixTimeMilliseconds()))
                befriend.ExecuteNonQuery();
            transaction.Commit();
            return new InviteRedemption(InviteOutcome.Redeemed, owner);
        }
        using var look = Command(connection, "SELECT owner_id, used_by IS NOT NULL FROM invites WHERE code = $1;", code);
        using var reader = look.ExecuteReader();
        if (!reader.Read()) return new InviteRedemption(InviteOutcome.Unknown);
        var ownerId = reader.GetString(0);
        if (reader.GetBoolean(1)) return new InviteRedemption(InviteOutcome.Used, ownerId);
        if (ownerId == redeemerId) return new InviteRedemption(InviteOutcome.Own, ownerId);
        return new InviteRedemption(InviteOutcome.Expired, ownerId);
    }

    public void AddShare(string postId, string ownerId, string link, string title, string description, string picture, DateTimeOffset at) =>
        Execute("""
            INSERT INTO shares (post_id, owner_id, link, title, description, picture, at) VALUES ($1, $2, $3, $4, $5, $6, $7);
            """, postId, ownerId, link, title, description, picture, at.ToUnixTimeMilliseconds());

    public Share? FindShare(string postId)
    {
        using var command = Command("""
            SELECT s.post_id, a.name, s.link, s.title, s.description, s.picture
            FROM shares s JOIN accounts a ON a.id = s.owner_id WHERE s.post_id = $1;
            """, postId);
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new Share(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5));
    }

    public Player? FindPlayerBySocialId(string socialId) =>
        QueryPlayer("SELECT player_id, social_id, display_name FROM players WHERE social_id = $1;", socialId);

    public Player? FindPlayer(string playerId) =>
        QueryPlayer("SELECT player_id, social_id, display_name FROM players WHERE player_id = $1;", playerId);

    public bool CreatePlayer(Player player) =>
        Execute("INSERT INTO players (player_id, social_id, display_name) VALUES ($1, $2, $3) ON CONFLICT DO NOTHING;",
            player.PlayerId, player.SocialId, player.DisplayName) == 1;

    public void SetDisplayName(string playerId, string displayName) =>
        Execute("UPDATE players SET display_name = $2 WHERE player_id = $1;", playerId, displayName);

    public void RaiseStatistic(string playerId, string name, long value, DateTimeOffset at) =>
        Execute("""
            INSERT INTO statistics (player_id, name, value, reached_at) VALUES ($1, $2, $3, $4)
            ON CONFLICT (player_id, name) DO UPDATE SET value = excluded.value, reached_at = excluded.reached_at
            WHERE excluded.value > statistics.value;
            """, playerId, name, value, at.ToUnixTimeMilliseconds());

    /// <summary>The query of <see cref="FriendsLeaderboard"/>; the bench prints its plan.</summary>
    internal const string LeaderboardQuery = """
        WITH me AS (SELECT player_id, social_id FROM players WHERE player_id = $1),
        circle AS (
            SELECT player_id FROM me
            UNION
            SELECT p.player_id FROM me JOIN friends f ON f.account_id = me.social_id JOIN players p ON p.social_id = f.friend_id
            WHERE $3)
        SELECT s.player_id, p.display_name, a.name, s.value
        FROM circle c JOIN statistics s ON s.player_id = c.player_id AND s.name = $2
        JOIN players p ON p.player_id = s.player_id JOIN accounts a ON a.id = p.social_id
        ORDER BY s.value DESC, s.reached_at ASC, s.player_id ASC
        LIMIT $4;
        """;

    public IReadOnlyList<LeaderboardRow> FriendsLeaderboard(string playerId, string statisticName, bool includeFriends, int max)
    {
        using var command = Command(LeaderboardQuery, playerId, statisticName, includeFriends, max);
        using var reader = command.ExecuteReader();
        var rows = new List<LeaderboardRow>();
        while (reader.Read())
            rows.Add(new LeaderboardRow(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetString(2), reader.GetInt64(3)));
        return rows;
    }

    /// <summary>The database's plan for one friends' leaderboard request.</summary>
    public string ExplainLeaderboard(string playerId, string statisticName, int max)
    {
        using var command = Command("EXPLAIN " + LeaderboardQuery, playerId, statisticName, true, max);
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read()) lines.Add(reader.GetString(0));
        return string.Join('\n', lines);
    }

    public void Dispose() => _source.Dispose();

    internal NpgsqlDataSource Source => _source;

    private NpgsqlCommand Command(string sql, params object?[] values) => Command(null, sql, values);

    private NpgsqlCommand Command(NpgsqlConnection? connection, string sql, params object?[] values)
    {
        var command = connection == null ? _source.CreateCommand(sql) : new NpgsqlCommand(sql, connection);
        foreach (var value in values) command.Parameters.Add(new NpgsqlParameter { Value = value ?? DBNull.Value });
        return command;
    }

    private int Execute(string sql, params object?[] values)
    {
        using var command = Command(sql, values);
        return command.ExecuteNonQuery();
    }

    private List<Account> QueryAccounts(string sql, params object?[] values)
    {
        using var command = Command(sql, values);
        using var reader = command.ExecuteReader();
        var accounts = new List<Account>();
        while (reader.Read())
            accounts.Add(new Account(reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.GetBoolean(3), reader.GetInt32(4)));
        return accounts;
    }

    private TokenRecord? QueryToken(string sql, string hash, TokenKind kind, DateTimeOffset now)
    {
        using var command = Command(sql, hash, (int)kind, now.ToUnixTimeMilliseconds());
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new TokenRecord(reader.GetString(0), (TokenKind)reader.GetInt32(1), reader.GetString(2), reader.GetString(3),
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4)));
    }

    private Player? QueryPlayer(string sql, string id)
    {
        using var command = Command(sql, id);
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new Player(reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2));
    }
}
