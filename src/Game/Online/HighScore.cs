using System.Globalization;
using Engine.Core;

namespace Game.Online;

/// <summary>
/// The score the friends' leaderboard compares: the player's longest run in whole metres, over every level. A run that
/// beats it writes it when the run ends and sends it to the backend's statistic at once when logged in.
/// </summary>
public static class HighScore
{
    /// <summary>The statistic on the backend and the leaderboard's name.</summary>
    public const string StatisticName = "LongestRun";

    /// <summary>Takes a finished run's distance; true when it is a new longest run.</summary>
    public static bool Record(World world, int metres)
    {
        if (metres <= OnlineKeys.HighScore.Read(world.Prefs)) return false;
        OnlineKeys.HighScore.Write(world.Prefs, metres);
        world.Prefs.Flush();
        world.Log.Info("Longest run: " + metres.ToString(CultureInfo.InvariantCulture) + " m.");
        FacebookAndPlayFabFunctions.Instance?.UpdateScore(metres);
        return true;
    }
}
