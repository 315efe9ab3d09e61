using Engine.Core;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>
/// Saves leave the frame thread: a store that another program holds locked takes the flushes without waiting, keeps
/// them in order and commits them, coalesced, once the lock goes; a save is reported only once it is on disk.
/// </summary>
public sealed class PreferenceWriterTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cargame-writer-" + Guid.NewGuid().ToString("N"));
    private string StorePath => Path.Combine(_dir, "preferences.db");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // Another program's write transaction on the file, held until disposed.
    private SqliteConnection HoldWriteLock()
    {
        var other = new SqliteConnection($"Data Source={StorePath};Pooling=False;Default Timeout=5");
        other.Open();
        using var begin = other.CreateCommand();
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();
        return other;
    }

    private static long? StoredInt(string path, string key)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly;Default Timeout=5");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT value FROM preferences WHERE key = $k";
        q.Parameters.AddWithValue("$k", key);
        return q.ExecuteScalar() is long v ? v : null;
    }

    [Fact]
    public void Flushes_made_while_another_program_holds_the_store_are_kept_in_order_and_saved_once_it_lets_go()
    {
        var log = new Log();
        using var store = PreferenceStore.Open(StorePath, log);
        store.SetInt("Seed", 1);
        store.Flush();
        Assert.True(store.WaitUntilSaved(Wait));

        var other = HoldWriteLock();
        for (int i = 1; i <= 50; i++)
        {
            store.SetInt("Coins", i);
            store.SetInt("Step" + i, i);
            if (i == 25) store.DeleteKey("Seed");
            store.Flush();
        }
        // Nothing waited for the lock, and nothing is on disk yet.
        Assert.False(store.WaitUntilSaved(TimeSpan.Zero));
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("Preferences saved (5", StringComparison.Ordinal));
        other.Dispose();

        store.Flush();
        Assert.True(store.WaitUntilSaved(Wait));
        Assert.Equal(50, StoredInt(StorePath, "Coins"));
        Assert.Equal(50, StoredInt(StorePath, "Step50"));
        Assert.Equal(1, StoredInt(StorePath, "Step1"));
        Assert.Null(StoredInt(StorePath, "Seed"));
        // The backlog went to disk in far fewer commits than there were flushes, each said once it was done.
        int saves = log.Entries.Count(e => e.Message.StartsWith("Preferences saved", StringComparison.Ordinal));
        Assert.InRange(saves, 2, 10);
    }

    [Fact]
    public void A_store_locked_by_another_program_at_start_is_read_only_with_one_line()
    {
        using (var seed = PreferenceStore.Open(StorePath, new Log()))
        {
            seed.SetInt("Coins", 777);
        }
        using var other = HoldWriteLock();
        var log = new Log();
        using var store = PreferenceStore.Open(StorePath, log);

        Assert.False(store.IsPersistent);
        Assert.Equal(777, store.GetInt("Coins"));
        var line = Assert.Single(log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains("another program holds it locked", line.Message);
        Assert.Contains("The saved progress was loaded", line.Message);
    }

    [Fact]
    public void The_journal_stays_under_its_cap_however_many_saves_a_session_makes()
    {
        long largest = 0;
        using (var store = PreferenceStore.Open(StorePath, new Log()))
        {
            var text = new string('x', 2000);
            for (int i = 0; i < 400; i++)
            {
                store.SetString("Text" + (i % 40), text + i);
                store.Flush();
                Assert.True(store.WaitUntilSaved(Wait));
                var wal = new FileInfo(StorePath + "-wal");
                if (wal.Exists) largest = Math.Max(largest, wal.Length);
            }
            store.Settle();
            var left = new FileInfo(StorePath + "-wal");
            Assert.True(!left.Exists || left.Length == 0, $"the journal kept {left.Length} bytes after a checkpoint");
        }
        // The cap, plus one commit's pages written before the cut.
        Assert.InRange(largest, 1, 2 * PreferenceWriter.JournalLimitBytes);
        Assert.False(File.Exists(StorePath + "-wal") && new FileInfo(StorePath + "-wal").Length > 0);
    }
}
