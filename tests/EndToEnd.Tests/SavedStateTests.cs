using System.Security.Cryptography;
using System.Text.Json;
using Engine.Core;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace EndToEnd.Tests;

/// <summary>
/// The saved state through the real executable: a kill mid-drive, a bad store file, a folder or a disk that takes
/// no writes. Each gives one clear line, the game plays on (frames advance, exit 0), and the old file is kept.
/// </summary>
public sealed class SavedStateTests : IDisposable
{
    /// <summary>
    /// Not a multiple of five, on purpose of use: 4321 % 5 is 1, which lets the wrong-type test
    /// tell a wallet that began at 0 from one that began here.
    /// </summary>
    private const int SavedCoins = 4321;
    /// <summary>
    /// A key of the tests' own; finding it unchanged shows that the other rows of the store were
    /// left alone.
    /// </summary>
    private const string Marker = "SavedStateMarker";
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    private readonly string _folder = GameProcess.NewDataDirectory();
    // Another program's write transaction on the store, for the cases that need one.
    private SqliteConnection? _otherProgram;

    private string StorePath => Path.Combine(_folder, DataFolders.StoreFileName);

    public void Dispose()
    {
        _otherProgram?.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    public enum BadFile { Corrupt, Foreign, CoinsAsText, NullValue, InfiniteFloat, LockedByAnotherProgram }

    // The wallet column is what the run's earnings (multiples of 5) add to: the saved coins, or none where the
    // wallet's own value could not be read; -1 where the file was set aside.
    [Theory]
    [InlineData(BadFile.Corrupt, "error: The preference store", "is unreadable (", "It was kept as", -1)]
    [InlineData(BadFile.Foreign, "error: The preference store", "it is not a preference store of this game", "It was kept as", -1)]
    [InlineData(BadFile.CoinsAsText, "warning: The saved value of 'Coins' is text, not a whole number", "is used until it is saved again", "", 0)]
    [InlineData(BadFile.NullValue, "warning: The preference store", "that cannot be read ('CoinsB')", "the defaults are used", SavedCoins)]
    [InlineData(BadFile.InfiniteFloat, "warning: The preference store", "that cannot be read ('SavedStateFloat')", "the defaults are used", SavedCoins)]
    [InlineData(BadFile.LockedByAnotherProgram, "error: The preference store", "another program holds it locked", "The saved progress was loaded", SavedCoins)]
    public void A_bad_store_file_gives_one_clear_line_and_is_kept(BadFile bad, string start, string reason, string kept, int wallet)
    {
        byte[] original = WriteBadStore(bad);

        var result = GameProcess.Run(Headless(_folder, frames: 600));

        AssertPlayedOn(result, 600);
        var line = Assert.Single(ProblemLines(result));
        Assert.StartsWith(start, line);
        Assert.Contains(reason, line);
        Assert.Contains(kept, line);
        if (wallet >= 0)
        {
            // Same file, other keys untouched; a value that cannot be read reads as its default and is replaced by the next save.
            _otherProgram?.Dispose();
            Assert.Equal("kept", StoreFile.Read(StorePath)[Marker].Value);
            int earned = Stats(result).GetProperty("wallet").GetInt32() - wallet;
            Assert.True(earned >= 0 && earned % 5 == 0, $"the wallet did not start from {wallet}: {result.StatsLine}");
            if (bad == BadFile.LockedByAnotherProgram) Assert.Equal(original, File.ReadAllBytes(StorePath));
        }
        else
        {
            var aside = Directory.GetFiles(_folder, DataFolders.StoreFileName + ".unreadable-*").Single(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
            Assert.Equal(original, File.ReadAllBytes(aside));
            Assert.Contains(Path.GetFileName(aside), line);
            // And a fresh store took its place.
            Assert.NotNull(StoreFile.Read(StorePath));
        }
    }

    [NeedsUnwritableFolderFact]
    public void An_unwritable_data_folder_keeps_the_saved_progress_for_the_session_and_the_file_as_it_is()
    {
        // Stays null for an ordinary user, for whom chmod on the test's own folder is enough;
        // using accepts null.
        using var disk = ScratchDisk.RunsAsRoot ? ScratchDisk.Mount(1024) : null;
        string folder = disk?.Path ?? _folder;
        SeedStore(Path.Combine(folder, DataFolders.StoreFileName));
        // Seeding and hashing come before the folder is locked, since the seed itself has to be
        // written.
        var before = Hash(Path.Combine(folder, DataFolders.StoreFileName));
        // Root writes through chmod; a read-only mount stops root too.
        if (disk != null) disk.MakeReadOnly();
        else Chmod(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var result = GameProcess.Run(Headless(folder, frames: 3000));

            AssertPlayedOn(result, 3000);
            var line = Assert.Single(ProblemLines(result));
            Assert.Contains("cannot be written", line);
            Assert.Contains("The saved progress was loaded", line);
            // Coins earned in the run only add to the loaded balance, so a wallet below the seeded
            // amount means the file was not read.
            Assert.True(Stats(result).GetProperty("wallet").GetInt32() >= SavedCoins, "the saved wallet was not loaded: " + result.StatsLine);
            Assert.Equal(before, Hash(Path.Combine(folder, DataFolders.StoreFileName)));
        }
        finally
        {
            // Without the write bit, Dispose could not delete the folder's contents. The scratch
            // disk needs no such step, as it is unmounted.
            if (disk == null) Chmod(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [NeedsScratchDiskFact]
    public void A_disk_full_at_start_keeps_the_saved_progress_for_the_session_and_the_file_as_it_is()
    {
        using var disk = ScratchDisk.Mount(1024);
        var store = Path.Combine(disk.Path, DataFolders.StoreFileName);
        SeedStore(store);
        var before = Hash(store);
        // Filled only after the store is seeded and hashed, so the game finds good data but no
        // room for a write.
        disk.Fill();

        var result = GameProcess.Run(Headless(disk.Path, frames: 3000));

        AssertPlayedOn(result, 3000);
        var line = Assert.Single(ProblemLines(result));
        Assert.Contains("cannot be written", line);
        Assert.True(Stats(result).GetProperty("wallet").GetInt32() >= SavedCoins, "the saved wallet was not loaded: " + result.StatsLine);
        Assert.Equal(before, Hash(store));
    }

    // The journal's own space (kept at its cap, given back at each checkpoint) may still take the saves after the disk
    // filled; where it cannot, one line says so for the whole spell.
    [NeedsScratchDiskFact]
    public void A_disk_that_fills_up_mid_drive_gives_one_line_for_every_failed_save_and_spoils_nothing()
    {
        using var disk = ScratchDisk.Mount(1024);
        var store = Path.Combine(disk.Path, DataFolders.StoreFileName);
        SeedStore(store);
        using var game = RunningGame.StartHeadless(Headless(disk.Path, frames: 12000, SaveOftenSoak));
        game.WaitFor(l => l.StartsWith("Scene 'Level1' loaded", StringComparison.Ordinal), Timeout);
        disk.Fill();

        var result = game.WaitForExit(Timeout);

        AssertPlayedOn(result, 12000);
        Assert.True(Stats(result).GetProperty("restarts").GetInt32() >= 2, "too few crashes to save after: " + result.StatsLine);
        var problems = ProblemLines(result);
        Assert.True(problems.Length <= 1, string.Join('\n', problems));
        foreach (var line in problems) Assert.StartsWith("error: Could not save preferences to", line);
        disk.Free();
        var saved = StoreFile.Read(store);
        Assert.Equal("kept", saved[Marker].Value);
        Assert.True((long)saved["Coins"].Value >= SavedCoins);
        if (problems.Length == 0) Assert.Equal(Stats(result).GetProperty("wallet").GetInt32(), (long)saved["Coins"].Value);
        var log = new Log();
        using (var reopened = PreferenceStore.Open(store, log))
        {
            Assert.Null(reopened.QuarantinedFile);
            Assert.True(reopened.IsPersistent);
        }
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_kill_mid_drive_loses_nothing_that_was_saved()
    {
        SeedStore(StorePath);
        using var game = RunningGame.StartHeadless(Headless(_folder, frames: null, "--soak"));
        // Every crash saves the wallet before the window shows; the store says when that save is on disk.
        var line = game.WaitFor(l => l.StartsWith("Run 3 crashed with ", StringComparison.Ordinal), Timeout);
        int wallet = int.Parse(line.Split(' ')[4], System.Globalization.CultureInfo.InvariantCulture);
        game.WaitFor(l => l.StartsWith("Preferences saved", StringComparison.Ordinal), Timeout);
        var saved = StoreFile.Read(StorePath);
        game.Kill();

        var log = new Log();
        using var reopened = PreferenceStore.Open(StorePath, log);
        Assert.Null(reopened.QuarantinedFile);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        Assert.True(reopened.GetInt("Coins") >= wallet, $"wallet {wallet} was saved before the kill, {reopened.GetInt("Coins")} after it");
        Assert.True(wallet > SavedCoins, "the drive earned nothing, so the check above proves little");
        // What was read from the file before the kill is all there: in a drive, numbers only grow and texts stay.
        foreach (var (key, (kind, value)) in saved)
        {
            switch (kind)
            {
                case 0: Assert.True(reopened.GetInt(key, int.MinValue) >= (long)value, $"'{key}' went from {value} to {reopened.GetInt(key, int.MinValue)}"); break;
                case 1: Assert.Equal((float)(double)value, reopened.GetFloat(key, float.NaN)); break;
                default: Assert.Equal((string)value, reopened.GetString(key, "(missing)")); break;
            }
        }
    }

    // A soak whose driver seeks the obstacles: every crash saves the wallet, whatever the scripted player's skill.
    private static readonly string[] SaveOftenSoak = ["--soak", "--autoplay-crash"];

    /// <summary>
    /// Builds the argument list shared by the runs. The fixed seed makes them repeatable, and extra
    /// switches such as --soak go last.
    /// </summary>
    private static string[] Headless(string folder, int? frames, params string[] extra)
    {
        var args = new List<string> { "--headless", "--scene", "Level1", "--autoplay", "--seed", AutoplaySeed.Value, "--stats", "--data-dir", folder };
        if (frames != null) args.AddRange(["--frames", frames.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        args.AddRange(extra);
        return args.ToArray();
    }

    private static void AssertPlayedOn(GameProcess.Result result, int frames)
    {
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}\n{result.Output}");
        // An equal frame count shows that the game went on to the end after the store problem,
        // which exit code 0 alone would not.
        Assert.Equal(frames, Stats(result).GetProperty("frames").GetInt32());
    }

    /// <summary>
    /// The JsonDocument is not disposed here because the returned element still reads from it.
    /// </summary>
    private static JsonElement Stats(GameProcess.Result result) =>
        JsonDocument.Parse(result.StatsLine ?? throw new InvalidOperationException("No stats line:\n" + result.Output)).RootElement;

    // The log writes "error: " and "warning: " before such lines; a healthy run prints none.
    private static string[] ProblemLines(GameProcess.Result result) =>
        result.Output.Split('\n').Where(l => l.StartsWith("error: ", StringComparison.Ordinal) || l.StartsWith("warning: ", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Writes one value of each kind. The flush is asserted so that a failed seed stops the test
    /// here, and leaving the method closes the store before the game opens it. 0.25 has an exact
    /// binary form, so it can be compared for equality later.
    /// </summary>
    private static void SeedStore(string path)
    {
        using var store = PreferenceStore.Open(path, new Log());
        store.SetInt("Coins", SavedCoins);
        store.SetString(Marker, "kept");
        store.SetFloat("SavedStateFloat", 0.25f);
        Assert.True(store.Flush());
    }

    private byte[] WriteBadStore(BadFile bad)
    {
        switch (bad)
        {
            case BadFile.Corrupt:
                var bytes = new byte[5000];
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(StorePath, bytes);
                break;
            case BadFile.Foreign:
                using (var foreign = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
                {
                    foreign.Open();
                    using var cmd = foreign.CreateCommand();
                    cmd.CommandText = "CREATE TABLE invoices(id INTEGER PRIMARY KEY, total REAL); INSERT INTO invoices VALUES (1, 99.5);";
                    cmd.ExecuteNonQuery();
                }
                break;
            case BadFile.CoinsAsText:
                ChangeStore("UPDATE preferences SET kind = 2, value = 'lots' WHERE key = 'Coins'");
                break;
            case BadFile.NullValue:
                // A float NaN is kept by SQLite as NULL too.
                ChangeStore("INSERT INTO preferences VALUES ('CoinsB', 0, NULL)");
                break;
            case BadFile.InfiniteFloat:
                ChangeStore("UPDATE preferences SET value = 9e999 WHERE key = 'SavedStateFloat'");
                break;
            case BadFile.LockedByAnotherProgram:
                SeedStore(StorePath);
                _otherProgram = new SqliteConnection($"Data Source={StorePath};Pooling=False");
                _otherProgram.Open();
                using (var begin = _otherProgram.CreateCommand())
                {
                    begin.CommandText = "BEGIN IMMEDIATE";
                    begin.ExecuteNonQuery();
                }
                break;
        }
        return File.ReadAllBytes(StorePath);
    }

    private void ChangeStore(string sql)
    {
        SeedStore(StorePath);
        using var ours = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        ours.Open();
        using var cmd = ours.CreateCommand();
        cmd.CommandText = sql;
        Assert.Equal(1, cmd.ExecuteNonQuery());
    }

    // Every wallet the store can hold reads inside what the game can hold, with one warning; the run's earnings then
    // add to it and stop at the top instead of wrapping.
    [Theory]
    [InlineData(1L << 40, "does not fit a whole number; 2147483647 is used")]
    [InlineData(1L << 31, "does not fit a whole number; 2147483647 is used")]
    [InlineData(int.MaxValue - 10L, "")]
    [InlineData(-5L, "(-5) is out of range; 0 is used")]
    [InlineData((long)int.MinValue, "(-2147483648) is out of range; 0 is used")]
    public void A_wallet_out_of_range_is_a_warning_and_a_clamp_and_earnings_saturate(long stored, string warning)
    {
        ChangeStore($"UPDATE preferences SET value = {stored} WHERE key = 'Coins'");

        var result = GameProcess.Run(Headless(_folder, frames: 1200));

        AssertPlayedOn(result, 1200);
        var problems = ProblemLines(result);
        if (warning.Length == 0) Assert.Empty(problems);
        else Assert.Contains(warning, Assert.Single(problems));
        var stats = Stats(result);
        long earned = stats.GetProperty("coins_earned").GetInt64();
        Assert.True(earned > 10, "the run earned too little to reach the top: " + result.StatsLine);
        long expected = Math.Min(Math.Clamp(stored, 0, int.MaxValue) + earned, int.MaxValue);
        Assert.Equal(expected, stats.GetProperty("wallet").GetInt64());
        Assert.Equal(expected, (long)StoreFile.Read(StorePath)["Coins"].Value);
    }

    // The statistics line is printed after the exit save and reports the wallet as the store holds it.
    [Theory]
    [InlineData(1200, false)]
    [InlineData(4000, true)]
    public void The_figures_report_the_wallet_that_was_saved(int frames, bool soak)
    {
        var result = GameProcess.Run(Headless(_folder, frames, soak ? ["--soak"] : []));

        AssertPlayedOn(result, frames);
        var stats = Stats(result);
        int earned = stats.GetProperty("coins_earned").GetInt32();
        Assert.True(earned > 0, "the run earned nothing, so the check proves little: " + result.StatsLine);
        Assert.Equal(earned, stats.GetProperty("wallet").GetInt32());
        Assert.Equal((long)earned, (long)StoreFile.Read(StorePath)["Coins"].Value);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_leaves_the_first_alone()
    {
        SeedStore(StorePath);
        using var first = RunningGame.StartHeadless(Headless(_folder, frames: null, "--soak"));
        first.WaitFor(l => l.StartsWith("Scene 'Level1' loaded", StringComparison.Ordinal), Timeout);

        var second = GameProcess.Run(Headless(_folder, frames: 600));

        Assert.Equal(1, second.ExitCode);
        var line = Assert.Single(second.ErrorLines);
        Assert.Equal($"CarGame: the game is already running with the data folder '{_folder}'; close it first, or give this copy its own folder with --data-dir.", line);
        Assert.Null(second.StatsLine);
        // The first plays on and saves; once it is gone (even killed), the folder is free.
        first.WaitFor(l => l.StartsWith("Run 1 crashed with ", StringComparison.Ordinal), Timeout);
        first.Kill();
        var third = GameProcess.Run(Headless(_folder, frames: 60));
        AssertPlayedOn(third, 60);
    }

    // A disk of 200 KB: the journal is cut back at every scene change and capped between, so a session of many saves
    // and the next session after it save every time.
    [NeedsScratchDiskFact]
    public void A_small_disk_takes_every_save_of_one_session_and_the_next()
    {
        using var disk = ScratchDisk.Mount(200);
        var store = Path.Combine(disk.Path, DataFolders.StoreFileName);

        var soak = GameProcess.Run(Headless(disk.Path, frames: 12000, SaveOftenSoak));
        AssertPlayedOn(soak, 12000);
        Assert.True(Stats(soak).GetProperty("restarts").GetInt32() >= 2, "too few saves: " + soak.StatsLine);
        Assert.Empty(ProblemLines(soak));
        var next = GameProcess.Run(Headless(disk.Path, frames: 1200));
        AssertPlayedOn(next, 1200);
        Assert.Empty(ProblemLines(next));

        Assert.Equal(Stats(next).GetProperty("wallet").GetInt64(), (long)StoreFile.Read(store)["Coins"].Value);
        var journal = new FileInfo(store + "-wal");
        Assert.True(!journal.Exists || journal.Length == 0, "the journal outlived the session");
    }

    private static void Chmod(string path, UnixFileMode mode)
    {
        // File.SetUnixFileMode is not supported on Windows and throws there.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    private static string Hash(string path) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));
}

/// <summary>A fact that needs a folder the game cannot write: chmod for a user, a read-only scratch disk for root.</summary>
public sealed class NeedsUnwritableFolderFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip makes xUnit report the test as skipped with that reason. Unavailable is asked
    /// only for root, because finding the answer can mean mounting a trial disk. Root on macOS is
    /// skipped too, as the scratch disk needs Linux.
    /// </summary>
    public NeedsUnwritableFolderFactAttribute()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) Skip = "needs Unix file modes";
        else if (ScratchDisk.RunsAsRoot && ScratchDisk.Unavailable is { } why) Skip = "root writes through chmod, and " + why;
    }
}
