/*
 * Runs PreferenceStore against a real SQLite file in a temporary directory. Most tests write
 * through one store, close it by leaving its using block, and open a second on the same path, so
 * the final assertions read what reached the disk and not what the first store held in memory.
 * Other tests put a file in place first, or let a child process write it, and check whether Open
 * accepts that file or sets it aside. Open must create the directory itself where a test has not
 * done so.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own
    /// directory and parallel runs cannot meet in one file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cargame-store-" + Guid.NewGuid().ToString("N"));
    private string StorePath => Path.Combine(_dir, "preferences.db");

    public void Dispose()
    {
        // A pooled SQLite connection keeps its file handle after it is disposed, and an open file
        // blocks the delete on Windows. A directory that still cannot be removed is left behind,
        // so cleanup does not fail the test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The path is the same on each call within a test, so a second call reopens the first store's
    /// file. Pass a log only when the test reads its entries.
    /// </summary>
    private PreferenceStore Open(Log? log = null) => PreferenceStore.Open(StorePath, log ?? new Log());

    [Fact]
    public void EachTypeSurvivesReopeningAfterAFlush()
    {
        using (var store = Open())
        {
            store.SetInt("Coins", 1234);
            // The extremes are deliberate: the lowest int, the smallest normal float and text
            // outside ASCII. The floats are compared below without a tolerance, so a lossy
            // conversion on the way to disk would fail.
            store.SetInt("Negative", int.MinValue);
            store.SetFloat("DriveMode", 8.25f);
            store.SetFloat("Tiny", 1.17549435E-38f);
            store.SetString("Name", "Zoë's car ✓");
            store.SetString("Empty", "");
            Assert.True(store.Flush());
        }
        using var reopened = Open();
        Assert.True(reopened.IsPersistent);
        Assert.Equal(1234, reopened.GetInt("Coins"));
        Assert.Equal(int.MinValue, reopened.GetInt("Negative"));
        Assert.Equal(8.25f, reopened.GetFloat("DriveMode"));
        Assert.Equal(1.17549435E-38f, reopened.GetFloat("Tiny"));
        Assert.Equal("Zoë's car ✓", reopened.GetString("Name"));
        // The default differs from the stored text, so a key that was lost on the way would show
        // here.
        Assert.Equal("", reopened.GetString("Empty", "default"));
        Assert.True(reopened.HasKey("Empty"));
    }

    [Theory]
    [InlineData("absent")]
    [InlineData("StoredAsFloat")]
    [InlineData("StoredAsString")]
    public void AbsentKeysAndKeysOfAnotherTypeGiveTheDefault(string key)
    {
        using var store = Open();
        store.SetFloat("StoredAsFloat", 2.5f);
        store.SetString("StoredAsString", "7");
        Assert.Equal(-99, store.GetInt(key, -99));
        // A getter is skipped when the key holds its own type, as it would then return the stored
        // value. For StoredAsFloat, GetInt gives -99 and GetString gives "d", while GetFloat would
        // give 2.5. The text "7" must not be parsed into a number either.
        if (key != "StoredAsFloat") Assert.Equal(0.5f, store.GetFloat(key, 0.5f));
        if (key != "StoredAsString") Assert.Equal("d", store.GetString(key, "d"));
    }

    [Fact]
    public void AValueOfAnotherTypeIsReportedOnceForEachKey()
    {
        var log = new Log();
        using var store = Open(log);
        store.SetString("Coins", "lots");
        store.SetFloat("Level", 2.5f);
        // Six mismatched reads on two keys must leave two warnings, in the order the keys were
        // first misread.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(50, store.GetInt("Coins", 50));
            Assert.Equal(1, store.GetInt("Level", 1));
        }
        // The failed reads left the stored text as it was.
        Assert.Equal("lots", store.GetString("Coins"));
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();
        Assert.Equal(2, warnings.Length);
        Assert.Equal("The saved value of 'Coins' is text, not a whole number; the default (50) is used until it is saved again.", warnings[0]);
        Assert.StartsWith("The saved value of 'Level' is a decimal number, not a whole number", warnings[1]);
    }

    [Fact]
    public void DeletedKeysStayDeletedAfterReopening()
    {
        using (var store = Open())
        {
            store.SetInt("A", 1);
            store.SetInt("B", 2);
            // This flush puts A in the file, so the delete has to remove a saved row and not just
            // cancel a pending write.
            store.Flush();
            store.DeleteKey("A");
            store.Flush();
        }
        using var reopened = Open();
        Assert.False(reopened.HasKey("A"));
        Assert.Equal(2, reopened.GetInt("B"));
    }

    [Fact]
    public void ChangingAKeysTypeReplacesIt()
    {
        using (var store = Open())
        {
            store.SetInt("K", 5);
            store.Flush();
            store.SetString("K", "five");
            store.Flush();
        }
        using var reopened = Open();
        // A key holds one value of one type, so the old 5 is gone and the int getter falls back to
        // its default of 0.
        Assert.Equal(0, reopened.GetInt("K"));
        Assert.Equal("five", reopened.GetString("K"));
    }

    [Fact]
    public void ValuesFlushedBeforeAKillSurvive()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "StoreWriter.dll");
        var psi = new ProcessStartInfo("dotnet", new[] { writer, StorePath, "40" })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(psi)!;
        try
        {
            string? line;
            // Blocks until the child says it has reached its waiting point. If it exits early,
            // ReadLine returns null and the assertion below fails instead of hanging.
            while ((line = child.StandardOutput.ReadLine()) != null && line != "waiting") { }
            Assert.Equal("waiting", line);
        }
        finally
        {
            child.Kill(entireProcessTree: true); // SIGKILL: no chance to close the store
            // The process must be gone before the file is opened again, or its handles and locks
            // could still be in place.
            child.WaitForExit();
        }
        var log = new Log();
        using var store = Open(log);
        // What a killed writer leaves behind has to be recovered, not mistaken for corruption.
        Assert.Null(store.QuarantinedFile);
        // The 40 rounds count from 0, so the last Coins value is 39 and the keys run from Key0 to
        // Key39.
        Assert.Equal(39, store.GetInt("Coins"));
        for (int i = 0; i < 40; i++) Assert.Equal("value " + i, store.GetString("Key" + i));
        Assert.False(store.HasKey("Unflushed"));
    }

    /// <summary>
    /// The first content has no SQLite signature at all; the second starts with it and then breaks
    /// off, so a check of the signature alone would let it through. The names only label the cases.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "garbage", System.Text.Encoding.ASCII.GetBytes(new string('x', 5000)) },
        { "truncated header", System.Text.Encoding.ASCII.GetBytes("SQLite format 3\0\u0010\u0000garbage") },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void ACorruptFileIsKeptAsideAndAFreshStoreStarts(string _, byte[] content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(StorePath, content);
        var log = new Log();
        using (var store = Open(log))
        {
            Assert.NotNull(store.QuarantinedFile);
            // The file set aside must match byte for byte, so its owner can still try to recover
            // it.
            Assert.Equal(content, File.ReadAllBytes(store.QuarantinedFile!));
            Assert.True(store.IsPersistent);
            Assert.Equal(0, store.Count);
            store.SetInt("Coins", 5);
            store.Flush();
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("kept as"));
        }
        using var reopened = Open();
        Assert.Equal(5, reopened.GetInt("Coins"));
    }

    [Fact]
    public void AForeignDatabaseIsNeverTakenOver()
    {
        Directory.CreateDirectory(_dir);
        // Without pooling the handle closes with the connection, so the bytes read below are the
        // finished file.
        using (var foreign = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            foreign.Open();
            using var cmd = foreign.CreateCommand();
            cmd.CommandText = "CREATE TABLE invoices(id INTEGER PRIMARY KEY, total REAL); INSERT INTO invoices VALUES (1, 99.5);";
            cmd.ExecuteNonQuery();
        }
        var original = File.ReadAllBytes(StorePath);
        var log = new Log();
        using var store = Open(log);
        Assert.NotNull(store.QuarantinedFile);
        Assert.Contains(log.Entries, e => e.Message.Contains("not a preference store of this game"));
        // Not a byte changed: not even the journal mode in its header.
        Assert.Equal(original, File.ReadAllBytes(store.QuarantinedFile!));
        // Opened read-only so that the check cannot alter the file it inspects.
        using var check = new SqliteConnection($"Data Source={store.QuarantinedFile};Pooling=False;Mode=ReadOnly");
        check.Open();
        using var q = check.CreateCommand();
        q.CommandText = "SELECT total FROM invoices";
        Assert.Equal(99.5, Convert.ToDouble(q.ExecuteScalar()));
    }

    [Fact]
    public void AnEmptyFileBecomesAStore()
    {
        Directory.CreateDirectory(_dir);
        // SQLite treats a file of zero length as a new database, so there is nothing to set aside.
        File.WriteAllBytes(StorePath, Array.Empty<byte>());
        using var store = Open();
        Assert.Null(store.QuarantinedFile);
        store.SetInt("X", 1);
        Assert.True(store.Flush());
    }

    [Fact]
    public void UnflushedWritesAreReadableAtOnceAndSavedOnDispose()
    {
        using (var store = Open())
        {
            store.SetInt("Coins", 3);
            Assert.Equal(3, store.GetInt("Coins"));
            // Confirms that nothing has been flushed yet, which leaves Dispose as the step that
            // saves the value.
            Assert.True(store.HasUnflushedChanges);
        }
        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("Coins"));
    }
}
