using Engine.Storage;

namespace Game.Online;

/// <summary>The preference keys of the online features: which service, the score the leaderboard shows and how the player logs in.</summary>
public static class OnlineKeys
{
    /// <summary>A standalone game service (http or https) the game uses when no --services-url is given; empty runs the game's own.</summary>
    public static readonly PreferenceKey<string> ServicesUrl = PreferenceKey.Text("ServicesUrl", "");

    /// <summary>The player's longest run in whole metres, over every level: the score sent to the leaderboard.</summary>
    public static readonly PreferenceKey<int> HighScore = PreferenceKey.Int("HighScore", 0, 0, int.MaxValue);

    /// <summary>
    /// The standalone service's refresh token, so the name and password are asked once; the password is never kept.
    /// Spent and replaced at every login.
    /// </summary>
    public static readonly PreferenceKey<string> SocialRefreshToken = PreferenceKey.Text("SocialRefreshToken");

    /// <summary>The name of the player's profile on the game's own (embedded) service; the system's user name until changed.</summary>
    public static readonly PreferenceKey<string> LocalProfileName = PreferenceKey.Text("LocalProfileName");
}
