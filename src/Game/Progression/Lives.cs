using System.Globalization;
using Engine.Core;

namespace Game.Progression;

/// <summary>
/// The player's lives: revives after a crash. At most <see cref="Maximum"/>; below it the scene's
/// <see cref="TimeManager"/> pays one every period, also for the time the game was closed. While the lives are full the
/// timer stands; it starts a fresh period when a life is spent from full.
/// </summary>
public static class Lives
{
    public const int Maximum = 3;

    public static int Count(World world) => LivesKeys.Lives.Read(world.Prefs);

    /// <summary>
    /// Adds the lives the timer has accrued, up to the maximum, and returns the count. Nothing is counted while the
    /// clock waits for the time server: a device clock moved forward must not pay out before the server has spoken.
    /// </summary>
    public static int Refill(World world)
    {
        int lives = Count(world);
        var timer = TimeManager.ins;
        if (lives >= Maximum || timer is not { IsReady: true } || timer.World != world || !NetworkClock.IsSettledIn(world)) return lives;
        int gained = timer.checkNewLife();
        if (gained <= 0) return lives;
        int now = (int)Math.Min(Maximum, (long)lives + gained);
        LivesKeys.Lives.Write(world.Prefs, now);
        world.Prefs.Flush();
        world.Log.Info($"Lives: {Number(now)} of {Number(Maximum)} ({Number(now - lives)} from the timer).");
        return now;
    }

    /// <summary>Spends one life; false when there is none.</summary>
    public static bool Spend(World world)
    {
        int lives = Refill(world);
        if (lives <= 0) return false;
        LivesKeys.Lives.Write(world.Prefs, lives - 1);
        var timer = TimeManager.ins;
        // From full, the first new life is a whole period away (the reset saves with the count).
        if (lives >= Maximum && timer != null && timer.World == world) timer.resetNewLifeTimer();
        else world.Prefs.Flush();
        world.Log.Info($"Life spent: {Number(lives - 1)} of {Number(Maximum)} left.");
        return true;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
