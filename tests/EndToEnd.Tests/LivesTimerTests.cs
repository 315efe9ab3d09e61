/*
 * Runs the real game headless against one data folder per test and edits the preference store
 * there between runs, so passing time is simulated by shifting saved moments instead of waiting.
 * The test and the game use the same store file in turn: each writing block flushes and disposes
 * its store before the next process starts. Results are read from the console output and, for the
 * timer, from the store as well.
 */
using Engine.Core;
using Engine.Storage;
using Game.Progression;
using Microsoft.Data.Sqlite;

namespace EndToEnd.Tests;

/// <summary>The lives timer across restarts of the real executable: lives come while the game is closed.</summary>
public sealed class LivesTimerTests : IDisposable
{
    private readonly string _folder = GameProcess.NewDataDirectory();

    private string StorePath => Path.Combine(_folder, DataFolders.StoreFileName);

    public void Dispose()
    {
        // Pooled SQLite connections can keep the store file open after they are disposed, which on
        // some systems blocks deleting the folder.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private GameProcess.Result StartHub(string timeZone)
    {
        // A time zone far from UTC: a moment taken in local time would move the timer by nine hours.
        var result = GameProcess.Run(new Dictionary<string, string?> { ["TZ"] = timeZone }, GameProcess.DefaultTimeout,
            "--headless", "--scene", "GameScreen", "--frames", "30", "--data-dir", _folder);
        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        return result;
    }

    [Fact]
    public void A_restart_after_the_saved_moments_moved_back_75_minutes_shows_two_lives_gained_in_the_hub()
    {
        using (var prefs = PreferenceStore.Open(StorePath, new Log()))
        {
            LivesKeys.Lives.Write(prefs, 0);
            prefs.Flush();
        }
        // Starting with no lives makes the game save the two moments that are read and shifted
        // below.
        StartHub("UTC");

        DateTime due;
        using (var prefs = PreferenceStore.Open(StorePath, new Log()))
        {
            var log = new Log();
            var leave = LivesKeys.LeaveTime.Read(prefs, log);
            due = LivesKeys.NewLifeTime.Read(prefs, log);
            Assert.InRange((due - leave).TotalMinutes, 29.9, 30.1);
            // Both moments move together, so their 30-minute gap stays: 75 minutes make two whole
            // lives and 15 minutes over.
            LivesKeys.LeaveTime.Write(prefs, leave.AddMinutes(-75));
            LivesKeys.NewLifeTime.Write(prefs, due.AddMinutes(-75));
            prefs.Flush();
        }
        var restartedAt = DateTime.UtcNow;
        var second = StartHub("Asia/Tokyo");

        Assert.Contains("Lives: 2 of 3 (2 from the timer).", second.Output);
        using var saved = PreferenceStore.Open(StorePath, new Log());
        Assert.Equal(2, LivesKeys.Lives.Read(saved));
        // The first life fell due 45 minutes ago, the second 15: the third is 15 minutes away.
        var next = LivesKeys.NewLifeTime.Read(saved, new Log());
        // The time between the first run and the restart comes off the 15 minutes, hence more room
        // below than above.
        Assert.InRange((next - restartedAt).TotalMinutes, 14.0, 15.5);
    }

    [Fact]
    public void The_time_server_option_is_asked_and_the_saved_setting_when_there_is_none()
    {
        using (var prefs = PreferenceStore.Open(StorePath, new Log()))
        {
            LivesKeys.TimeServer.Write(prefs, "127.0.0.1:9");
            prefs.Flush();
        }
        var saved = GameProcess.Run("--headless", "--scene", "GameScreen", "--frames", "5", "--data-dir", _folder);
        Assert.Contains("Asking the time server 127.0.0.1:9 for the time.", saved.Output);
        var given = GameProcess.Run("--headless", "--scene", "GameScreen", "--frames", "5", "--data-dir", _folder, "--time-server", "127.0.0.1:10");
        Assert.Contains("Asking the time server 127.0.0.1:10 for the time.", given.Output);
        // The saved setting is still in the store here, so its absence from the output shows that
        // the option wins.
        Assert.DoesNotContain("127.0.0.1:9 ", given.Output);
    }
}
