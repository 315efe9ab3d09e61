using System.Globalization;
using Engine.Storage;

namespace Game.Progression;

/// <summary>The stage menu's preference keys, spelled in one place, and the two unlock rules that read them.</summary>
public static class LevelKeys
{
    public const string AllLevelsUnlocked = "AllLevelsUnlocked";
    public const string TotalPoints = "TotalPoints";
    public const string ShowCoinPayPanel = "ShowCoinPayPanel";

    public static string Unlocked(int level) => "LevelUnlocked_" + level.ToString(CultureInfo.InvariantCulture);
    public static string PlayedBefore(int level) => "LevelPlayedBefore_Level" + level.ToString(CultureInfo.InvariantCulture);
    public static string CoinsPaid(int startLevel) => "CoinsPaidForLevel_" + startLevel.ToString(CultureInfo.InvariantCulture);
    public static string NeedCoins(int startLevel) => "LevelNeedCoins_" + startLevel.ToString(CultureInfo.InvariantCulture);

    /// <summary>A group opens when its first level is unlocked (any non-zero value) or everything is.</summary>
    public static bool IsGroupUnlocked(PreferenceStore prefs, int startLevel) =>
        prefs.GetInt(Unlocked(startLevel), 0) != 0 || prefs.GetInt(AllLevelsUnlocked, 0) != 0;

    /// <summary>A level button opens only on exactly 1, its own or the all-levels switch.</summary>
    public static bool IsLevelUnlocked(PreferenceStore prefs, int level) =>
        prefs.GetInt(AllLevelsUnlocked, 0) == 1 || prefs.GetInt(Unlocked(level), 0) == 1;
}
