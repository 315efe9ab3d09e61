/*
 * Checks what LevelProgress stores when a run starts or ends, and which level it then picks to
 * drive. Most tests take a progress, its store and its log from Create, record one or more runs,
 * and compare both the returned result and the raw preference keys. The key names are thus part of
 * what is pinned down here. The last test uses a database file instead of memory, to show that the
 * values outlive the store object.
 */
using Engine.Core;
using Engine.Storage;
using Game.Progression;

namespace Game.Tests.Progression;

public class LevelProgressTests
{
    /// <summary>
    /// Without thresholds LevelProgress falls back on its own, where level 1 asks 20 coins. Store
    /// and progress share one log, so a test finds the entries of both in it.
    /// </summary>
    private static (LevelProgress Progress, PreferenceStore Prefs, Log Log) Create(IReadOnlyList<int>? thresholds = null)
    {
        var log = new Log();
        var prefs = PreferenceStore.OpenInMemory(log);
        return (new LevelProgress(prefs, log, thresholds), prefs, log);
    }

    /// <summary>
    /// The rows come in pairs one coin apart, 19 and 20 or 39 and 40, because reaching the
    /// threshold exactly must already unlock.
    /// </summary>
    [Theory]
    [InlineData(1, 19, false)]   // level 1 asks 20 coins
    [InlineData(1, 20, true)]
    [InlineData(3, 39, false)]   // level 3 asks 40
    [InlineData(3, 40, true)]
    [InlineData(29, 300, true)]  // level 29 asks 300 and opens the last level
    [InlineData(30, 5000, false)] // nothing after the last level
    public void A_run_unlocks_the_next_level_when_its_coins_reach_the_threshold(int level, int coins, bool unlocks)
    {
        var (progress, prefs, _) = Create();
        var result = progress.RecordRunEnd(level, coins);
        Assert.Equal(unlocks, result.UnlockedNext);
        // An unwritten key reads as the default 0, so a run that falls short may leave the key
        // absent.
        Assert.Equal(unlocks ? 1 : 0, prefs.GetInt("LevelUnlocked_" + (level + 1), 0));
        // Guards the row for level 30: with 5000 coins it would pass any threshold, yet no key for
        // a level 31 may appear.
        Assert.False(prefs.HasKey("LevelUnlocked_31"));
    }

    [Fact]
    public void Every_run_marks_its_level_played_and_adds_its_coins_to_the_total()
    {
        var (progress, prefs, _) = Create();
        Assert.True(progress.RecordRunEnd(2, 5).FirstPlay);
        // The same level again: the total becomes 5 + 12 = 17, and only the first run reports
        // FirstPlay.
        var second = progress.RecordRunEnd(2, 12);
        Assert.False(second.FirstPlay);
        Assert.Equal(17, second.TotalPoints);
        // The default of -1 tells a missing key from a stored total.
        Assert.Equal(17, prefs.GetInt("TotalPoints", -1));
        Assert.Equal(1, prefs.GetInt("LevelPlayedBefore_Level2", 0));
        Assert.Equal(0, prefs.GetInt("LevelPlayedBefore_Level1", 0));
    }

    [Fact]
    public void A_poor_run_never_locks_a_level_again()
    {
        var (progress, prefs, _) = Create();
        // 50 coins pass the 20 that level 1 asks and store the unlock. The run with 0 coins then
        // reports no unlock, but must not write 0 over the stored 1.
        progress.RecordRunEnd(1, 50);
        var poor = progress.RecordRunEnd(1, 0);
        Assert.False(poor.UnlockedNext);
        Assert.Equal(1, prefs.GetInt("LevelUnlocked_2", 0));
    }

    [Fact]
    public void Thresholds_come_from_the_level_data()
    {
        // Entry 0 belongs to level 1 and entry 1 to level 2, so level 2 asks 100 here and 99 is
        // one short.
        var (progress, prefs, _) = Create([0, 100]);
        Assert.True(progress.RecordRunEnd(1, 0).UnlockedNext);           // a free pass through level 1
        Assert.False(progress.RecordRunEnd(2, 99).UnlockedNext);
        Assert.True(progress.RecordRunEnd(5, 100).UnlockedNext);          // past the table: its last entry
        Assert.Equal(1, prefs.GetInt("LevelUnlocked_6", 0));
    }

    [Fact]
    public void The_total_saturates_instead_of_wrapping_negative()
    {
        var (progress, prefs, _) = Create();
        // The total starts 10 below the largest int. Plain addition of 50 would wrap to a negative
        // number, so the sum has to stop at int.MaxValue.
        prefs.SetInt("TotalPoints", int.MaxValue - 10);
        Assert.Equal(int.MaxValue, progress.RecordRunEnd(1, 50).TotalPoints);
        Assert.Equal(int.MaxValue, prefs.GetInt("TotalPoints", 0));
    }

    [Fact]
    public void Each_level_keeps_its_farthest_run()
    {
        var (progress, prefs, _) = Create();
        // With 0 coins in each run, only the distance, the third argument, can make a difference.
        var first = progress.RecordRunEnd(4, 0, 850);
        Assert.Equal((850, true), (first.BestDistance, first.NewBest));
        var shorter = progress.RecordRunEnd(4, 0, 300);
        Assert.Equal((850, false), (shorter.BestDistance, shorter.NewBest));
        // Equalling the best is not beating it: NewBest needs a strictly longer run.
        var equal = progress.RecordRunEnd(4, 0, 850);
        Assert.Equal((850, false), (equal.BestDistance, equal.NewBest));
        var longer = progress.RecordRunEnd(4, 0, 1_720);
        Assert.Equal((1_720, true), (longer.BestDistance, longer.NewBest));
        Assert.Equal(1_720, prefs.GetInt("BestDistance_Level4", 0));
        // Another level's best is its own.
        var other = progress.RecordRunEnd(5, 0, 100);
        Assert.Equal((100, true), (other.BestDistance, other.NewBest));
        Assert.Equal(1_720, prefs.GetInt("BestDistance_Level4", 0));
        // A run that went nowhere is no best, not even the first.
        Assert.False(progress.RecordRunEnd(6, 0, 0).NewBest);
    }

    // What the garage's drive button starts: stored last level, the levels unlocked, the level it drives.
    [Theory]
    [InlineData(null, "", 1)]          // nothing played yet
    [InlineData(7, "7", 7)]
    [InlineData(7, "", 1)]             // a stored level that is not open (an edited store): the first
    [InlineData(7, "all", 7)]          // everything unlocked
    [InlineData(1, "", 1)]             // level 1 needs no unlock
    [InlineData(0, "", 1)]             // out of range reads as the nearest level
    [InlineData(45, "30", 30)]
    public void The_drive_button_starts_the_level_last_played_while_it_is_open(int? stored, string unlocked, int drives)
    {
        // LevelToDrive is static and works from the store alone, so the progress object is not
        // needed.
        var (_, prefs, _) = Create();
        // Null leaves the key absent, which is a different case from a stored 0.
        if (stored is int level) prefs.SetInt("LastPlayedLevel", level);
        if (unlocked == "all") prefs.SetInt("AllLevelsUnlocked", 1);
        else if (unlocked.Length > 0) prefs.SetInt("LevelUnlocked_" + unlocked, 1);
        // The stored level is brought into 1 to 30 before its unlock is looked up: 45 becomes 30,
        // whose key is set, so 30 is driven. Level 7 without its key falls back to 1.
        Assert.Equal(drives, LevelProgress.LevelToDrive(prefs));
    }

    [Fact]
    public void Starting_a_run_makes_its_level_the_one_to_drive_next()
    {
        var (progress, prefs, log) = Create();
        // Without this unlock LevelToDrive would answer 1 even though 9 was the level last
        // started.
        prefs.SetInt("LevelUnlocked_9", 1);
        progress.RecordRunStart(9);
        Assert.Equal(9, LevelProgress.LevelToDrive(prefs));
        // Level 31 is past the last one: the start is logged as an error and the stored 9 stays.
        progress.RecordRunStart(31);
        Assert.Equal(9, prefs.GetInt("LastPlayedLevel", 0));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Run start not recorded"));
    }

    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(31, 10, 0)]
    [InlineData(1, -5, 0)]
    [InlineData(1, 10, -3)]
    public void A_run_end_that_makes_no_sense_is_logged_and_changes_nothing(int level, int coins, int metres)
    {
        var (progress, prefs, log) = Create();
        // A total that is already there shows that a refused run reports the current total, 40,
        // rather than 0.
        prefs.SetInt("TotalPoints", 40);
        var result = progress.RecordRunEnd(level, coins, metres);
        // Comparing the whole value also requires the best distance and NewBest to be at their
        // defaults.
        Assert.Equal(new RunProgress(false, false, 40), result);
        Assert.Equal(40, prefs.GetInt("TotalPoints", 0));
        Assert.False(prefs.HasKey("LevelUnlocked_2"));
        Assert.False(prefs.HasKey("BestDistance_Level1"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Run end not recorded"));
    }

    [Fact]
    public void A_negative_threshold_is_refused_when_the_level_data_is_read()
    {
        var log = new Log();
        using var prefs = PreferenceStore.OpenInMemory(log);
        // The bad entry comes second, so the constructor has to check the whole list and not wait
        // until level 2 is played.
        Assert.Throws<ArgumentOutOfRangeException>(() => new LevelProgress(prefs, log, [10, -1]));
    }

    [Fact]
    public void What_a_run_records_survives_reopening_the_store()
    {
        string path = Path.Combine(Path.GetTempPath(), "cargame-progress-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            var log = new Log();
            // The inner block closes the store before the file is opened again, so the values read
            // below can only come from the file.
            using (var prefs = PreferenceStore.Open(path, log))
            {
                var progress = new LevelProgress(prefs, log);
                progress.RecordRunStart(1);
                // 25 coins also pass level 1's threshold, which puts the unlock of level 2 among
                // the values to survive.
                progress.RecordRunEnd(1, 25, 640);
            }
            using var reopened = PreferenceStore.Open(path, log);
            Assert.Equal(640, reopened.GetInt("BestDistance_Level1", 0));
            Assert.Equal(1, reopened.GetInt("LastPlayedLevel", 0));
            Assert.Equal(1, reopened.GetInt("LevelPlayedBefore_Level1", 0));
            Assert.Equal(1, reopened.GetInt("LevelUnlocked_2", 0));
            Assert.Equal(25, reopened.GetInt("TotalPoints", 0));
        }
        finally
        {
            // The wildcard also removes companion files the database may leave beside its own, and
            // the GUID in the name keeps it off other files. The reopened store is closed by then,
            // as its scope ends with the try block.
            foreach (var file in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(path) + "*")) File.Delete(file);
        }
    }
}
