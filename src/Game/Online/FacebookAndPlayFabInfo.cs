namespace Game.Online;

/// <summary>The login state of the social network and the game backend, kept in static fields so it outlives every scene.</summary>
public static class FacebookAndPlayFabInfo
{
    public static string userPlayFabId = "";
    public static string userFacebookId = "";
    public static string userName = "";

    /// <summary>Never filled: the game asks for no e-mail address.</summary>
    public static string userFacebookEmail = "";

    /// <summary>The backend login and the profile collection have succeeded.</summary>
    public static bool isLoggedOnPlayFab;

    /// <summary>The last-ranked row of the leaderboard has been filled.</summary>
    public static bool leaderboardLoaded;

    public static bool leaderboardIsLoading;

    /// <summary>Back to the state of a fresh start (a new world in the tests, which share the process).</summary>
    public static void Reset()
    {
        userPlayFabId = userFacebookId = userName = userFacebookEmail = "";
        isLoggedOnPlayFab = leaderboardLoaded = leaderboardIsLoading = false;
    }
}
