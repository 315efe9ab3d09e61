/*
 * Tests the arithmetic of the lives timer: how many lives have fallen due, when the next one
 * comes, what the countdown shows and what is saved. Most tests create a TimerScene with a fixed
 * device time and stored moments, call checkNewLife or Lives.Refill, and compare the outcome with
 * networkTime. Counting moves newLifeTime ahead and saves it when lives accrue. Unloading the
 * scene saves both moments, whatever was counted. The device time comes from the scene, so the
 * machine's own clock plays no part.
 */
using Engine.Core;
using Engine.Storage;
using Game.Progression;

namespace Game.Tests.Progression;

[Collection(SingletonCollection.Name)]
public sealed class TimeManagerTests
{
    private static readonly DateTime Now = new(2027, 1, 4, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// Moments are stored to the second, so expected values are cut down the same way: 09:30:00.02
    /// becomes 09:30:00.
    /// </summary>
    private static DateTime WholeSeconds(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);

    /// <summary>
    /// Stores both moments, which makes this a returning player. With one of them missing the timer
    /// would start a first run and ignore newLifeTime.
    /// </summary>
    private static TimerScene Returning(DateTime newLifeTime, int lives = 0) => TimerScene.Create(Now, prefs =>
    {
        LivesKeys.LeaveTime.Write(prefs, Now.AddHours(-2));
        LivesKeys.NewLifeTime.Write(prefs, newLifeTime);
        LivesKeys.Lives.Write(prefs, lives);
    });

    [Theory]
    // minutes per life, seconds since the new-life time fell due, lives counted, minutes to the next life
    [InlineData(30, 75 * 60, 3, 15)]
    [InlineData(30, 30 * 60, 2, 30)]
    [InlineData(30, 30, 1, 30)]        // just after it fell due: one life, a whole period to the next
    [InlineData(30, 29 * 60 + 30, 1, 1)]
    [InlineData(10, 25 * 60, 3, 5)]
    [InlineData(60, 24 * 3600, 25, 60)]
    [InlineData(1, 90, 2, 1)]
    public void Lives_accrue_one_a_period_and_the_next_is_due_after_the_rest_of_the_current_one(int minutes, int secondsPast, int lives, int nextInMinutes)
    {
        using var scene = Returning(Now.AddSeconds(-secondsPast));
        var timer = scene.Timer;
        // The period is set before the first check, which is the call that uses it.
        timer.newlifeTimeMinutes = minutes;

        Assert.Equal(lives, timer.checkNewLife());
        // One life is due at the moment itself and one more for each full period since. At 75
        // minutes with a period of 30 that is 1 + 2 = 3, and 15 minutes of the current period
        // remain. Part of a minute counts as a whole one: after 29.5 of 30 minutes the next life
        // is 1 minute away.
        var expected = WholeSeconds(timer.networkTime).AddMinutes(nextInMinutes);
        Assert.Equal(expected, timer.newLifeTime);
        // Saved at once, to the second.
        Assert.Equal(expected, LivesKeys.NewLifeTime.Read(scene.Prefs, scene.World.Log));
        // The lives just counted must not be paid twice. The due moment now lies ahead, so a
        // second check finds nothing.
        Assert.Equal(0, timer.checkNewLife());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(-600)]
    public void Nothing_accrues_before_the_new_life_time_and_it_stays_where_it_is(int secondsPast)
    {
        // At the start the clock reads the device's; the frame since has run a little past it.
        var due = WholeSeconds(Now).AddSeconds(-secondsPast + 1);
        using var scene = Returning(due);
        Assert.Equal(0, scene.Timer.checkNewLife());
        Assert.Equal(due, scene.Timer.newLifeTime);
    }

    [Theory]
    [InlineData(29, 29)]
    [InlineData(30, 30)]
    [InlineData(31, 30)]
    [InlineData(600, 30)]    // set while the device clock was ten hours ahead
    public void A_next_life_never_waits_more_than_a_period(int minutesAhead, int waitMinutes)
    {
        using var scene = Returning(WholeSeconds(Now).AddMinutes(minutesAhead));
        var timer = scene.Timer;
        Assert.Equal(0, timer.checkNewLife());
        // A moment 31 minutes ahead is pulled back to 30, while one at 29 stays. Rounding absorbs
        // the fraction of a second the clock has run.
        Assert.Equal(waitMinutes, (int)Math.Round((timer.newLifeTime - timer.networkTime).TotalMinutes));
    }

    /// <summary>
    /// Three stores that lack at least one of the two moments, which the timer has to treat alike.
    /// The string only names the row.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>> FirstRuns => new()
    {
        { "nothing saved", _ => { } },
        // A torn save from an older store: counted, it would pay a life for every half hour since 1900.
        { "a leave time without a new-life time", p => LivesKeys.LeaveTime.Write(p, Now.AddHours(-1)) },
        { "a new-life time without a leave time", p => LivesKeys.NewLifeTime.Write(p, Now.AddHours(-5)) },
    };

    [Theory]
    [MemberData(nameof(FirstRuns))]
    public void A_first_run_counts_nothing_and_puts_the_next_life_a_period_ahead_saved_only_when_the_timer_goes(string _, Action<PreferenceStore> saved)
    {
        using var scene = TimerScene.Create(Now, saved);
        var timer = scene.Timer;
        // Taken before the check, because in the third row the new-life time is already stored.
        // The comparison below thus holds for all three rows.
        bool newLifeWasStored = LivesKeys.NewLifeTime.Year.IsStored(scene.Prefs);

        Assert.Equal(0, timer.checkNewLife());
        var due = WholeSeconds(timer.networkTime).AddMinutes(30);
        Assert.Equal(due, timer.newLifeTime);
        Assert.Equal(newLifeWasStored, LivesKeys.NewLifeTime.Year.IsStored(scene.Prefs));

        // Unloading ends the timer, and only this writes the two moments of a first run.
        scene.World.Scenes.UnloadAll();
        Assert.Equal(due, LivesKeys.NewLifeTime.Read(scene.Prefs, scene.World.Log));
        Assert.Equal(WholeSeconds(timer.networkTime), LivesKeys.LeaveTime.Read(scene.Prefs, scene.World.Log));
    }

    [Fact]
    public void In_the_first_runs_scene_the_life_falls_due_a_period_after_the_timer_started()
    {
        using var scene = TimerScene.Create(Now, p => LivesKeys.Lives.Write(p, 1));
        Assert.Equal(1, Lives.Refill(scene.World));
        // Moves the clock itself to one second past the due moment, which saves stepping through
        // half an hour.
        scene.Timer.networkTime = scene.Timer.newLifeTime.AddSeconds(1);
        Assert.Equal(2, Lives.Refill(scene.World));
    }

    /// <summary>
    /// Each row marked false has one part out of its range or, as with 30 February, a day its month
    /// lacks. 29 February passes because 2028 is a leap year.
    /// </summary>
    [Theory]
    [InlineData(2027, 2, 30, 10, 0, 0, false)]
    [InlineData(2027, 13, 1, 10, 0, 0, false)]
    [InlineData(2027, 0, 1, 10, 0, 0, false)]
    [InlineData(2027, 1, 1, 24, 0, 0, false)]
    [InlineData(2027, 1, 1, 10, 60, 0, false)]
    [InlineData(2027, 1, 1, 10, 0, -1, false)]
    [InlineData(0, 1, 1, 10, 0, 0, false)]
    [InlineData(2028, 2, 29, 23, 59, 59, true)]
    [InlineData(2027, 12, 31, 0, 0, 0, true)]
    public void A_stored_moment_that_is_not_a_date_reads_as_never_set_with_one_warning(int year, int month, int day, int hour, int minute, int second, bool valid)
    {
        var log = new Log();
        var prefs = PreferenceStore.OpenInMemory(log);
        var keys = LivesKeys.NewLifeTime;
        int[] parts = [year, month, day, hour, minute, second];
        // The parts are written one by one, since a DateTime could not hold an invalid date. The
        // keys come in the same order as the values, from year to second.
        foreach (var (key, value) in keys.All.Zip(parts)) key.Write(prefs, value);

        var read = keys.Read(prefs, log);

        Assert.Equal(valid ? new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc) : MomentKeys.Never, read);
        // The moment is judged as a whole, so a bad part causes one warning and Never, not a
        // partly repaired date.
        Assert.Equal(valid ? 0 : 1, log.Count(LogLevel.Warning));
        Assert.Equal(valid, !log.Contains("NewLifeTime"));
    }

    [Fact]
    public void A_new_life_time_that_is_not_a_date_makes_a_first_run_not_a_crash()
    {
        using var scene = TimerScene.Create(Now, prefs =>
        {
            LivesKeys.LeaveTime.Write(prefs, Now.AddHours(-1));
            LivesKeys.NewLifeTime.Write(prefs, Now.AddHours(-1));
            // Both moments are valid at first, and then day and month are overwritten to give 31
            // April. Taken as it was, the moment would be an hour overdue and pay lives.
            LivesKeys.NewLifeTime.Day.Write(prefs, 31);
            LivesKeys.NewLifeTime.Month.Write(prefs, 4);
        });
        Assert.Equal(0, scene.Timer.checkNewLife());
        Assert.Equal(WholeSeconds(scene.Timer.networkTime).AddMinutes(30), scene.Timer.newLifeTime);
        // The warning prints the parts as stored, so the bad value can be found in the
        // preferences.
        Assert.True(scene.World.Log.Contains("'NewLifeTime' (2027-4-31"));
    }

    [Theory]
    // seconds from the clock to the new-life time, countdown text, whole seconds left
    [InlineData(125.0, "02:05", 125)]
    [InlineData(3725.0, "02:05", 3725)]   // whole hours are dropped
    [InlineData(7199.0, "59:59", 7199)]
    [InlineData(1800.0, "30:00", 1800)]
    [InlineData(59.9, "00:59", 59)]
    [InlineData(0.4, "00:00", 0)]
    [InlineData(0.0, "00:00", 0)]
    [InlineData(-1.0, "00:00", 0)]        // already due: never a countdown built from negative parts
    [InlineData(-3725.0, "00:00", 0)]
    public void The_countdown_shows_minutes_and_seconds_to_the_next_life_and_never_runs_below_zero(double secondsAhead, string text, int secondsLeft)
    {
        using var scene = TimerScene.Create(Now);
        var timer = scene.Timer;
        // Both ends are set by hand without a step in between, so the result depends on
        // secondsAhead alone.
        timer.networkTime = Now;
        timer.newLifeTime = Now.AddSeconds(secondsAhead);
        // 3725 seconds are 1 hour, 2 minutes and 5 seconds: the text drops the hour and shows
        // 02:05, while the count keeps all 3725. Fractions are cut off, so 59.9 reads as 59.
        Assert.Equal(text, timer.getNewLifeTimerString());
        Assert.Equal(secondsLeft, timer.getTimeToNewLifeInSeconds());
    }

    [Fact]
    public void The_clock_starts_from_the_device_clock_in_utc_and_runs_with_the_physics_steps()
    {
        using var scene = TimerScene.Create(Now);
        var start = scene.Timer.networkTime;
        Assert.Equal(DateTimeKind.Utc, start.Kind);
        Assert.InRange((start - Now).TotalSeconds, 0.0, 0.05);
        // 600 steps amount to about ten seconds of game time.
        scene.Step(600);
        Assert.InRange((scene.Timer.networkTime - start).TotalSeconds, 9.95, 10.05);
    }

    [Fact]
    public void Moving_the_device_clock_while_the_game_runs_moves_no_clock_and_mints_no_life()
    {
        using var scene = TimerScene.Create(Now, prefs =>
        {
            LivesKeys.LeaveTime.Write(prefs, Now.AddHours(-1));
            LivesKeys.NewLifeTime.Write(prefs, Now.AddMinutes(20));
            LivesKeys.Lives.Write(prefs, 0);
        });
        Assert.Equal(0, Lives.Refill(scene.World));

        // The device clock jumps ten hours and a second of steps follows. The reload then starts
        // the timer again, which must carry on from the running clock and not read the device's
        // anew.
        scene.DeviceUtc = Now.AddHours(10);
        scene.Step(60);
        scene.Reload();

        Assert.InRange((scene.Timer.networkTime - Now).TotalSeconds, 0.9, 1.2);
        Assert.Equal(0, Lives.Refill(scene.World));
        // Slightly more than one second has gone from the 20 minutes, and cutting off the fraction
        // leaves 19:58.
        Assert.Equal("19:58", scene.Timer.getNewLifeTimerString());
    }

    [Fact]
    public void Lives_keep_coming_while_the_game_is_closed()
    {
        var log = new Log();
        var store = PreferenceStore.OpenInMemory(log);
        // Both scenes get the same store and log, so the second one finds what the first saved
        // when it was unloaded.
        using (var first = TimerScene.Create(Now, p => LivesKeys.Lives.Write(p, 0), store, log))
        {
            Assert.Equal(0, Lives.Refill(first.World));
            first.World.Scenes.UnloadAll();
        }
        // Closed for 75 minutes: the first life fell due 45 minutes ago, the second 15 minutes ago.
        using var later = TimerScene.Create(Now.AddMinutes(75), store: store, log: log);
        Assert.Equal(2, Lives.Refill(later.World));
        Assert.Equal(2, LivesKeys.Lives.Read(store));
        // Due 15 minutes from the whole second before the clock.
        Assert.Equal("14:59", later.Timer.getNewLifeTimerString());
    }

    [Fact]
    public void Both_moments_and_the_clock_offset_are_saved_in_one_commit_when_the_timer_goes()
    {
        var folder = Directory.CreateTempSubdirectory("cargame-timer-");
        try
        {
            var path = Path.Combine(folder.FullName, "preferences.db");
            var log = new Log();
            var store = PreferenceStore.Open(path, log);
            DateTime leave;
            using (var scene = TimerScene.Create(Now, p => LivesKeys.Lives.Write(p, 1), store, log))
            {
                Assert.Equal(1, Lives.Refill(scene.World));
                scene.Step(30);
                // Everything written so far is saved and the log cleared, so that the entries
                // below come from the unloading alone.
                store.Flush();
                Assert.True(store.WaitUntilSaved(TimeSpan.FromSeconds(10)));
                log.Clear();
                // Read before the unloading, as this is the moment the timer is expected to save
                // as its leave time.
                leave = WholeSeconds(scene.Timer.networkTime);
                scene.World.Scenes.UnloadAll();
                Assert.True(store.WaitUntilSaved(TimeSpan.FromSeconds(10)));
                // A single message means a single commit. The 13 changes are six parts for each of
                // the two moments and one clock offset.
                Assert.Equal(["Preferences saved (13 change(s))."], log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Preferences saved", StringComparison.Ordinal)));
            }
            using var reopened = PreferenceStore.Open(path, new Log());
            Assert.Equal(leave, LivesKeys.LeaveTime.Read(reopened, new Log()));
            // The next life is still due 30 minutes after the timer started, not after it was
            // unloaded.
            Assert.Equal(WholeSeconds(Now).AddMinutes(30), LivesKeys.NewLifeTime.Read(reopened, new Log()));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
