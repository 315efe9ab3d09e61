namespace Game.Online;

// The messages of the game backend: what the game asks and what the backend answers.

/// <summary>Log in with the social network's access token, creating the backend player on first use when asked.</summary>
public sealed record LoginWithFacebookRequest(string TitleId, string AccessToken, bool CreateAccount);

public sealed record BackendLoginResult(string PlayFabId, bool NewlyCreated);

/// <summary>Why a backend call failed: its message and, on a second line, what the backend said in detail.</summary>
public sealed record BackendError(string ErrorMessage, string ErrorDetails);

public sealed record StatisticUpdate(string StatisticName, int Value);

public sealed record FriendLeaderboardRequest(string StatisticName, int MaxResultsCount, bool IncludeSocialFriends);

/// <summary>One row of a leaderboard: zero-based position, the backend id, the display name (a social id) and the value.</summary>
public sealed record LeaderboardEntry(int Position, string PlayFabId, string DisplayName, int StatValue);

public sealed record FriendLeaderboardResult(IReadOnlyList<LeaderboardEntry>? Leaderboard);
