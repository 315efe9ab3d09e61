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
    private const int SavedCoins = 4321;
    private const string Marker = "SavedStateMarker";
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    private readonly string _folder = GameProcess.NewDataDirectory();

    private string StorePath => Path.Combine(_folder, DataFolders.StoreFileName);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    public enum BadFile { Corrupt, Foreign, CoinsAsText }

    [Theory]
    [InlineData(BadFile.Corrupt, "error: The preference store", "is unreadable (", "It was kept as")]
    [InlineData(BadFile.Foreign, "error: The preference store", "it is not a preference store of this game", "It was kept as")]
    [InlineData(BadFile.CoinsAsText, "warning: The saved value of 'Coins' is text, not a whole number", "is used until it is saved again", "")]
    public void A_bad_store_file_gives_one_clear_line_and_is_kept(BadFile bad, string start, string reason, string kept)
    {
        byte[] original = WriteBadStore(bad);

        var result = GameProcess.Run(Headless(_folder, frames: 600));

        AssertPlayedOn(result, 600);
        var line = Assert.Single(ProblemLines(result));
        Assert.StartsWith(start, line);
        Assert.Contains(reason, line);
        Assert.Contains(kept, line);
        if (bad == BadFile.CoinsAsText)
        {
            // Same file, other keys untouched; the wrong value reads as no coins and is replaced by the next save.
            Assert.Equal("kept", StoreFile.Read(StorePath)[Marker].Value);
            Assert.Equal(0, Stats(result).GetProperty("wallet").GetInt32() % 5);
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
        using var disk = ScratchDisk.RunsAsRoot ? ScratchDisk.Mount(1024) : null;
        string folder = disk?.Path ?? _folder;
        SeedStore(Path.Combine(folder, DataFolders.StoreFileName));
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
            Assert.True(Stats(result).GetProperty("wallet").GetInt32() >= SavedCoins, "the saved wallet was not loaded: " + result.StatsLine);
            Assert.Equal(before, Hash(Path.Combine(folder, DataFolders.StoreFileName)));
        }
        finally
        {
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
        disk.Fill();

        var result = GameProcess.Run(Headless(disk.Path, frames: 3000));

        AssertPlayedOn(result, 3000);
        var line = Assert.Single(ProblemLines(result));
        Assert.Contains("cannot be written", line);
        Assert.True(Stats(result).GetProperty("wallet").GetInt32() >= SavedCoins, "the saved wallet was not loaded: " + result.StatsLine);
        Assert.Equal(before, Hash(store));
    }

    [NeedsScratchDiskFact]
    public void A_disk_that_fills_up_mid_drive_gives_one_line_for_every_failed_save_and_spoils_nothing()
    {
        using var disk = ScratchDisk.Mount(1024);
        var store = Path.Combine(disk.Path, DataFolders.StoreFileName);
        SeedStore(store);
        using var game = RunningGame.StartHeadless(Headless(disk.Path, frames: 12000, "--soak"));
        game.WaitFor(l => l.StartsWith("Scene 'Level1' loaded", StringComparison.Ordinal), Timeout);
        disk.Fill();

        var result = game.WaitForExit(Timeout);

        AssertPlayedOn(result, 12000);
        Assert.True(Stats(result).GetProperty("restarts").GetInt32() >= 2, "too few crashes to save after: " + result.StatsLine);
        var line = Assert.Single(ProblemLines(result));
        Assert.StartsWith("error: Could not save preferences to", line);
        disk.Free();
        var saved = StoreFile.Read(store);
        Assert.Equal("kept", saved[Marker].Value);
        Assert.True((long)saved["Coins"].Value >= SavedCoins);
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
        // Every crash saves the wallet before the window shows; this line comes after that save.
        var line = game.WaitFor(l => l.StartsWith("Run 3 crashed with ", StringComparison.Ordinal), Timeout);
        int wallet = int.Parse(line.Split(' ')[4], System.Globalization.CultureInfo.InvariantCulture);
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
        Assert.Equal(frames, Stats(result).GetProperty("frames").GetInt32());
    }

    private static JsonElement Stats(GameProcess.Result result) =>
        JsonDocument.Parse(result.StatsLine ?? throw new InvalidOperationException("No stats line:\n" + result.Output)).RootElement;

    // The log writes "error: " and "warning: " before such lines; a healthy run prints none.
    private static string[] ProblemLines(GameProcess.Result result) =>
        result.Output.Split('\n').Where(l => l.StartsWith("error: ", StringComparison.Ordinal) || l.StartsWith("warning: ", StringComparison.Ordinal)).ToArray();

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
                SeedStore(StorePath);
                using (var ours = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
                {
                    ours.Open();
                    using var cmd = ours.CreateCommand();
                    cmd.CommandText = "UPDATE preferences SET kind = 2, value = 'lots' WHERE key = 'Coins'";
                    Assert.Equal(1, cmd.ExecuteNonQuery());
                }
                break;
        }
        return File.ReadAllBytes(StorePath);
    }

    private static void Chmod(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    private static string Hash(string path) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));
}

/// <summary>A fact that needs a folder the game cannot write: chmod for a user, a read-only scratch disk for root.</summary>
public sealed class NeedsUnwritableFolderFactAttribute : FactAttribute
{
    public NeedsUnwritableFolderFactAttribute()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) Skip = "needs Unix file modes";
        else if (ScratchDisk.RunsAsRoot && ScratchDisk.Unavailable is { } why) Skip = "root writes through chmod, and " + why;
    }
}
