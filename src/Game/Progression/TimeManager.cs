using System.Globalization;
using Engine.Core;

namespace Game.Progression;

/// <summary>
/// The lives timer of a scene: a running clock and the moment the next free life is due, one every
/// <see cref="newlifeTimeMinutes"/> minutes. Both moments are saved when the timer goes away and read back by the next
/// scene's timer, so lives keep coming while the game is closed. Every moment is UTC. The clock starts from the world's
/// <see cref="NetworkClock"/> (the device clock read once per run, kept by a monotonic clock, set by the time server
/// when one answers) and runs with the physics steps.
/// </summary>
public sealed class TimeManager : Behaviour
{
    public static TimeManager? ins;

    public int newlifeTimeMinutes = 30;

    /// <summary>When the timer was last destroyed; <see cref="MomentKeys.Never"/> on a first run.</summary>
    public DateTime leaveTime = MomentKeys.Never;

    /// <summary>The running clock, with fractions of a second.</summary>
    public DateTime networkTime = MomentKeys.Never;

    /// <summary>When the next life is due.</summary>
    public DateTime newLifeTime = MomentKeys.Never;

    // Set when this timer put the new-life time itself: it is then no torn or missing save.
    private bool _newLifeTimeSetHere;

    /// <summary>True once the moments are read and the clock set (before the first frame).</summary>
    public bool IsReady { get; private set; }

    protected override void OnCreate() => ins = this;

    protected override void OnStart() => initTime();

    protected override void OnRemove()
    {
        // Both moments and the clock's offset in one transaction: a crash never leaves one moment's date with the other's.
        saveLeaveTime();
        saveNewLifeTime();
        if (World.GetSystem<NetworkClock>() is { } clock) LivesKeys.ClockOffsetSeconds.Write(World.Prefs, clock.OffsetSeconds);
        World.Prefs.Flush();
        if (ins == this) ins = null;
    }

    public void initTime()
    {
        leaveTime = LivesKeys.LeaveTime.Read(World.Prefs, World.Log);
        newLifeTime = LivesKeys.NewLifeTime.Read(World.Prefs, World.Log);
        GetNetworkTime();
        IsReady = true;
    }

    /// <summary>The clock from the world's network clock: never a fresh read of the device clock, which players move.</summary>
    public void GetNetworkTime() => networkTime = NetworkClock.NowOf(World);

    public void updateNetworkTime() => networkTime += TimeSpan.FromSeconds(Time.DeltaTime);

    protected override void OnPhysicsStep() => updateNetworkTime();

    /// <summary>Lives accrued since the new-life time; moves the new-life time on by the lives counted.</summary>
    public int checkNewLife()
    {
        int m = MinutesPerLife;
        // This timer never puts a life more than a period ahead: further off, the clock it was set by ran ahead (a device
        // clock moved back since), and the player would wait out the difference.
        var latest = WholeSeconds(networkTime).AddMinutes(m);
        if (newLifeTime > latest && newLifeTime.Year != MomentKeys.Never.Year) newLifeTime = latest;
        var d = networkTime - newLifeTime;
        if (d <= TimeSpan.Zero) return 0;
        long t = (long)d.TotalMinutes;
        long lives = (t + m) / m;
        // A new-life time still unset beside a set leave time is a torn save: counted, it would pay a life for every
        // period since 1900.
        bool firstRun = networkTime.Year == MomentKeys.Never.Year || leaveTime.Year == MomentKeys.Never.Year;
        // Once this timer has set the new-life time, a first run's scene counts its lives like any other.
        if ((!firstRun || _newLifeTimeSetHere) && newLifeTime.Year != MomentKeys.Never.Year)
        {
            updateNextLifeTime((int)(t + m - lives * m));
            return (int)Math.Min(lives, int.MaxValue);
        }
        newLifeTime = WholeSeconds(networkTime).AddMinutes(m);
        _newLifeTimeSetHere = true;
        return 0;
    }

    /// <summary>The next life is due after the rest of the current period; remainingTime is the minutes already run in it.</summary>
    public void updateNextLifeTime(int remainingTime)
    {
        newLifeTime = WholeSeconds(networkTime).AddMinutes(MinutesPerLife - remainingTime);
        _newLifeTimeSetHere = true;
        saveNewLifeTime();
        World.Prefs.Flush();
    }

    public void resetNewLifeTimer()
    {
        newLifeTime = WholeSeconds(networkTime).AddMinutes(MinutesPerLife);
        _newLifeTimeSetHere = true;
        saveNewLifeTime();
        World.Prefs.Flush();
    }

    /// <summary>Keeps the clock under the leave-time keys until the next flush.</summary>
    public void saveLeaveTime() => LivesKeys.LeaveTime.Write(World.Prefs, networkTime);

    /// <summary>Keeps the new-life time under its keys until the next flush.</summary>
    public void saveNewLifeTime() => LivesKeys.NewLifeTime.Write(World.Prefs, newLifeTime);

    public int getTimeToNewLifeInSeconds() => (int)Math.Max(0L, SecondsToNewLife());

    /// <summary>"mm:ss" until the next life (whole hours are dropped); "00:00" once it is due.</summary>
    public string getNewLifeTimerString()
    {
        long s = SecondsToNewLife();
        if (s <= 0) return "00:00";
        long minutes = s / 60 - s / 3600 * 60;
        long seconds = s % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    // Truncated toward zero, as whole seconds of the clock's time to the new-life time.
    private long SecondsToNewLife() => (long)(newLifeTime - networkTime).TotalSeconds;

    // A period of less than a minute would divide by zero.
    private int MinutesPerLife => Math.Max(1, newlifeTimeMinutes);

    private static DateTime WholeSeconds(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
}
