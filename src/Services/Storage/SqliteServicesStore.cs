/*
 * Stores accounts, login tokens, attempts, friendships, invites, shares, players and statistics in
 * SQLite tables. The data methods reach the file through Open, directly or by way of the Query
 * helpers, and Open first lets EnsureCreated build the folder and schema when that has not yet
 * succeeded. Command binds the parameters, Execute runs statements without a result, and the Query
 * helpers turn rows into records by column position. Instances keep no data in memory beyond the
 * created flag, so consistency rests on the database: single statements that check and change
 * together, and transactions in CreateSchema and RedeemInvite. Times are stored as Unix
 * milliseconds, so SQL compares them as plain integers.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Services.Storage;

/// <summary>
/// The store in one SQLite file (write-ahead journal). A connection per call from the driver's pool, so requests on
/// many threads never share one; every value goes in as a parameter.
/// </summary>
public sealed class SqliteServicesStore : IServicesStore
{
    /// <summary>
    /// Public because ServicesDatabase.Describe builds the same path for its log line.
    /// </summary>
    public const string FileName = "services.db";
    /// <summary>
    /// The highest schema this code accepts: CreateSchema writes it into a new file and refuses a
    /// file with a larger number.
    /// </summary>
    private const int SchemaVersion = 1;

    /// <summary>
    /// Also the key of the driver's connection pool, which is why Dispose can find the pool again
    /// with this string alone.
    /// </summary>
    private readonly string _connectionString;
    private readonly string _dataDirectory;
    /// <summary>
    /// Held while the file and tables are made, so that threads arriving together on first use
    /// create them once and the rest wait.
    /// </summary>
    private readonly object _createGate = new();
    /// <summary>
    /// Volatile because EnsureCreated reads it outside the lock; a thread that sees true must also
    /// see the finished schema.
    /// </summary>
    private volatile bool _created;

    /// <param name="createNow">
    /// Create the folder, the file and the tables now (a standalone service fails at once on a folder it cannot
    /// write); otherwise on the first request that needs the store, so a game whose player never goes online writes
    /// nothing. A first use that fails is tried again by the next request.
    /// </param>
    public SqliteServicesStore(string dataDirectory, bool createNow = true)
    {
        // Kept beside the connection string because SQLite creates a missing file but not a
        // missing folder.
        _dataDirectory = dataDirectory;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDirectory, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Seconds a statement waits for another writer before it fails.
            DefaultTimeout = 30,
        }.ToString();
        if (createNow) EnsureCreated();
    }

    /// <summary>
    /// Runs before each data call, so the usual path is one flag read without a lock. An exception
    /// leaves the flag false and reaches the caller, and the next call starts over; the steps can
    /// be repeated over a half-made store.
    /// </summary>
    private void EnsureCreated()
    {
        if (_created) return;
        lock (_createGate)
        {
            // Checked again because another thread may have finished the work while this one
            // waited for the lock.
            if (_created) return;
            Directory.CreateDirectory(_dataDirectory);
            // Makes its own connection: Open would call EnsureCreated again with the flag still
            // false, and the lock would let the same thread in without end.
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            // Must come before CreateSchema, since SQLite cannot switch to the write-ahead journal
            // inside a transaction. The mode is stored in the file, so later connections need not
            // set it.
            Execute(connection, "PRAGMA journal_mode=WAL;");
            CreateSchema(connection);
            // Set last, so that no thread skips the lock before the schema is committed.
            _created = true;
        }
    }

    /// <summary>
    /// Creates what is missing and checks the version in one transaction; an exception before the
    /// commit rolls everything back, so a file from a newer service keeps its tables as they were.
    /// </summary>
    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        // IF NOT EXISTS makes this harmless on an existing file, but also means that a column
        // added to a table here does not reach files which already have that table.
        Execute(connection, """
            CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS accounts (
                id TEXT PRIMARY KEY, name TEXT NOT NULL, name_key TEXT NOT NULL UNIQUE, password_hash TEXT,
                is_local INTEGER NOT NULL, avatar INTEGER NOT NULL DEFAULT 0, picture BLOB, created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS tokens (
                hash TEXT PRIMARY KEY, kind INTEGER NOT NULL, subject TEXT NOT NULL, session_id TEXT NOT NULL,
                expires_at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS tokens_session ON tokens (session_id);
            CREATE INDEX IF NOT EXISTS tokens_expiry ON tokens (expires_at);
            CREATE TABLE IF NOT EXISTS attempts (key TEXT NOT NULL, at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS attempts_key ON attempts (key, at);
            CREATE INDEX IF NOT EXISTS attempts_at ON attempts (at);
            CREATE TABLE IF NOT EXISTS friends (
                account_id TEXT NOT NULL, friend_id TEXT NOT NULL, since INTEGER NOT NULL,
                PRIMARY KEY (account_id, friend_id)) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS invites (
                code TEXT PRIMARY KEY, owner_id TEXT NOT NULL, expires_at INTEGER NOT NULL,
                used_by TEXT, used_at INTEGER);
            CREATE TABLE IF NOT EXISTS shares (
                post_id TEXT PRIMARY KEY, owner_id TEXT NOT NULL, link TEXT NOT NULL, title TEXT NOT NULL,
                description TEXT NOT NULL, picture TEXT NOT NULL, at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS players (
                player_id TEXT PRIMARY KEY, social_id TEXT NOT NULL UNIQUE, display_name TEXT);
            CREATE TABLE IF NOT EXISTS statistics (
                player_id TEXT NOT NULL, name TEXT NOT NULL, value INTEGER NOT NULL, reached_at INTEGER NOT NULL,
                PRIMARY KEY (player_id, name)) WITHOUT ROWID;
            """);
        using (var version = Command(connection, "SELECT version FROM schema_version LIMIT 1;"))
        {
            // Null means the version table has just been created or is still empty. With
            // SchemaVersion 1, a stored 1 passes, while a stored 2 throws and the commit is not
            // reached.
            var stored = version.ExecuteScalar();
            if (stored == null) Execute(connection, "INSERT INTO schema_version (version) VALUES ($v);", ("$v", SchemaVersion));
            else if (Convert.ToInt32(stored, CultureInfo.InvariantCulture) > SchemaVersion)
                throw new InvalidOperationException($"The store was written by a newer service (schema {stored}, this one knows {SchemaVersion}).");
        }
        transaction.Commit();
    }

    /// <summary>
    /// Returns false instead of throwing when a constraint refuses the row. The unique name_key
    /// decides this inside the insert, so of two simultaneous requests for the same name one gets
    /// true and the other false, with no separate look-up beforehand.
    /// </summary>
    public bool CreateAccount(Account account, DateTimeOffset at)
    {
        using var connection = Open();
        try
        {
            Execute(connection, """
                INSERT INTO accounts (id, name, name_key, password_hash, is_local, avatar, created_at)
                VALUES ($id, $name, $key, $hash, $local, $avatar, $at);
                """, ("$id", account.Id), ("$name", account.Name), ("$key", NameKey(account.Name)), ("$hash", account.PasswordHash),
                ("$local", account.IsLocal ? 1 : 0), ("$avatar", account.Avatar), ("$at", at.ToUnixTimeMilliseconds()));
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19) // constraint: the name is taken
        {
            return false;
        }
    }

    /// <summary>
    /// Compares keys, not names as typed: " ana " and "Ana" both become "ANA" and find the same
    /// account. Null when there is none.
    /// </summary>
    public Account? FindAccountByName(string name) =>
        QueryAccounts("SELECT id, name, password_hash, is_local, avatar FROM accounts WHERE name_key = $key;", ("$key", NameKey(name))).FirstOrDefault();

    public Account? FindAccount(string id) =>
        QueryAccounts("SELECT id, name, password_hash, is_local, avatar FROM accounts WHERE id = $id;", ("$id", id)).FirstOrDefault();

    /// <summary>
    /// Name and key change in one statement, so they cannot drift apart. A key held by another
    /// account breaks the unique constraint and gives false; changing only the case of one's own
    /// name keeps the key and succeeds.
    /// </summary>
    public bool RenameAccount(string id, string name)
    {
        using var connection = Open();
        try
        {
            Execute(connection, "UPDATE accounts SET name = $name, name_key = $key WHERE id = $id;", ("$id", id), ("$name", name), ("$key", NameKey(name)));
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19)
        {
            return false;
        }
    }

    /// <summary>
    /// Choosing an avatar also drops an uploaded picture, whereas SetPicture leaves the avatar
    /// number as it is.
    /// </summary>
    public void SetAvatar(string id, int avatar)
    {
        using var connection = Open();
        Execute(connection, "UPDATE accounts SET avatar = $avatar, picture = NULL WHERE id = $id;", ("$id", id), ("$avatar", avatar));
    }

    public void SetPicture(string id, byte[] png)
    {
        using var connection = Open();
        Execute(connection, "UPDATE accounts SET picture = $png WHERE id = $id;", ("$id", id), ("$png", png));
    }

    public byte[]? Picture(string id)
    {
        using var connection = Open();
        using var command = Command(connection, "SELECT picture FROM accounts WHERE id = $id;", ("$id", id));
        // The cast turns both cases without a picture into null: no such account (no row) and an
        // account whose picture is NULL.
        return command.ExecuteScalar() as byte[];
    }

    /// <summary>
    /// The hash is the primary key, so adding the same hash twice throws.
    /// </summary>
    public void AddToken(TokenRecord token)
    {
        using var connection = Open();
        Execute(connection, "INSERT INTO tokens (hash, kind, subject, session_id, expires_at) VALUES ($hash, $kind, $subject, $session, $expires);",
            ("$hash", token.Hash), ("$kind", (int)token.Kind), ("$subject", token.Subject), ("$session", token.SessionId),
            ("$expires", token.Expires.ToUnixTimeMilliseconds()));
    }

    /// <summary>
    /// A token counts as expired at the very millisecond of its expiry: with expires_at 5000 it is
    /// found at 4999 and no longer at 5000. RemoveExpiredTokens uses the exact opposite condition,
    /// so it never deletes a token that could still be found at that time.
    /// </summary>
    public TokenRecord? FindToken(string hash, TokenKind kind, DateTimeOffset now) =>
        QueryToken("SELECT hash, kind, subject, session_id, expires_at FROM tokens WHERE hash = $hash AND kind = $kind AND expires_at > $now;", hash, kind, now);

    /// <summary>
    /// Finds and deletes in a single statement, so when two requests present the same token only
    /// one gets the record and the other gets null. A look-up followed by a delete would let both
    /// through.
    /// </summary>
    public TokenRecord? SpendToken(string hash, TokenKind kind, DateTimeOffset now) =>
        QueryToken("DELETE FROM tokens WHERE hash = $hash AND kind = $kind AND expires_at > $now RETURNING hash, kind, subject, session_id, expires_at;", hash, kind, now);

    /// <summary>
    /// Removes the tokens of the session whatever their kind, since they share its session_id.
    /// </summary>
    public void RevokeSession(string sessionId)
    {
        using var connection = Open();
        Execute(connection, "DELETE FROM tokens WHERE session_id = $session;", ("$session", sessionId));
    }

    public void RemoveExpiredTokens(DateTimeOffset now)
    {
        using var connection = Open();
        Execute(connection, "DELETE FROM tokens WHERE expires_at <= $now;", ("$now", now.ToUnixTimeMilliseconds()));
    }

    /// <summary>
    /// The table has no unique key, so two attempts in the same millisecond still count as two.
    /// </summary>
    public void RecordAttempt(string key, DateTimeOffset at)
    {
        using var connection = Open();
        Execute(connection, "INSERT INTO attempts (key, at) VALUES ($key, $at);", ("$key", key), ("$at", at.ToUnixTimeMilliseconds()));
    }

    public int CountAttempts(string key, DateTimeOffset since)
    {
        using var connection = Open();
        // Attempts older than the window go as they are counted, whoever made them, so the table holds only the
        // current window even when an address sprays names it never tries again.
        Execute(connection, "DELETE FROM attempts WHERE at < $since;", ("$since", since.ToUnixTimeMilliseconds()));
        // Needs no time condition, because the delete above has just removed what is too old. With
        // since at 1000, an attempt at 999 is gone and one at 1000 is counted. Callers with
        // windows of different lengths would affect each other, as the shorter window deletes rows
        // the longer one still needs.
        using var command = Command(connection, "SELECT COUNT(*) FROM attempts WHERE key = $key;", ("$key", key));
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public void ClearAttempts(string key)
    {
        using var connection = Open();
        Execute(connection, "DELETE FROM attempts WHERE key = $key;", ("$key", key));
    }

    /// <summary>
    /// One direction is enough to ask, because RedeemInvite writes each friendship as two rows, one
    /// from either side.
    /// </summary>
    public bool AreFriends(string a, string b)
    {
        using var connection = Open();
        using var command = Command(connection, "SELECT 1 FROM friends WHERE account_id = $a AND friend_id = $b;", ("$a", a), ("$b", b));
        return command.ExecuteScalar() != null;
    }

    /// <summary>
    /// Oldest friendship first, with the id settling equal times so the order stays stable. The
    /// join leaves out a friend whose account row does not exist.
    /// </summary>
    public IReadOnlyList<Account> Friends(string id) => QueryAccounts("""
        SELECT a.id, a.name, a.password_hash, a.is_local, a.avatar FROM friends f JOIN accounts a ON a.id = f.friend_id
        WHERE f.account_id = $id ORDER BY f.since, a.id;
        """, ("$id", id));

    public void AddInvite(string code, string ownerId, DateTimeOffset expires)
    {
        using var connection = Open();
        Execute(connection, "INSERT INTO invites (code, owner_id, expires_at) VALUES ($code, $owner, $expires);",
            ("$code", code), ("$owner", ownerId), ("$expires", expires.ToUnixTimeMilliseconds()));
    }

    /// <summary>
    /// Claims the invite and makes both accounts friends as one unit, or changes nothing and
    /// reports the reason.
    /// </summary>
    public InviteRedemption RedeemInvite(string code, string redeemerId, DateTimeOffset now)
    {
        using var connection = Open();
        // Not deferred: the write lock is taken at the start, so no other writer can change the
        // invite between the claim and the look-up that explains a refusal.
        using var transaction = connection.BeginTransaction(deferred: false);
        string? owner;
        // The conditions sit inside the update, so a code can be claimed once only. A returned
        // owner means this call claimed it; no row means that it is unknown, used, the redeemer's
        // own or expired.
        using (var claim = Command(connection, """
            UPDATE invites SET used_by = $me, used_at = $now
            WHERE code = $code AND used_by IS NULL AND owner_id <> $me AND expires_at > $now RETURNING owner_id;
            """, ("$code", code), ("$me", redeemerId), ("$now", now.ToUnixTimeMilliseconds())))
            owner = claim.ExecuteScalar() as string;
        if (owner != null)
        {
            // OR IGNORE lets two accounts that are already friends redeem another invite: the
            // existing rows stay, with their first date.
            const string Insert = "INSERT OR IGNORE INTO friends (account_id, friend_id, since) VALUES ($a, $b, $at);";
            Execute(connection, Insert, ("$a", owner), ("$b", redeemerId), ("$at", now.ToUnixTimeMilliseconds()));
            Execute(connection, Insert, ("$a", redeemerId), ("$b", owner), ("$at", now.ToUnixTimeMilliseconds()));
            transaction.Commit();
            return new InviteRedemption(InviteOutcome.Redeemed, owner);
        }
        // Not claimed: say why.
        using var look = Command(connection, "SELECT owner_id, expires_at, used_by FROM invites WHERE code = $code;", ("$code", code));
        using var reader = look.ExecuteReader();
        if (!reader.Read()) return new InviteRedemption(InviteOutcome.Unknown);
        var ownerId = reader.GetString(0);
        // The order of the tests decides which reason wins when several apply: used before own,
        // own before expired. An expired invite that the owner tries to redeem is reported as Own.
        // Expired needs no test, being the only condition of the claim left. Leaving without a
        // commit rolls back, and nothing was written.
        if (!reader.IsDBNull(2)) return new InviteRedemption(InviteOutcome.Used, ownerId);
        if (ownerId == redeemerId) return new InviteRedemption(InviteOutcome.Own, ownerId);
        return new InviteRedemption(InviteOutcome.Expired, ownerId);
    }

    public void AddShare(string postId, string ownerId, string link, string title, string description, string picture, DateTimeOffset at)
    {
        using var connection = Open();
        Execute(connection, """
            INSERT INTO shares (post_id, owner_id, link, title, description, picture, at)
            VALUES ($id, $owner, $link, $title, $description, $picture, $at);
            """, ("$id", postId), ("$owner", ownerId), ("$link", link), ("$title", title), ("$description", description),
            ("$picture", picture), ("$at", at.ToUnixTimeMilliseconds()));
    }

    /// <summary>
    /// Takes the owner's name from accounts at the time of reading, so a rename shows on older
    /// shares. Null when the post is unknown or its owner has no account row.
    /// </summary>
    public Share? FindShare(string postId)
    {
        using var connection = Open();
        using var command = Command(connection, """
            SELECT s.post_id, a.name, s.link, s.title, s.description, s.picture
            FROM shares s JOIN accounts a ON a.id = s.owner_id WHERE s.post_id = $id;
            """, ("$id", postId));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new Share(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5));
    }

    public Player? FindPlayerBySocialId(string socialId) =>
        QueryPlayer("SELECT player_id, social_id, display_name FROM players WHERE social_id = $id;", socialId);

    /// <summary>
    /// False when either the player_id or the social_id is already present: the insert is then
    /// skipped and changes 0 rows instead of 1. The existing player is not altered.
    /// </summary>
    public bool CreatePlayer(Player player)
    {
        using var connection = Open();
        using var command = Command(connection, "INSERT OR IGNORE INTO players (player_id, social_id, display_name) VALUES ($id, $social, $name);",
            ("$id", player.PlayerId), ("$social", player.SocialId), ("$name", player.DisplayName));
        return command.ExecuteNonQuery() == 1;
    }

    public void SetDisplayName(string playerId, string displayName)
    {
        using var connection = Open();
        Execute(connection, "UPDATE players SET display_name = $name WHERE player_id = $id;", ("$id", playerId), ("$name", displayName));
    }

    /// <summary>
    /// Keeps the best value per player and statistic, in one statement so that simultaneous reports
    /// cannot lower it. With 500 stored, 400 and 500 change nothing and 600 replaces both value and
    /// time. An equal value keeps the earlier reached_at, which ranks ties on the leaderboard.
    /// </summary>
    public void RaiseStatistic(string playerId, string name, long value, DateTimeOffset at)
    {
        using var connection = Open();
        Execute(connection, """
            INSERT INTO statistics (player_id, name, value, reached_at) VALUES ($id, $name, $value, $at)
            ON CONFLICT (player_id, name) DO UPDATE SET value = excluded.value, reached_at = excluded.reached_at
            WHERE excluded.value > statistics.value;
            """, ("$id", playerId), ("$name", name), ("$value", value), ("$at", at.ToUnixTimeMilliseconds()));
    }

    /// <summary>
    /// Rows come highest value first; equal values go to whoever reached them earlier, then by
    /// player id. The circle is the player plus, when $friends is 1, the players whose social_id is
    /// a friend's account id. An unknown player gives an empty list, and someone without this
    /// statistic has no row. The limit applies after sorting, so with max 10 and ten better friends
    /// the player's own row is cut off.
    /// </summary>
    public IReadOnlyList<LeaderboardRow> FriendsLeaderboard(string playerId, string statisticName, bool includeFriends, int max)
    {
        using var connection = Open();
        // One query: the player's own row and their friends' rows, through the friends' primary key and the
        // players' social-id index, each statistic row found by its primary key.
        using var command = Command(connection, """
            WITH me AS (SELECT player_id, social_id FROM players WHERE player_id = $id),
            circle AS (
                SELECT player_id FROM me
                UNION
                SELECT p.player_id FROM me JOIN friends f ON f.account_id = me.social_id JOIN players p ON p.social_id = f.friend_id
                WHERE $friends = 1)
            SELECT s.player_id, p.display_name, a.name, s.value
            FROM circle c JOIN statistics s ON s.player_id = c.player_id AND s.name = $stat
            JOIN players p ON p.player_id = s.player_id JOIN accounts a ON a.id = p.social_id
            ORDER BY s.value DESC, s.reached_at ASC, s.player_id ASC
            LIMIT $max;
            """, ("$id", playerId), ("$stat", statisticName), ("$friends", includeFriends ? 1 : 0), ("$max", max));
        using var reader = command.ExecuteReader();
        var rows = new List<LeaderboardRow>();
        while (reader.Read())
            rows.Add(new LeaderboardRow(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetString(2), reader.GetInt64(3)));
        return rows;
    }

    /// <summary>
    /// Closed connections stay open in the pool and hold the file; this releases them. The new
    /// connection is never opened and only tells the driver which pool is meant.
    /// </summary>
    public void Dispose() => SqliteConnection.ClearPool(new SqliteConnection(_connectionString));

    /// <summary>Names are unique without regard to case or surrounding space.</summary>
    public static string NameKey(string name) => name.Trim().Normalize().ToUpperInvariant();

    /// <summary>
    /// The caller disposes the connection, which hands it back to the pool.
    /// </summary>
    private SqliteConnection Open()
    {
        EnsureCreated();
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        // CreateCommand also attaches the connection's current transaction, without which the
        // driver refuses to run commands while one is open. CreateSchema and RedeemInvite rely on
        // this.
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // The driver rejects a parameter whose value is a plain null, so a missing password hash
        // or display name is passed as DBNull.
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static int Execute(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// The SQL must select id, name, password_hash, is_local and avatar in this order, as they are
    /// read by position. The list is filled before the connection closes, so callers can use it
    /// freely.
    /// </summary>
    private List<Account> QueryAccounts(string sql, params (string Name, object? Value)[] parameters)
    {
        using var connection = Open();
        using var command = Command(connection, sql, parameters);
        using var reader = command.ExecuteReader();
        var accounts = new List<Account>();
        while (reader.Read())
            accounts.Add(new Account(reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.GetInt64(3) != 0, reader.GetInt32(4)));
        return accounts;
    }

    /// <summary>
    /// Serves both the SELECT of FindToken and the DELETE of SpendToken, so both must use these
    /// three parameter names and return the same five columns in order. The hash is unique, so
    /// there is one row at most.
    /// </summary>
    private TokenRecord? QueryToken(string sql, string hash, TokenKind kind, DateTimeOffset now)
    {
        using var connection = Open();
        using var command = Command(connection, sql, ("$hash", hash), ("$kind", (int)kind), ("$now", now.ToUnixTimeMilliseconds()));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new TokenRecord(reader.GetString(0), (TokenKind)reader.GetInt32(1), reader.GetString(2), reader.GetString(3),
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4)));
    }

    /// <summary>
    /// The SQL must name its parameter $id, whichever column it is compared with, and select
    /// player_id, social_id and display_name in that order.
    /// </summary>
    private Player? QueryPlayer(string sql, string id)
    {
        using var connection = Open();
        using var command = Command(connection, sql, ("$id", id));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new Player(reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2));
    }
}
