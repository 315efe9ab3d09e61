/*
 * Runs the stage menu from opening a group to loading a level's scene. loadLevelGroup is the
 * centre: it turns away a locked group, sends an unpaid one to the pay panel, and otherwise
 * numbers the level buttons and shows them. It also sets currentLevelContainer, which
 * showCoinPayPanel and payCoinsForLevel rely on, so a group must be chosen before either has an
 * effect. LoadLevel then takes the scene's name from the label of the pressed button. Unlocks,
 * payments and the coin balance live in the preference store.
 */
using System.Globalization;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Audio;

namespace Game.Progression;

/// <summary>
/// The stage menu: the panel of level groups, the levels panel that a group fills with its level buttons, and the
/// coin-pay panel that asks for a group's price (paid from "TotalPoints") the first time it is opened.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public SceneObject? loadingImage;
    public SceneObject? levelGroupPanel;
    public SceneObject? levelsPanel;
    public SceneObject? coinPayPanel;
    public LevelContainer? currentLevelContainer;
    public static LevelManager? ins;

    protected override void OnCreate()
    {
        ins = this;
        // Level 1 is always open, so a fresh install always has something to play.
        LevelKeys.Unlocked(1).Write(World.Prefs, 1);
        World.Prefs.Flush();
    }

    protected override void OnRemove()
    {
        // Another manager may have taken over ins by now; only this one's own reference is
        // cleared.
        if (ins == this) ins = null;
    }

    protected override void OnStart()
    {
        levelGroupPanel = World.Find("Canvas/LevelGroupPanel");
        levelsPanel = World.Find("Canvas/LevelsPanel");
        coinPayPanel = World.Find("Canvas/LevelCoinsPayPanel");
        levelsPanel?.SetActive(false);
        loadingImage?.SetActive(false);
        coinPayPanel?.SetActive(false);
        // Comes last because it may open a panel: the panels must already be found, and hiding
        // them afterwards would close it again.
        checkForCoinPayPanelMesssage();
    }

    protected override void OnFrameStep()
    {
        if (World.GetSystem<InputSystem>()?.BackPressed == true) loadGameScreen();
    }

    public void loadLevelGroup(LevelContainer levelContainer)
    {
        SoundManager.ins?.playButtonClickSound();
        currentLevelContainer = levelContainer;
        var prefs = World.Prefs;
        int start = levelContainer.startLevel;
        // Any non-zero unlock value opens the group, but a level button needs exactly 1: with 2
        // stored for the first level, the group opens and that level's button stays locked.
        if (!LevelKeys.IsGroupUnlocked(prefs, start)) return;
        if (LevelKeys.CoinsPaid(start).Read(prefs) == 0 && levelContainer.neededCoins > 0)
        {
            showCoinPayPanel();
            return;
        }

        var buttons = levelsPanel?.Transform.Find("LevelButtons");
        if (buttons == null)
        {
            World.Log.Error("The levels panel has no \"LevelButtons\".");
            return;
        }
        // k counts buttons from 1 while n counts levels, so a group starting at 16 puts level 16
        // on LevelButton_1 and level 17 on LevelButton_2.
        int k = 1;
        for (int n = start; n <= levelContainer.endLevel; n++, k++)
        {
            var button = buttons.Find("LevelButton_" + k.ToString(CultureInfo.InvariantCulture));
            if (button == null)
            {
                World.Log.Error($"The levels panel has no \"LevelButton_{k}\" for level {n}.");
                // The levels set up so far are still shown; k stays at the missing button, so the
                // hiding loop below ends at once.
                break;
            }
            SetUpLevelButton(button.SceneObject, n, LevelKeys.IsLevelUnlocked(prefs, n));
        }
        // Buttons past the end of a smaller group would show another group's numbers: hide them.
        while (buttons.Find("LevelButton_" + k.ToString(CultureInfo.InvariantCulture)) is { } spare)
        {
            spare.SceneObject.SetActive(false);
            k++;
        }
        levelsPanel!.SetActive(true);
    }

    private static void SetUpLevelButton(SceneObject button, int level, bool unlocked)
    {
        button.SetActive(true);
        var label = button.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        if (label != null) label.Value = level.ToString(CultureInfo.InvariantCulture);
        button.Transform.Find("Locked")?.SceneObject.SetActive(!unlocked);
        var widget = button.GetComponent<Button>();
        if (widget != null) widget.Interactable = unlocked;
    }

    public void closeLevelsPanel()
    {
        SoundManager.ins?.playButtonClickSound();
        levelsPanel?.SetActive(false);
    }

    public void showCoinPayPanel()
    {
        // The price comes from the group chosen last, so without one the panel stays closed.
        if (coinPayPanel == null || currentLevelContainer == null) return;
        coinPayPanel.SetActive(true);
        int balance = LevelKeys.TotalPoints.Read(World.Prefs);
        int price = currentLevelContainer.neededCoins;
        var total = coinPayPanel.Transform.Find("BgImage/TotalCoinsText")?.SceneObject.GetComponent<Text>();
        if (total != null) total.Value = "Total Coins: " + balance.ToString(CultureInfo.InvariantCulture);
        var message = coinPayPanel.Transform.Find("BgImage/MessageText")?.SceneObject.GetComponent<Text>();
        if (message != null) message.Value = PayMessage(balance, price);
    }

    /// <summary>What the pay panel tells the player: the price, or how many coins are still missing.</summary>
    public static string PayMessage(int balance, int price) =>
        balance >= price
            ? "You need to spend " + price.ToString(CultureInfo.InvariantCulture) + " coins to play this stage."
            : "You don't have enough coins to play this stage. You need " +
              ((long)price - balance).ToString(CultureInfo.InvariantCulture) + " more coins.";

    public void hideCoinPayPanel() => coinPayPanel?.SetActive(false);

    public void payCoinsForLevel()
    {
        var group = currentLevelContainer;
        if (group != null)
        {
            var prefs = World.Prefs;
            int balance = LevelKeys.TotalPoints.Read(prefs);
            if (balance >= group.neededCoins)
            {
                // The check above keeps the balance from going below zero: 500 coins less a price
                // of 500 leaves 0, and 499 is turned away.
                LevelKeys.TotalPoints.Write(prefs, balance - group.neededCoins);
                LevelKeys.CoinsPaid(group.startLevel).Write(prefs, 1);
                prefs.Flush();
                hideCoinPayPanel();
                // With CoinsPaid now 1, this second pass gets beyond the price check and shows the
                // levels instead of the pay panel.
                loadLevelGroup(group);
                return;
            }
        }
        // Reached with no group chosen or too few coins: the panel closes and nothing is spent.
        hideCoinPayPanel();
    }

    public void LoadLevel(SceneObject levelButton)
    {
        // SetUpLevelButton switches this marker on for locked levels, so a press on one is ignored
        // here too.
        if (levelButton.Transform.Find("Locked")?.SceneObject.ActiveSelf == true) return;
        var label = levelButton.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        if (label == null) return;
        SoundManager.ins?.playButtonClickSound();
        // The label doubles as the level number: a button reading 16 loads the scene Level16.
        ShowLoadingAndLoad("Level" + label.Value);
    }

    public void loadGameScreen() => ShowLoadingAndLoad("GameScreen");

    /// <summary>
    /// Opens the group whose start level was left in ShowCoinPayPanel, going through loadLevelGroup
    /// so the usual checks hold: a group already paid for shows its levels, and a locked one shows
    /// nothing.
    /// </summary>
    public void checkForCoinPayPanelMesssage()
    {
        int start = LevelKeys.ShowCoinPayPanel.Read(World.Prefs);
        if (start <= 0) return;
        foreach (var group in World.FindComponents<LevelContainer>())
        {
            if (group.startLevel != start) continue;
            loadLevelGroup(group);
            // Cleared once a group matches, so the next arrival does not open it again; with no
            // match the request stays stored.
            LevelKeys.ShowCoinPayPanel.Write(World.Prefs, 0);
            World.Prefs.Flush();
            return;
        }
    }

    // A scene that is not there leaves the menu usable instead of stuck behind the loading image.
    private void ShowLoadingAndLoad(string scene)
    {
        loadingImage?.SetActive(true);
        if (!World.Scenes.Load(scene)) loadingImage?.SetActive(false);
    }
}
