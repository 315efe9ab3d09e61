namespace Services.Storage;

/// <summary>
/// Everything the service keeps. One small interface, so another database can stand behind it; every
/// implementation takes its values as parameters, never spliced into its queries.
/// </summary>
public interface IServicesStore : IDisposable
{
    /// <summary>Creates the account; false when the name (compared without case) is taken.</summary>
    bool CreateAccount(Account account, DateTimeOffset at);
    Account? FindAccountByName(string name);
    Account? FindAccount(string id);
    /// <summary>False when another account has the name.</summary>
    bool RenameAccount(string id, string name);
    void SetAvatar(string id, int avatar);
    void SetPicture(string id, byte[] png);
    byte[]? Picture(string id);

    void AddToken(TokenRecord token);
    /// <summary>The live token of the kind with the hash; null when unknown, expired or revoked.</summary>
    TokenRecord? FindToken(string hash, TokenKind kind, DateTimeOffset now);
    /// <summary>Removes the live token and hands it back, once: a second caller gets null.</summary>
    TokenRecord? SpendToken(string hash, TokenKind kind, DateTimeOffset now);
    void RevokeSession(string sessionId);
    void RemoveExpiredTokens(DateTimeOffset now);

    void RecordAttempt(string key, DateTimeOffset at);
    int CountAttempts(string key, DateTimeOffset since);
    void ClearAttempts(string key);

    bool AreFriends(string a, string b);
    IReadOnlyList<Account> Friends(string id);

    void AddInvite(string code, string ownerId, DateTimeOffset expires);
    InviteRedemption RedeemInvite(string code, string redeemerId, DateTimeOffset now);

    void AddShare(string postId, string ownerId, string link, string title, string description, string picture, DateTimeOffset at);
    Share? FindShare(string postId);

    Player? FindPlayerBySocialId(string socialId);
    /// <summary>Creates the player; false when the social account already has one.</summary>
    bool CreatePlayer(Player player);
    void SetDisplayName(string playerId, string displayName);
    /// <summary>Keeps the higher of the stored and the new value; the moment is the one the kept value was reached.</summary>
    void RaiseStatistic(string playerId, string name, long value, DateTimeOffset at);
    /// <summary>The player and their social friends with the statistic, highest first, earlier first on a tie.</summary>
    IReadOnlyList<LeaderboardRow> FriendsLeaderboard(string playerId, string statisticName, bool includeFriends, int max);
}

public sealed record Account(string Id, string Name, string? PasswordHash, bool IsLocal, int Avatar = 0);

public sealed record Player(string PlayerId, string SocialId, string? DisplayName);

public enum TokenKind { Access, Refresh, Ticket }

/// <summary>A token as stored: its hash, whose it is, the session it belongs to (revoked together), and its end.</summary>
public sealed record TokenRecord(string Hash, TokenKind Kind, string Subject, string SessionId, DateTimeOffset Expires);

public sealed record LeaderboardRow(string PlayerId, string? DisplayName, string SocialName, long Value);

public enum InviteOutcome { Redeemed, Unknown, Expired, Used, Own }

public sealed record InviteRedemption(InviteOutcome Outcome, string? OwnerId = null);

public sealed record Share(string PostId, string OwnerName, string Link, string Title, string Description, string Picture);
