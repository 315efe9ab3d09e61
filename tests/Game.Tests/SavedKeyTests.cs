/*
 * Pins the texts and defaults of the game's preference keys, so that renaming a key or changing
 * its default fails a test. DeclaredIn collects keys by reflection from the static fields of the
 * key classes, and the result is compared as a whole, in ordinal order, with literal tables. Keys
 * that are built by a method from a level, a rim or a threshold are no fields, so they have tests
 * of their own with sample arguments. The last test writes through a store on disk, closes it and
 * reads the values back through a second one.
 */
using System.Reflection;
using Engine.Core;
using Engine.Storage;
using Game.Ads;
using Game.Audio;
using Game.Cameras;
using Game.Controls;
using Game.Garage;
using Game.Online;
using Game.Progression;
using Game.Settings;

namespace Game.Tests;

/// <summary>
/// The saved keys as stored files hold them. The texts and defaults below are pinned literally: a declaration that
/// changes one of them (or a new key without a line here) would leave players' saved progress unread.
/// </summary>
public sealed class SavedKeyTests
{
    /// <summary>
    /// Defaults are boxed as object, and a boxed 1 does not equal a boxed 1f, so a row pins the
    /// type of the value as well as its amount: 1 for ControlType, 1f for ControlSensitivity.
    /// </summary>
    private static readonly (string Key, object Default)[] GameKeys =
    [
        ("Coins", 0), ("SelectedCarIndex", 0), ("Mission", ""), ("Mission_Purchase_Body", 0),
        ("ControlType", 1), ("ControlSensitivity", 1f), ("DriveMode", 8f),
        ("BackgroundMusic", 1), ("SoundEffects", 1),
        ("AllLevelsUnlocked", 0), ("TotalPoints", 0), ("ShowCoinPayPanel", 0), ("LastPlayedLevel", 1),
        ("CarLineupVersion", 0),
        ("DrivingButtons", 0), ("TouchSeen", 0),
        ("KeySteerLeft", "Left"), ("KeySteerLeft2", "A"), ("KeySteerRight", "Right"), ("KeySteerRight2", "D"),
        ("KeyThrottle", "Up"), ("KeyThrottle2", "W"), ("KeyBrake", "Down"), ("KeyBrake2", "S"),
        ("KeyCamera", "C"), ("KeyCamera2", "None"), ("KeyPause", "Escape"), ("KeyPause2", "None"),
        ("MasterVolume", 100), ("MusicVolume", 100), ("EffectsVolume", 100),
        ("FullScreen", 0), ("Resolution", "1280x720"), ("FrameCap", 60), ("VSync", 1), ("GraphicsQuality", -1),
        ("FieldOfViewOffset", 0), ("CameraShake", 1), ("RaceCameraView", 0),
        ("ServicesUrl", ""), ("HighScore", 0), ("SocialRefreshToken", ""), ("LocalProfileName", ""),
    ];

    /// <summary>
    /// These are suffixes, not whole keys: the car's name goes in front when a key is read or
    /// written. The leading underscore is part of the stored text.
    /// </summary>
    private static readonly (string Suffix, object Default)[] PerCarKeys =
    [
        ("_BodyColorR", 1f), ("_BodyColorG", 1f), ("_BodyColorB", 1f), ("_BodyColorGloss", 0.92f), ("_BodyColorMetallic", 0f),
        ("_BodyIndex", 0), ("_InteriorIndex", 0), ("_RimIndex", -1), ("_RimColorGloss", 0.9f), ("_RimColorMetallic", 0f),
        ("_SuspensionIndex", 0), ("_LightIndex", 0), ("_BrakeIndex", -1), ("_GlassIndex", 0), ("_BrakeLightsIndex", 0),
        ("_BodyColorIndex", 0), ("_InteriorColorIndex", 0), ("_PartsColorIndex", 0),
        ("_EngineUpgradeLevel", 0), ("_TorqueUpgradeLevel", 0), ("_TopSpeedUpgradeLevel", 0), ("_AccelerationUpgradeLevel", 0),
        ("_BrakeUpgradeLevel", 0), ("_NaturalFrequency", 10f), ("_DampingRatio", 0.7f),
        ("_Purchased", 0), ("_Sold", 0), ("_CurrentPrice", 0),
        ("_FrontRideHeight", 0.06f), ("_RearRideHeight", 0.06f), ("_FrontTireWidth", 1f), ("_RearTireWidth", 1f),
        ("_FrontTirePos", -99f), ("_RearTirePos", -99f), ("_FrontWheelSize", 1f), ("_RearWheelSize", 1f),
        ("_DriveType", -1), ("_GlassOpacity", 0.25f), ("_MaxSteeringAngle", 30f),
        ("_BodyPaintUnlocked", 0), ("_RimPaintUnlocked", 0), ("_RimCustomizationUnlocked", 0),
    ];

    [Fact]
    public void The_declared_keys_are_todays_texts_with_todays_defaults()
    {
        // Both sides are sorted the same way and compared in full, so a missing, extra or altered
        // key fails alike. Only the classes listed here are searched; a new class of keys has to
        // be added to the list to be covered.
        Assert.Equal(Sorted(GameKeys), DeclaredIn(typeof(GarageKeys), typeof(ControlKeys), typeof(AudioKeys), typeof(LevelKeys), typeof(EarlierLineupStore),
            typeof(DisplayKeys), typeof(CameraKeys), typeof(OnlineKeys)));
        Assert.Equal(Sorted(PerCarKeys), DeclaredIn(typeof(CarKeys)));
    }

    /// <summary>
    /// The first two rows are two moments, each stored as six separate numbers from year to second;
    /// unset, each reads as 1900, month 1, day 1, 01:01:01.
    /// </summary>
    private static readonly (string Key, object Default)[] LivesTimerKeys =
    [
        ("LeaveTimeYear", 1900), ("LeaveTimeMonth", 1), ("LeaveTimeDay", 1), ("LeaveTimeHour", 1), ("LeaveTimeMinute", 1), ("LeaveTimeSecond", 1),
        ("NewLifeTimeYear", 1900), ("NewLifeTimeMonth", 1), ("NewLifeTimeDay", 1), ("NewLifeTimeHour", 1), ("NewLifeTimeMinute", 1), ("NewLifeTimeSecond", 1),
        ("Lives", 3), ("ClockOffsetSeconds", 0), ("TimeServer", ""),
    ];

    [Fact]
    public void The_lives_timer_keys_are_todays_texts_with_todays_defaults()
    {
        // Each moment groups several keys, and DeclaredIn takes only fields that are themselves a
        // PreferenceKey or CarKey, so the parts are unpacked through All. The cast boxes the
        // default to match the table's tuple type.
        var moments = new[] { LivesKeys.LeaveTime, LivesKeys.NewLifeTime }
            .SelectMany(m => m.All).Select(k => (k.Key, (object)k.Default));
        // The joined list is sorted again because appending breaks the order: ClockOffsetSeconds
        // is added after the moments but sorts before LeaveTimeDay.
        Assert.Equal(Sorted(LivesTimerKeys), Sorted([.. moments, .. DeclaredIn(typeof(LivesKeys))]));
    }

    [Fact]
    public void The_ads_keys_are_todays_texts_with_todays_defaults()
    {
        // RewardedCounter takes a threshold and so is not found by DeclaredIn; it is checked
        // separately below, where thresholds 3 and 10 must share one text and differ only in
        // default.
        Assert.Equal(Sorted([("AdsCounter", 0), ("RemoveAds", 0)]), DeclaredIn(typeof(AdsKeys)));
        // Absent, the rewarded count reads one below the threshold of whoever reads it.
        Assert.Equal([("RewardedCounter", 2), ("RewardedCounter", 9)],
            new[] { AdsKeys.RewardedCounter(3), AdsKeys.RewardedCounter(10) }.Select(k => (k.Key, k.Default)));
    }

    /// <summary>
    /// The suffix is the channel letter, an underscore and the rim number, with a negative number
    /// kept as it is: 'B' and -1 give _RimColorB_-1. Blue has a default of its own, 0.65 against
    /// 0.6.
    /// </summary>
    [Theory]
    [InlineData('R', 3, "_RimColorR_3", 0.6f)]
    [InlineData('G', 0, "_RimColorG_0", 0.6f)]
    [InlineData('B', -1, "_RimColorB_-1", 0.65f)]
    public void Rim_paint_is_kept_per_rim_model(char channel, int rim, string suffix, float defaultValue)
    {
        var key = CarKeys.RimColor(channel, rim);
        Assert.Equal((suffix, defaultValue), (key.Suffix, key.Default));
        // The car's name is put straight in front of the suffix, so the first row gives
        // Coupe_RimColorR_3.
        Assert.Equal("Coupe" + suffix, key.For("Coupe").Key);
    }

    /// <summary>
    /// One level has one digit and the other two, which shows that the number is written without
    /// padding. Three of the texts end in the bare number and two in "Level" plus the number.
    /// </summary>
    [Theory]
    [InlineData(7, "LevelUnlocked_7", "LevelPlayedBefore_Level7", "CoinsPaidForLevel_7", "LevelNeedCoins_7", "BestDistance_Level7")]
    [InlineData(16, "LevelUnlocked_16", "LevelPlayedBefore_Level16", "CoinsPaidForLevel_16", "LevelNeedCoins_16", "BestDistance_Level16")]
    public void Stage_keys_carry_the_level_number(int level, string unlocked, string played, string paid, string needed, string best)
    {
        Assert.Equal([unlocked, played, paid, needed, best],
            new[] { LevelKeys.Unlocked(level), LevelKeys.PlayedBefore(level), LevelKeys.CoinsPaid(level), LevelKeys.NeedCoins(level), LevelKeys.BestDistance(level) }
                .Select(k => k.Key));
        // NeedCoins is left out of this list: its text is checked above, its default is not.
        Assert.All(new[] { LevelKeys.Unlocked(level), LevelKeys.PlayedBefore(level), LevelKeys.CoinsPaid(level), LevelKeys.BestDistance(level) }, k => Assert.Equal(0, k.Default));
    }

    [Fact]
    public void Every_declared_key_survives_a_closed_and_reopened_store()
    {
        // The random part keeps runs from sharing a file and gives the clean-up below a prefix
        // that matches this run's files only.
        var path = Path.Combine(Path.GetTempPath(), "saved-keys-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // The block disposes this store before the second one opens, so the values read later
            // come from the file and not from memory.
            using (var store = PreferenceStore.Open(path, new Log()))
            {
                // The samples cover whole numbers, text and fractions, and keys that are fixed,
                // per level, per car and per rim.
                GarageKeys.Coins.Write(store, 750);
                GarageKeys.Mission.Write(store, GarageKeys.PurchaseBodyMission);
                ControlKeys.DriveMode.Write(store, 4f);
                ControlKeys.ControlSensitivity.Write(store, 1.75f);
                AudioKeys.SoundEffects.Write(store, 0);
                LevelKeys.Unlocked(12).Write(store, 1);
                CarKeys.BodyColorGloss.Write(store, "Coupe", 0.4f);
                CarKeys.RimColor('B', 2).Write(store, "Coupe", 0.1f);
                Assert.True(store.Flush());
            }
            using var reopened = PreferenceStore.Open(path, new Log());
            Assert.Equal(750, GarageKeys.Coins.Read(reopened));
            // Written through the constant but read as a literal, so the mission's stored text is
            // pinned too.
            Assert.Equal("Purchase_Body", GarageKeys.Mission.Read(reopened));
            Assert.Equal(4f, ControlKeys.DriveMode.Read(reopened));
            Assert.Equal(1.75f, ControlKeys.ControlSensitivity.Read(reopened));
            Assert.Equal(0, AudioKeys.SoundEffects.Read(reopened));
            Assert.Equal(1, LevelKeys.Unlocked(12).Read(reopened));
            Assert.Equal(0.4f, CarKeys.BodyColorGloss.Read(reopened, "Coupe"));
            Assert.Equal(0.1f, CarKeys.RimColor('B', 2).Read(reopened, "Coupe"));
            // Keys never written read as their defaults.
            Assert.Equal(1, AudioKeys.BackgroundMusic.Read(reopened));
            // The gloss was written for Coupe only; Hatchback still reading its default shows that
            // one car's value does not leak into another's.
            Assert.Equal(0.92f, CarKeys.BodyColorGloss.Read(reopened, "Hatchback"));
        }
        finally
        {
            // Pooled connections can keep the file open after a store is disposed, which would
            // make the delete fail on Windows. The reopened store is already disposed here, as its
            // scope ends with the try block.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // The wildcard also takes files that SQLite may put beside the database under the same
            // name with an ending added, such as a journal.
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(path) + "*")) File.Delete(f);
        }
    }

    // Every key a class declares in a static field, as (text, default): a store key's text or a car key's suffix.
    private static (string Text, object Default)[] DeclaredIn(params Type[] holders) =>
        holders.SelectMany(h => h.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() is var d && (d == typeof(PreferenceKey<>) || d == typeof(CarKey<>)))
            .Select(f => f.GetValue(null)!)
            .Select(k => ((string)Property(k, k.GetType().GetGenericTypeDefinition() == typeof(CarKey<>) ? "Suffix" : "Key"), Property(k, "Default")))
            .OrderBy(k => k.Item1, StringComparer.Ordinal)
            .ToArray();

    /// <summary>
    /// Ordinal order matches DeclaredIn and does not depend on the machine's culture, so rows may
    /// stand in the tables in whatever order reads best.
    /// </summary>
    private static (string, object)[] Sorted((string Key, object Default)[] keys) => keys.OrderBy(k => k.Key, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Reads by name because the keys are generic over different value types. Renaming Key, Suffix
    /// or Default therefore still compiles and fails only here, at run time.
    /// </summary>
    private static object Property(object o, string name) => o.GetType().GetProperty(name)!.GetValue(o)!;
}
