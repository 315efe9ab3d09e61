/*
 * Exercises typed preference keys against a PreferenceStore: a key declares its text, type,
 * default and perhaps a range, and reads or writes through whatever store it is given. One test
 * uses a database file in a temporary folder, to close and reopen it; the others that need a store
 * use one in memory. Plain keys return a stored value even when it is out of range, while those
 * made with Setting fall back to the default.
 */
using Engine.Core;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

public sealed class PreferenceKeyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets a folder name of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cargame-keys-" + Guid.NewGuid().ToString("N"));
    private string StorePath => Path.Combine(_dir, "preferences.db");

    public void Dispose()
    {
        // Pooled connections can keep the database file open after the store is closed, which
        // would block the deletion on Windows.
        SqliteConnection.ClearAllPools();
        // A test that never made the folder ends up here too, since DirectoryNotFoundException is
        // an IOException.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static readonly PreferenceKey<int> Coins = PreferenceKey.Int("Coins", 0);
    private static readonly PreferenceKey<float> Mode = PreferenceKey.Float("DriveMode", 8f, 0f, 10f);
    private static readonly PreferenceKey<string> Mission = PreferenceKey.Text("Mission");

    [Fact]
    public void Values_written_through_declarations_come_back_after_the_store_is_closed_and_reopened()
    {
        using (var store = PreferenceStore.Open(StorePath, new Log()))
        {
            Assert.Equal((0, 8f, ""), (Coins.Read(store), Mode.Read(store), Mission.Read(store)));
            Coins.Write(store, 1234);
            Mode.Write(store, 2f);
            Mission.Write(store, "Purchase_Body");
            Assert.True(store.Flush());
        }
        using var reopened = PreferenceStore.Open(StorePath, new Log());
        Assert.Equal((1234, 2f, "Purchase_Body"), (Coins.Read(reopened), Mode.Read(reopened), Mission.Read(reopened)));
        // Stored under the declared texts, with the declared types: files written before the declarations still read.
        Assert.Equal(1234, reopened.GetInt("Coins", -1));
        // The fallbacks differ from both the stored values and the declared defaults, so a missing
        // entry or one of another type would show.
        Assert.Equal(2f, reopened.GetFloat("DriveMode", -1f));
        Assert.Equal("Purchase_Body", reopened.GetString("Mission", "-"));
    }

    [Fact]
    public void A_read_gives_the_stored_value_even_out_of_range_and_the_default_for_another_type()
    {
        using var store = PreferenceStore.OpenInMemory(new Log());
        store.SetFloat("DriveMode", 14f);
        // Stored as a float under a key declared as an int, so the read gives the default 0 and
        // not a rounded 3.
        store.SetFloat("Coins", 3.5f);
        Assert.Equal(14f, Mode.Read(store));
        Assert.Equal(0, Coins.Read(store));
        Assert.True(Mode.IsStored(store));
        Assert.False(Mission.IsStored(store));
    }

    // A player's setting out of range came from a newer or damaged store: it reads as its default (not the nearest value), said once.
    [Theory]
    [InlineData(400, 100, 1)]
    [InlineData(-1, 100, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(55, 55, 0)]
    public void A_setting_out_of_range_reads_as_its_default_with_one_warning(int stored, int read, int warnings)
    {
        var log = new Log();
        using var store = PreferenceStore.OpenInMemory(log);
        var volume = PreferenceKey.Setting("MasterVolume", 100, 0, 100);
        store.SetInt("MasterVolume", stored);
        Assert.Equal(read, volume.Read(store));
        // The second read must give the same value without a second warning.
        Assert.Equal(read, volume.Read(store));
        Assert.Equal(warnings, log.Count(LogLevel.Warning));
        // The prefixed key has its own entry in the store, and keeps the rule for values out of
        // range.
        Assert.Equal(read, volume.Prefixed("Car_").Read(Seeded(store, "Car_MasterVolume", stored)));
    }

    private static PreferenceStore Seeded(PreferenceStore store, string key, int value)
    {
        // Returns the same store, so that an entry can be written within the call that reads it.
        store.SetInt(key, value);
        return store;
    }

    [Theory]
    [InlineData(-2f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(6f, 6f)]
    [InlineData(10f, 10f)]
    [InlineData(12f, 10f)]
    public void Clamp_holds_a_value_inside_the_declared_range(float value, float clamped)
    {
        Assert.Equal(clamped, Mode.Clamp(value));
        Assert.Equal(clamped, Mode.Prefixed("Car_").Clamp(value));
        // Without a range nothing is held back.
        Assert.Equal(value, PreferenceKey.Float("Free", 1f).Clamp(value));
    }

    [Fact]
    public void A_prefixed_key_keeps_the_type_default_and_range()
    {
        var key = PreferenceKey.Int("_Level", 1, 0, 3).Prefixed("Coupe");
        // The prefix goes in front of the declared text: "Coupe" + "_Level".
        Assert.Equal("Coupe_Level", key.Key);
        Assert.Equal((1, 0, 3, true), (key.Default, key.Min, key.Max, key.HasRange));
        Assert.Equal(3, key.Clamp(7));
    }

    /// <summary>
    /// The first default lies above its range; in the second the bounds are reversed, so no value
    /// can lie between them.
    /// </summary>
    [Theory]
    [InlineData(11f, 0f, 10f)]
    [InlineData(5f, 10f, 0f)]
    public void A_range_must_hold_its_default(float defaultValue, float min, float max) =>
        Assert.Throws<ArgumentException>(() => PreferenceKey.Float("Bad", defaultValue, min, max));
}
