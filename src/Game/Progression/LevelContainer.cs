/*
 * Shows the state of one group of levels on its button: how many were played, whether the group is
 * open, and its price. OnStart finds the progress label and then runs updateProgressText, which
 * reads the preference store afresh and so can be called again after a change. The stage menu
 * reads the level range and price from here when the group is opened.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Game.Progression;

/// <summary>
/// A level-group button of the stage menu: the range of level numbers it opens, its played / total label, its
/// price the first time, and whether it can be pressed at all.
/// </summary>
public sealed class LevelContainer : Behaviour
{
    public int startLevel = 1;
    public int endLevel = 15;
    public int totalLevels;
    public SceneObject? progressText;
    public int neededCoins;

    protected override void OnStart()
    {
        totalLevels = endLevel - startLevel + 1;
        progressText = Transform.Find("ProgressText")?.SceneObject;
        updateProgressText();
    }

    public void updateProgressText()
    {
        // Both ends count, so levels 1 to 15 make 15.
        totalLevels = endLevel - startLevel + 1;
        var prefs = World.Prefs;
        int played = 0;
        for (int n = startLevel; n <= endLevel; n++)
        {
            if (LevelKeys.PlayedBefore(n).Read(prefs) == 1) played++;
        }
        var label = progressText?.GetComponent<Text>();
        if (label != null) label.Value = played.ToString(CultureInfo.InvariantCulture) + "/" + totalLevels.ToString(CultureInfo.InvariantCulture);

        bool unlocked = LevelKeys.IsGroupUnlocked(prefs, startLevel);
        var button = GetComponent<Button>();
        if (button != null) button.Interactable = unlocked;
        Transform.Find("Locked")?.SceneObject.SetActive(!unlocked);

        // A free group stops here, leaving its price label and NeedCoins key untouched.
        if (neededCoins <= 0) return;
        var price = Transform.Find("CoinImage/Text")?.SceneObject.GetComponent<Text>();
        if (price != null) price.Value = neededCoins.ToString(CultureInfo.InvariantCulture);
        if (LevelKeys.NeedCoins(startLevel).Read(prefs) != 1)
        {
            LevelKeys.NeedCoins(startLevel).Write(prefs, 1);
            prefs.Flush();
        }
    }
}
