using System.Globalization;
using Engine.Storage;

namespace Game.Progression;

/// <summary>The stage menu's preference keys, declared in one place, and the two unlock rules that read them.</summary>
public static class LevelKeys
{
    public static readonly PreferenceKey<int> AllLevelsUnlocked = PreferenceKey.Int("AllLevelsUnlocked", 0);
    public static readonly PreferenceKey<int> TotalPoints = PreferenceKey.Int("TotalPoints", 0, 0, int.MaxValue);

    /// <summary>Start level of a group whose pay panel opens on arrival; 0 for none.</summary>
    public static readonly PreferenceKey<int> ShowCoinPayPanel = PreferenceKey.Int("ShowCoinPayPanel", 0);

    /// <summary>The level the player last started, which the garage's drive button starts again.</summary>
    public static readonly PreferenceKey<int> LastPlayed = PreferenceKey.Int("LastPlayedLevel", 1, 1, LevelProgress.LastLevel);

    public static PreferenceKey<int> Unlocked(int level) => PreferenceKey.Int("LevelUnlocked_" + Number(level), 0);
    public static PreferenceKey<int> PlayedBefore(int level) => PreferenceKey.Int("LevelPlayedBefore_Level" + Number(level), 0);
    public static PreferenceKey<int> CoinsPaid(int startLevel) => PreferenceKey.Int("CoinsPaidForLevel_" + Number(startLevel), 0);
    public static PreferenceKey<int> NeedCoins(int startLevel) => PreferenceKey.Int("LevelNeedCoins_" + Number(startLevel), 0);

    /// <summary>The farthest a run in the level has gone, in whole metres along the road.</summary>
    public static PreferenceKey<int> BestDistance(int level) => PreferenceKey.Int("BestDistance_Level" + Number(level), 0, 0, int.MaxValue);

    /// <summary>A group opens when its first level is unlocked (any non-zero value) or everything is.</summary>
    public static bool IsGroupUnlocked(PreferenceStore prefs, int startLevel) =>
        Unlocked(startLevel).Read(prefs) != 0 || AllLevelsUnlocked.Read(prefs) != 0;

    /// <summary>A level button opens only on exactly 1, its own or the all-levels switch.</summary>
    public static bool IsLevelUnlocked(PreferenceStore prefs, int level) =>
        AllLevelsUnlocked.Read(prefs) == 1 || Unlocked(level).Read(prefs) == 1;

    private static string Number(int level) => level.ToString(CultureInfo.InvariantCulture);
}
